using System.Numerics;
using Licencia.Engine;

namespace Licencia.Tests.Engine;

/// <summary>A controller whose behaviour each test sets through delegates.</summary>
internal sealed class Probe : Controller
{
    public string Label { get; init; } = "probe";
    public override string ControllerName => Label;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnStep;
    public List<string> Calls { get; } = [];
    public List<string> Entries { get; } = [];

    public override void Awake() => Calls.Add("awake");

    public override void Start()
    {
        Calls.Add("start");
        OnStart?.Invoke(this);
    }

    public override void FixedStep() => OnStep?.Invoke(this);

    public override void OnTriggerEnter(SceneObject other)
    {
        Entries.Add(other.Name);
    }

    public SceneObject? Lookup(string name) => Find(name);
    public void Kill(SceneObject? o) => Destroy(o);
    public void Go(string scene) => LoadScene(scene);
    public SceneObject Copy(Template t) => SpawnAtOrigin(t);
    public float Dt => DeltaTime;
}

public class SceneHostTests
{
    private static SceneHost Host(Action<SceneBuilder> build, string name = "a")
    {
        var host = new SceneHost(seed: 1);
        host.Register(name, build);
        host.Register("otra", b => b.Root("otra"));
        return host;
    }

    private static SceneObject AddButton(SceneObject canvas, string name, float x, float y) =>
        Ui.Button(canvas, name, x, y, 200, 60, name);

    [Fact]
    public void Destroy_takes_effect_when_the_call_returns()
    {
        Probe? probe = null;
        SceneObject? seenDuringCall = null;
        var host = Host(b =>
        {
            probe = b.Controller(b.Root("dueño"), new Probe());
            b.Root("caja");
            var canvas = b.Canvas("ui");
            AddButton(canvas, "cmd", 100, 100).Button!.Bind(probe, "borrar", () =>
            {
                probe.Kill(probe.Lookup("caja"));
                seenDuringCall = probe.Lookup("caja");
            });
        });
        host.Load("a");
        Assert.Equal(PressResult.Pressed, host.Press(host.Scene!.Find("cmd")!));
        Assert.NotNull(seenDuringCall);
        Assert.Null(host.Scene.Find("caja"));
        probe!.Kill(null); // destroying nothing does nothing
    }

    [Fact]
    public void A_load_asked_inside_a_call_lets_the_call_finish_and_skips_later_bindings()
    {
        var ranAfterLoad = false;
        var secondHandler = false;
        var host = Host(b =>
        {
            var p = b.Controller(b.Root("dueño"), new Probe());
            var canvas = b.Canvas("ui");
            var btn = AddButton(canvas, "cmd", 100, 100);
            btn.Button!.Bind(p, "ir", () =>
            {
                p.Go("otra");
                ranAfterLoad = true;
            });
            btn.Button.Bind(p, "despues", () => secondHandler = true);
        });
        host.Load("a");
        host.Press(host.Scene!.Find("cmd")!);
        Assert.True(ranAfterLoad);
        Assert.False(secondHandler);
        Assert.Equal("otra", host.Scene!.Name);
    }

    [Fact]
    public void Lookup_finds_only_shown_objects_first_in_scene_order()
    {
        var host = Host(b =>
        {
            var hiddenParent = b.Root("grupo");
            hiddenParent.Child("x").Position = new Vector3(1, 0, 0);
            hiddenParent.Hide();
            b.Root("x").Position = new Vector3(2, 0, 0);
            b.Root("x").Position = new Vector3(3, 0, 0);
            b.Root("solo").Hide();
        });
        host.Load("a");
        var s = host.Scene!;
        Assert.Equal(2, s.Find("x")!.Position.X);
        Assert.Null(s.Find("solo"));
        Assert.Null(s.Find("nadie"));
        s.Get("grupo")!.Show();
        Assert.Equal(1, s.Find("x")!.Position.X);
    }

    [Fact]
    public void Spawn_copies_the_subtree_as_name_clone_at_the_origin_and_moves_the_owner_there()
    {
        Probe? p = null;
        Template template = null!;
        var host = Host(b =>
        {
            template = b.Template("sector");
            template.Prototype.Position = new Vector3(5, 5, 5);
            template.Prototype.Rotation = new Vector3(0, 90, 0);
            template.Prototype.Child("casa").Position = new Vector3(10, 0, 3);
            var owner = b.Root("auto");
            owner.Position = new Vector3(7, 0, 7);
            p = b.Controller(owner, new Probe());
        });
        host.Load("a");
        var copy = p!.Copy(template);
        Assert.Equal("sector(Clone)", copy.Name);
        Assert.Equal(Vector3.Zero, copy.Position);
        Assert.Equal(Vector3.Zero, copy.Rotation);
        Assert.Equal(new Vector3(10, 0, 3), copy.Descendant("casa")!.Position);
        Assert.Equal(Vector3.Zero, p.Owner.Position);
        Assert.Same(copy, host.Scene!.Find("sector(Clone)"));
        Assert.Null(host.Scene.Find("sector"));
    }

    [Fact]
    public void A_finished_clip_holds_its_last_pose_and_keeps_applying_it()
    {
        SceneObject? box = null;
        var host = Host(b =>
        {
            box = b.Root("caja");
            var anim = box.AddAnimator();
            anim.AddClip(AnimationClip.Of("ir", "", TrackProperty.Position, (0, Vector3.Zero), (0.1f, new Vector3(4, 0, 0))));
            anim.Default("ir");
        });
        host.Load("a");
        host.StepFrames(10);
        Assert.Equal(new Vector3(4, 0, 0), box!.Position);
        Assert.True(box.Animator!.Finished);
        box.Position = Vector3.Zero;
        host.StepFrame();
        Assert.Equal(new Vector3(4, 0, 0), box.Position);
        Assert.Throws<InvalidOperationException>(() => box.Animator.Play("no-existe"));
    }

    [Fact]
    public void A_trigger_entry_is_reported_once_per_overlap_and_a_moved_owner_causes_none()
    {
        Probe? p = null;
        var host = Host(b =>
        {
            var car = b.Root("auto");
            car.Collider = new BoxCollider { Size = new Vector3(1, 1, 1) };
            var anim = car.AddAnimator();
            // Through the zone, out, and back in.
            anim.AddClip(new PathBuilder(new Vector3(0, 0, -10), 0).To(new Vector3(0, 0, 10), 10).To(new Vector3(0, 0, 0), 10).Build("ida"));
            anim.Default("ida");
            p = b.Controller(car, new Probe());
            var zone = b.Root("zona");
            zone.Trigger = new TriggerZone { Size = new Vector3(4, 4, 4) };
            var origin = b.Root("origen");
            origin.Trigger = new TriggerZone { Size = new Vector3(1, 1, 1) };
            origin.Position = new Vector3(30, 0, 30);
        });
        host.Load("a");
        host.StepFrames(50);
        Assert.Equal(["zona"], p!.Entries);
        host.StepFrames(100);
        Assert.Equal(["zona", "zona"], p.Entries);
    }

    [Fact]
    public void Frames_run_as_many_fixed_steps_as_their_time_allows()
    {
        var steps = 0;
        var dts = new List<float>();
        var host = Host(b => b.Controller(b.Root("x"), new Probe { OnStep = p => { steps++; dts.Add(p.Dt); } }));
        host.Load("a");
        host.Frame(0.05f);
        Assert.Equal(2, steps);
        host.Frame(0.011f);
        Assert.Equal(3, steps);
        Assert.All(dts, d => Assert.Equal(0.02f, d));
        host.StepFrames(5);
        Assert.Equal(8, steps);
    }

    [Fact]
    public void A_second_collider_does_not_make_a_zone_fire_again()
    {
        Probe? moving = null;
        Probe? parked = null;
        var host = Host(b =>
        {
            var car = b.Root("auto");
            car.Collider = new BoxCollider { Size = new Vector3(1, 1, 1) };
            car.AddAnimator().AddClip(new PathBuilder(new Vector3(0, 0, -10), 0).To(new Vector3(0, 0, 10), 10).Build("ida"));
            car.Animator!.Default("ida");
            moving = b.Controller(car, new Probe());
            // A second car stands in the zone the whole time.
            var other = b.Root("estacionado");
            other.Collider = new BoxCollider { Size = new Vector3(1, 1, 1) };
            parked = b.Controller(other, new Probe());
            var zone = b.Root("zona");
            zone.Trigger = new TriggerZone { Size = new Vector3(4, 4, 4) };
        });
        host.Load("a");
        host.StepFrames(150);
        Assert.Equal(["zona"], moving!.Entries);
        Assert.Equal(["zona"], parked!.Entries);
    }

    [Fact]
    public void A_frame_of_exactly_eight_steps_keeps_its_remainder()
    {
        var steps = 0;
        var host = Host(b => b.Controller(b.Root("x"), new Probe { OnStep = _ => steps++ }));
        host.Load("a");
        // 8.5 steps of time: eight run now, the half step waits for the next frame.
        host.Frame(0.17f);
        Assert.Equal(8, steps);
        host.Frame(0.011f);
        Assert.Equal(9, steps);
        // More than eight steps of time: the rest is dropped, so a stall does not run on for frames.
        host.Frame(0.25f);
        Assert.Equal(17, steps);
        host.Frame(0.011f);
        Assert.Equal(17, steps);
    }

    [Fact]
    public void A_click_presses_a_partly_covered_button_where_it_shows()
    {
        SceneObject? under = null;
        var pressed = 0;
        var host = Host(b =>
        {
            var canvas = b.Canvas("ui");
            under = AddButton(canvas, "debajo", 640, 360);
            under.Button!.Bind(b.Controller(canvas, new Probe()), "contar", () => pressed++);
            Ui.Panel(canvas, "tapa", 640, 360, 100, 60, Rgba.White);
        });
        host.Load("a");
        var button = under!;
        // The centre is covered, the left end is not.
        Assert.Equal(PressResult.Covered, host.Press(button));
        Assert.Equal(PressResult.Pressed, host.Press(button, new Vector2(560, 360)));
        Assert.Equal(PressResult.Covered, host.Press(button, new Vector2(640, 360)));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Wake_runs_for_every_controller_before_any_set_up_in_scene_order()
    {
        var order = new List<string>();
        var host = Host(b =>
        {
            b.Controller(b.Root("uno"), new Probe { Label = "uno", OnStart = _ => order.Add("start uno") });
            b.Controller(b.Root("dos"), new Probe { Label = "dos", OnStart = _ => order.Add("start dos") });
        });
        host.Load("a");
        var probes = host.Scene!.Controllers.Cast<Probe>().ToList();
        Assert.All(probes, p => Assert.Equal(["awake", "start"], p.Calls));
        Assert.Equal(["start uno", "start dos"], order);
    }

    private sealed class Caja : Controller
    {
        public readonly List<string> Calls = [];
        public override string ControllerName => "caja";
        public void uno() => Calls.Add("uno");
        public void dos() => Calls.Add("dos");
    }

    [Fact]
    public void A_button_bound_to_a_method_is_listed_and_pressed_by_that_methods_name()
    {
        Caja? caja = null;
        var host = Host(b =>
        {
            caja = b.Controller(b.Root("caja"), new Caja());
            var canvas = b.Canvas("ui");
            AddButton(canvas, "cmduno", 300, 300).Button!.Bind(caja.uno);
            AddButton(canvas, "cmddos", 700, 300).Button!.Bind(caja.dos);
        });
        host.Load("a");
        var driver = new Driver(host);
        var state = System.Text.Json.JsonDocument.Parse(driver.Handle("{\"op\":\"state\"}")).RootElement;
        var listed = state.GetProperty("objects").EnumerateArray().Where(o => o.TryGetProperty("handlers", out _))
            .ToDictionary(o => o.GetProperty("name").GetString()!, o => o.GetProperty("handlers")[0].GetString());
        Assert.Equal("caja.uno", listed["cmduno"]);
        Assert.Equal("caja.dos", listed["cmddos"]);
        driver.Handle("{\"op\":\"press\",\"handler\":\"caja.dos\"}");
        driver.Handle("{\"op\":\"press\",\"handler\":\"caja.uno\"}");
        Assert.Equal(["dos", "uno"], caja!.Calls);
    }

    [Fact]
    public void A_button_runs_its_handlers_in_binding_order()
    {
        var calls = new List<string>();
        var host = Host(b =>
        {
            var a = b.Controller(b.Root("a"), new Probe { Label = "menu" });
            var c = b.Controller(b.Root("c"), new Probe { Label = "preven" });
            var btn = AddButton(b.Canvas("ui"), "cmdprevencion", 300, 300);
            btn.Button!.Bind(a, "prevencion", () => calls.Add("menu"));
            btn.Button.Bind(c, "prevencion", () => calls.Add("preven"));
        });
        host.Load("a");
        var button = host.Scene!.Find("cmdprevencion")!;
        Assert.Equal(["menu.prevencion", "preven.prevencion"], button.Button!.Bindings.Select(x => x.Qualified));
        host.Press(button);
        Assert.Equal(["menu", "preven"], calls);
    }

    [Fact]
    public void A_press_needs_a_shown_uncovered_button_and_no_ad_on_screen()
    {
        var presses = 0;
        var host = Host(b =>
        {
            var p = b.Controller(b.Root("p"), new Probe());
            var canvas = b.Canvas("ui");
            AddButton(canvas, "debajo", 200, 200).Button!.Bind(p, "x", () => presses++);
            Ui.Panel(canvas, "tapa", 200, 200, 300, 300, Palette.Paper);
            AddButton(canvas, "libre", 800, 200).Button!.Bind(p, "x", () => presses++);
            var hidden = AddButton(canvas, "oculto", 800, 500);
            hidden.Button!.Bind(p, "x", () => presses++);
            hidden.Hide();
            var label = Ui.Label(canvas, "rotulo", 800, 200, 200, 60, "sobre el botón");
            Assert.NotNull(label);
        });
        host.Load("a");
        var s = host.Scene!;
        Assert.Equal(PressResult.Covered, host.Press(s.Get("debajo")!));
        Assert.Equal(PressResult.NotShown, host.Press(s.Get("oculto")!));
        Assert.Equal(PressResult.Pressed, host.Press(s.Get("libre")!)); // a label does not cover
        var ad = host.Ads.CreateInterstitial("u");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.StepFrames(40);
        ad.Show();
        Assert.Equal(PressResult.Blocked, host.Press(s.Get("libre")!));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Random_draws_repeat_with_the_same_seed()
    {
        static int[] Draws(int seed)
        {
            var r = new RandomSource(seed);
            return [.. Enumerable.Range(0, 20).Select(_ => r.Range(1, 5))];
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.All(Draws(3), d => Assert.InRange(d, 1, 4));
    }
}
