/*
 * Checks the five-step parking walkthrough opened from the menu, from its buttons down to the
 * motion of the car. Opened launches the menu, enters the walkthrough and hands back the host, the
 * controller and the platform with its log. Some tests press buttons or arrow keys and compare the
 * counter, text, animation state and visible buttons. Others fetch a step's clip with State and
 * read it through Sample and MotionEnd, which gives the car's pose at a chosen time without
 * playing frames. Footprint and Overlap turn those poses into collision checks.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.learning;
using Licencia.mainmenu;
using Licencia.Tests.Menu;

namespace Licencia.Tests.Learning;

/// <summary>
/// Steps count from 1 to 5 and match the animation states auto1 to auto5, while Texts counts from
/// 0, so step n shows Texts[n - 1].
/// </summary>
public class WalkthroughTests
{
    private static readonly string[] Texts =
    [
        "Primer paso: Colocar guiño, para que el resto de los conductores interpreten la maniobra a realizar.",
        "Segundo paso: Colocarse en paralelo al auto delantero del espacio donde desea estacionar.",
        "Tercer paso: Encender balizas y girar el volante hacia la derecha hasta el tope y luego de marcha atrás.",
        "Cuarto paso: Girar el volante hacia la izquierda y se continúa retrocediendo hasta acercarse al auto detrás suyo.",
        "Quinto paso: Enderezar el auto y dejar un espacio entre ambos autos (delantero y trasero).",
    ];

    /// <summary>
    /// The platform is created here and passed in, so a test can read the log of the same instance
    /// the host writes to. Press takes the button names in one string, in the order they are
    /// pressed.
    /// </summary>
    private static (SceneHost Host, estacionamient Est, PlatformServices Platform) Opened()
    {
        var platform = new PlatformServices(null, _ => { });
        var host = MenuTests.MenuAfterLaunch(platform: platform);
        CatalogueTests.Press(host, "cmdaprender cmdestacionamiento");
        return (host, host.Controller<estacionamient>(), platform);
    }

    private static string Text(SceneHost host) => host.Scene!.Get("texto")!.Label!.Text;

    [Fact]
    public void Next_walks_the_five_steps_logging_each_press_and_hides_itself_on_the_last()
    {
        var (host, walkthrough, platform) = Opened();
        Assert.Equal(1, walkthrough.Contador);
        Assert.Equal("auto1", walkthrough.clip3.State);
        Assert.Equal(Texts[0], Text(host));
        Assert.True(host.IsShown("imgestfondo"));
        Assert.Equal(1, CatalogueTests.Count(host, "fondo(Clone)"));
        // Launching and opening may already have logged entries, so this count is the baseline.
        // After it the log must hold one "entro" per press and nothing else: at step 3, exactly
        // two.
        var logged = platform.Log.Count;
        for (var step = 2; step <= 5; step++)
        {
            host.StepFrames(20);
            host.Click("cmdestsiguiente");
            Assert.Equal(step, walkthrough.Contador);
            Assert.Equal("auto" + step, walkthrough.clip3.State);
            Assert.Equal(Texts[step - 1], Text(host));
            Assert.Equal(step < 5, host.IsShown("cmdestsiguiente"));
            Assert.Equal(Enumerable.Repeat("entro", step - 1), platform.Log.Skip(logged));
        }
        // Nothing of the log reaches the screen.
        Assert.DoesNotContain(host.Scene!.All(), o => o.Label?.Text == "entro");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Leaving_at_any_step_resets_and_the_next_visit_starts_at_step_one(int steps)
    {
        var (host, walkthrough, _) = Opened();
        for (var i = 1; i < steps; i++) host.Click("cmdestsiguiente");
        host.Click("cmdvolver");
        Assert.Equal("", Text(host));
        Assert.False(host.IsShown("imgestfondo"));
        Assert.False(host.IsShown("cmdestsiguiente"));
        Assert.Equal(0, CatalogueTests.Count(host, "fondo(Clone)"));
        Assert.Equal(1, walkthrough.Contador);
        // The car stays where its last state left it.
        Assert.Equal("auto" + steps, walkthrough.clip3.State);

        host.Click("cmdestacionamiento");
        Assert.Equal("auto1", walkthrough.clip3.State);
        Assert.Equal(Texts[0], Text(host));
        Assert.True(host.IsShown("cmdestsiguiente"));
    }

    [Fact]
    public void Set_up_finds_the_Next_button_the_menu_hides()
    {
        var host = MenuTests.MenuAfterLaunch();
        var walkthrough = host.Controller<estacionamient>();
        // The button is inactive at this point, so a search that passed over inactive objects
        // would not find it. Both controllers must hold the same object, not two copies.
        Assert.Same(host.Controller<menu>().cmdestsiguiente, walkthrough.cmdestsiguiente);
        Assert.False(walkthrough.cmdestsiguiente.ActiveSelf);
        Assert.False(walkthrough.imgestfondo.ActiveSelf);
    }

    [Fact]
    public void Volver_while_closed_blanks_the_text_and_hides_what_is_hidden()
    {
        var host = MenuTests.MenuAfterLaunch();
        var walkthrough = host.Controller<estacionamient>();
        var count = host.Scene!.All().Count();
        // Calls the handler directly, because the walkthrough has not been opened. The object
        // count before and after shows that closing twice neither removes nor adds anything in the
        // scene.
        host.Run(walkthrough.volver);
        Assert.Equal("", Text(host));
        Assert.Equal(count, host.Scene!.All().Count());
        Assert.False(host.IsShown("imgestfondo"));
    }

    private static AnimationClip State(estacionamient walkthrough, int step) => walkthrough.clip3.Clips["auto" + step];

    /// <summary>
    /// The empty path is the car itself, and other paths name its child objects. Single throws when
    /// a track is missing or doubled, so a renamed part fails the test at once.
    /// </summary>
    private static Vector3 Sample(AnimationClip clip, string path, TrackProperty property, float t) =>
        clip.Tracks.Single(x => x.Path == path && x.Property == property).Sample(t);

    /// <summary>
    /// The motion ends with the latest key of the car's own tracks or its wheels'. Other tracks,
    /// such as those of the lamps, are left out so that they cannot stretch the time the car is
    /// taken to be moving.
    /// </summary>
    private static float MotionEnd(AnimationClip clip) =>
        clip.Tracks.Where(x => x.Path == "" || x.Path.StartsWith("rueda", StringComparison.Ordinal)).Max(x => x.End);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_state_starts_where_the_previous_one_stopped(int step)
    {
        var (_, walkthrough, _) = Opened();
        var a = State(walkthrough, step);
        var b = State(walkthrough, step + 1);
        foreach (var (path, prop) in new[] { ("", TrackProperty.Position), ("", TrackProperty.Rotation), ("ruedaizquierda", TrackProperty.Rotation) })
        {
            // Rotations are compared as plain angle values, so an end at 360 and a start at 0
            // would count as a jump even though the car faces the same way.
            var end = Sample(a, path, prop, MotionEnd(a));
            var start = Sample(b, path, prop, 0);
            Assert.True(Vector3.Distance(end, start) < 0.01f, $"auto{step} ends {path}.{prop} at {end}, auto{step + 1} starts at {start}");
        }
    }

    /// <summary>The footprint of a car (4.3 by 1.96) at a position and heading, as four corners on the ground.</summary>
    private static Vector2[] Footprint(Vector3 at, float yawDegrees)
    {
        // Yaw 0 faces along +Z and yaw 90 along +X; the Y of each Vector2 holds the world Z. The
        // constants are half the length and half the width. Corners run around the outline in
        // order, which Overlap relies on when it takes neighbouring points as edges.
        var yaw = yawDegrees * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var side = new Vector2(fwd.Y, -fwd.X);
        var c = new Vector2(at.X, at.Z);
        const float l = 2.15f, w = 0.98f;
        return [c + fwd * l + side * w, c + fwd * l - side * w, c - fwd * l - side * w, c - fwd * l + side * w];
    }

    /// <summary>
    /// Two convex shapes are apart if some edge normal separates their projections, so one gap is
    /// enough to return false. The edges of both shapes are tried because the separating one may
    /// belong to either. The normals need no scaling, since both shapes are projected on the same
    /// axis. Shapes that just touch count as overlapping.
    /// </summary>
    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
        {
            for (var i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var axis = new Vector2(-e.Y, e.X);
                var (amin, amax) = (a.Min(p => Vector2.Dot(p, axis)), a.Max(p => Vector2.Dot(p, axis)));
                var (bmin, bmax) = (b.Min(p => Vector2.Dot(p, axis)), b.Max(p => Vector2.Dot(p, axis)));
                if (amax < bmin || bmax < amin) return false;
            }
        }
        return true;
    }

    [Fact]
    public void The_manoeuvre_never_touches_the_parked_cars_and_ends_straight_in_the_gap()
    {
        var (host, walkthrough, _) = Opened();
        var front = host.Scene!.Get("autodelantero")!;
        var rear = host.Scene!.Get("autotrasero")!;
        var parked = new[] { Footprint(front.Position, front.Rotation.Y), Footprint(rear.Position, rear.Rotation.Y) };
        for (var step = 1; step <= 5; step++)
        {
            var clip = State(walkthrough, step);
            for (var t = 0f; t <= MotionEnd(clip); t += 0.02f)
            {
                var car = Footprint(Sample(clip, "", TrackProperty.Position, t), Sample(clip, "", TrackProperty.Rotation, t).Y);
                Assert.False(parked.Any(p => Overlap(car, p)), $"auto{step} at {t:0.00} s touches a parked car");
            }
        }
        var last = State(walkthrough, 5);
        var end = Sample(last, "", TrackProperty.Position, MotionEnd(last));
        var yaw = Sample(last, "", TrackProperty.Rotation, MotionEnd(last)).Y;
        // The heading is brought into 0 to 360 first, so -270 and 450 both read as 90, facing
        // along +X.
        Assert.InRange(((yaw % 360) + 360) % 360, 89.5f, 90.5f);
        Assert.InRange(end.Z, MenuWorld.ParkingSpot.Z - 0.1f, MenuWorld.ParkingSpot.Z + 0.1f);
        // Room left in front and behind, and about the same both ways.
        var ahead = front.Position.X - 2.15f - (end.X + 2.15f);
        // Takes half a car length off each end of the distance between centres. With the rear car
        // at 0 and this one at 5.3, the gap is 5.3 - 2.15 - 2.15 = 1.
        var behind = end.X - 2.15f - (rear.Position.X + 2.15f);
        Assert.InRange(ahead, 0.5f, 2f);
        Assert.InRange(behind, 0.5f, 2f);
        Assert.InRange(MathF.Abs(ahead - behind), 0, 0.3f);
    }

    [Fact]
    public void The_car_reverses_into_the_gap_in_steps_three_and_four()
    {
        var (_, walkthrough, _) = Opened();
        foreach (var step in new[] { 3, 4 })
        {
            var clip = State(walkthrough, step);
            // Looks at a moment 60% into the motion and at the car's shift over the next 0.1 s. A
            // negative dot product with the direction of the nose means it moves backwards,
            // whatever its heading.
            var t0 = MotionEnd(clip) * 0.6f;
            var p0 = Sample(clip, "", TrackProperty.Position, t0);
            var p1 = Sample(clip, "", TrackProperty.Position, t0 + 0.1f);
            var yaw = Sample(clip, "", TrackProperty.Rotation, t0).Y * MathF.PI / 180f;
            var nose = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            Assert.True(Vector3.Dot(p1 - p0, nose) < 0, $"auto{step} should move backwards");
        }
    }

    public static TheoryData<int, float, float> Steering => new()
    {
        // step, wheel angle at the end of the motion (negative is right), at its middle
        { 1, 0, 0 },
        { 2, 0, 0 },
        { 3, -32, -32 },
        { 4, 32, 32 },
        { 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_front_wheels_steer_right_then_left_then_straight(int step, float atEnd, float midway)
    {
        var (host, walkthrough, _) = Opened();
        for (var i = 1; i < step; i++) host.Click("cmdestsiguiente");
        var clip = State(walkthrough, step);
        var end = MotionEnd(clip);
        host.StepFrames((int)(end / 0.5f / host.StepDuration));
        var wheel = host.Scene!.Get("ruedaizquierda")!;
        Assert.Equal(midway, wheel.Rotation.Y, 0.5f);
        Assert.Equal(wheel.Rotation, host.Scene!.Get("ruedaderecha")!.Rotation);
        // The angle at the end is read from the clip itself, while the one above comes from the
        // wheel in the running scene, so the data and its playback are both checked.
        Assert.Equal(atEnd, Sample(clip, "ruedaizquierda", TrackProperty.Rotation, end).Y, 0.5f);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    public void The_indicator_blinks_and_the_hazards_join_it_from_step_three(int step, bool right, bool left)
    {
        var (host, _, _) = Opened();
        for (var i = 1; i < step; i++) host.Click("cmdestsiguiente");
        // Each set gathers the states its lamp was seen in over 100 frames, lit meaning a scale
        // above 0.5. Two entries mean it blinked, one that it never changed.
        var seen = new Dictionary<string, HashSet<bool>> { ["guinoderecho"] = [], ["guinoizquierdo"] = [] };
        for (var i = 0; i < 100; i++)
        {
            host.StepFrame();
            foreach (var lamp in seen.Keys) seen[lamp].Add(host.Scene!.Get(lamp)!.Scale.X > 0.5f);
        }
        Assert.Equal(right ? 2 : 1, seen["guinoderecho"].Count);
        Assert.Equal(left ? 2 : 1, seen["guinoizquierdo"].Count);
        // A single state could also be a lamp that is lit throughout, so this rules that out.
        if (!left) Assert.DoesNotContain(true, seen["guinoizquierdo"]);
    }

    [Fact]
    public void The_credits_cannot_bring_a_banner_over_the_walkthrough()
    {
        var host = MenuTests.MenuAfterLaunch();
        CatalogueTests.Press(host, "cmdaprender cmdabajo");
        Assert.True(host.IsShown("cmdtarn"));
        host.Click("cmdestacionamiento");
        // The strip stays open, without its credits button; opening it again offers none either.
        Assert.True(host.IsShown("cmdarriba"));
        Assert.False(host.IsShown("cmdtarn"));
        host.Click("cmdabajo");
        Assert.False(host.IsShown("cmdtarn"));
        // Some of these buttons are hidden when their turn comes and are then passed over. The ten
        // frames after each press give a banner time to appear before the count is checked.
        foreach (var press in new[] { "cmdestsiguiente", "cmdestsiguiente", "cmdabajo", "cmdsalir", "cmdno" })
        {
            if (host.IsShown(press)) host.Click(press);
            host.StepFrames(10);
            Assert.Equal(0, host.Ads.LiveBanners);
        }
    }

    private static string Counter(SceneHost host) => host.Scene!.Get("textopaso")!.Label!.Text;

    [Fact]
    public void Back_and_the_arrow_keys_page_both_ways_with_the_step_counter_following()
    {
        var (host, walkthrough, _) = Opened();
        Assert.Equal("Paso 1 de 5", Counter(host));
        Assert.False(host.IsShown("cmdestatras"));
        // At step 1 the Back button is hidden, and the arrow key follows the button: it reports
        // NotShown and does nothing.
        Assert.Equal(PressResult.NotShown, host.PressArrow(false));
        for (var step = 2; step <= 5; step++)
        {
            Assert.Equal(PressResult.Pressed, host.PressArrow(true));
            Assert.Equal(("Paso " + step + " de 5", Texts[step - 1]), (Counter(host), Text(host)));
            Assert.True(host.IsShown("cmdestatras"));
        }
        Assert.False(host.IsShown("cmdestsiguiente"));
        host.Click("cmdestatras");
        Assert.Equal((4, "auto4", "Paso 4 de 5", Texts[3]), (walkthrough.Contador, walkthrough.clip3.State, Counter(host), Text(host)));
        Assert.True(host.IsShown("cmdestsiguiente"));
        for (var step = 3; step >= 1; step--)
        {
            Assert.Equal(PressResult.Pressed, host.PressArrow(false));
            Assert.Equal((step, "auto" + step, Texts[step - 1]), (walkthrough.Contador, walkthrough.clip3.State, Text(host)));
        }
        Assert.False(host.IsShown("cmdestatras"));
        Assert.True(host.IsShown("cmdestsiguiente"));

        host.Click("cmdestsiguiente");
        host.Click("cmdvolver");
        Assert.False(host.IsShown("cmdestatras"));
        Assert.Equal("", Counter(host));
        host.StepFrames(100);
        CatalogueTests.Press(host, "cmdestacionamiento");
        // The walkthrough was left at step 2 with Back showing, so this proves that reopening
        // resets both the counter and the button.
        Assert.Equal(("Paso 1 de 5", false), (Counter(host), host.IsShown("cmdestatras")));
    }
}
