using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.situations;

/// <summary>
/// The scene "situaciones": one situation drawn with the host's seed and shown in 3D over the whole
/// window, its question on top, its options below, the rule in one line once answered, "Ver de nuevo",
/// the previous and next template, and the shared strip.
/// </summary>
public static class SituationScene
{
    public const string Name = "situaciones";
    public const string Again = "Ver de nuevo";

    private static readonly (float X, float Y)[] OptionPlaces = [(335, 612), (945, 612), (335, 680), (945, 680)];

    /// <summary>An option button, and its text at the size the practice round's answers use.</summary>
    public const float OptionW = 590, OptionH = 58, OptionText = 22;

    /// <summary>The column at an option's right for its mark and word.</summary>
    private const float MarkW = 118;

    public static void Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var cursor = b.Service<SituationCursor>();
        var staged = Situations.Stage(cursor.Current.Name, b.Host.Random.Range(1, 1_000_000));
        Build(b, staged);
    }

    public static void Build(SceneBuilder b, Staged staged)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(staged);
        var d = staged.Drawn;
        // At night every situation is seen at dusk, as the town is.
        if (d.Dusk || Palette.IsNight(b.Theme)) Town.Dusk(b.Scene);
        else Town.Daylight(b.Scene);

        var root = b.Root("situacion");
        var c = b.Controller(root, new situac());
        c.musica = StripBuilder.Music(b, "calm");
        c.Play = World(b.Scene, staged, null);
        b.Scene.MainCamera = c.Play.Camera;

        var canvas = b.Canvas("pantalla");
        var t = b.Theme;
        var q = Ui.Panel(canvas, "pregunta", 440, 46, 820, 64, Palette.IsNight(t) ? t.Primary : Palette.SkyDark, 22, shadow: true);
        q.Rect!.Raycast = false;
        Ui.Label(q, "textopregunta", 0, 0, 790, 54, d.Template.Question, 30, Rgba.White, bold: true);
        var rule = Ui.Panel(canvas, "regla", 640, 540, 1080, 74, Palette.CardOf(t, Palette.Paper.WithAlpha(0.97f)), 20, shadow: true);
        rule.Rect!.Raycast = false;
        c.textoregla = Ui.Label(rule, "textoregla", 0, 0, 1040, 66, "", 22, t.Text);

        var buttons = new List<SceneObject>();
        var marks = new List<SceneObject>();
        var words = new List<TextLabel>();
        var caps = new List<SceneObject>();
        Action[] handlers = [c.opcion1, c.opcion2, c.opcion3, c.opcion4];
        for (var k = 0; k < staged.Options.Length; k++)
        {
            var n = (k + 1).ToString(CultureInfo.InvariantCulture);
            var (x, y) = OptionPlaces[k];
            var btn = Ui.Button(canvas, "cmdopcion" + n, x, y, OptionW, OptionH, staged.Options[k], ButtonStyle.Answer, labelName: "textoopcion" + n, textSize: OptionText);
            btn.Button!.Bind(handlers[k]);
            // The text keeps to the left of the column where, once answered, the tick or cross and its word stand.
            var label = btn.Descendant("textoopcion" + n)!.Label!;
            label.Box = label.Box with { X = OptionW - 84 - MarkW };
            label.Owner.Position = label.Owner.Position with { X = -6 - MarkW / 2 + 18 };
            // The number key that answers with this option, as on the practice round's answers.
            caps.Add(AnswerButtons.KeyCap(btn, k + 1, -OptionW / 2 + 26));
            var mark = Ui.Image(btn, "marcaopcion" + n, OptionW / 2 - 8 - MarkW / 2 - 44, 0, 30, 30, "icons/bien");
            mark.Rect!.Raycast = false;
            var word = Ui.Label(mark, "marcaopciontexto" + n, 0, 0, MarkW - 24, OptionH - 8, "", 16, t.Text, bold: true);
            // One word: with a larger text it grows only as far as its column is wide.
            word.Wrap = false;
            questions.QuestionScene.WordBeside(word, OptionH);
            words.Add(word);
            mark.Hide();
            marks.Add(mark);
            buttons.Add(btn);
        }
        b.Scene.AnswerButtons = [.. buttons];
        c.options = [.. buttons];
        c.marks = [.. marks];
        c.markWords = [.. words];
        c.keyCaps = [.. caps];

        // Wider with a larger text, between the question's panel and the strip.
        var again = Ui.Button(canvas, "cmdvernuevo", 1000, 46, 200 + 180 * (MathF.Max(1, b.Host.TextScale) - 1), 58, Again, ButtonStyle.Secondary, "icons/reintentar", textSize: 21);
        again.Button!.Bind(c.vernuevo);
        // Under the question's panel at its left, above the part of the view the road users keep to.
        var faseW = 290 * MathF.Max(1, b.Host.TextScale);
        var faseH = 44 * MathF.Max(1, b.Host.TextScale);
        c.fase = ReplayCaption.Build(canvas, "textofase", 40 + faseW / 2, 90 + faseH / 2, faseW, faseH, 21 * MathF.Max(1, b.Host.TextScale));
        var prev = Ui.Button(canvas, "cmdanterior", 46, 360, 72, 72, null, ButtonStyle.Icon, "icons/atras");
        prev.Button!.Tooltip = "Situación anterior";
        prev.Button.Bind(c.anterior);
        var next = Ui.Button(canvas, "cmdsiguiente", 1234, 360, 72, 72, null, ButtonStyle.Icon, "icons/siguiente");
        next.Button!.Tooltip = "Situación siguiente";
        next.Button.Bind(c.siguiente);
        b.Scene.BackButton = prev;
        b.Scene.NextButton = next;

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    /// <summary>
    /// The situation's 3D content: the road and what stands by it, the road users with their replays,
    /// the lamps, and a camera. With a view, every root goes into it (a picture inside a card) and the
    /// view takes the draw's daylight or dusk; without, they are the scene's own world.
    /// </summary>
    public static SituationPlay World(Scene b, Staged staged, WorldView? view, (float Left, float Top, float Right, float Bottom)? open = null)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(staged);
        var d = staged.Drawn;
        // A card frames its smaller picture on its own, tighter and through a longer lens.
        var (eye, target) = view != null ? SituationDraw.CardFrame(d, open ?? (0.03f, 0.03f, 0.97f, 0.97f)) : (d.Eye, d.Target);
        var w = new Roots(b, view, eye);
        var play = new SituationPlay(staged);
        Roads(w, d, play);
        foreach (var a in d.Actors) play.Players[a.Name] = ActorObject(w, play, staged, a);
        var cam = w.Root("camara");
        // Framed to the canvas: a taller window shows more above and below, so the rule's line and the
        // options, which keep their place on the canvas, still leave the road users clear.
        cam.Camera = new CameraRig { Fov = view != null ? SituationDraw.CardFov(d.Road) : SituationDraw.Fov, FramedToCanvas = true };
        cam.Position = eye;
        cam.Rotation = CameraRig.LookAngles(eye, target);
        play.Camera = cam;
        var dusk = d.Dusk || Palette.IsNight(b.Theme);
        if (view != null)
        {
            view.Camera = cam;
            var look = new Scene("luz");
            if (dusk) Town.Dusk(look);
            else Town.Daylight(look);
            view.LightLike(look);
        }
        if (dusk)
        {
            // The road users the question is about are dimmed less than the street, so they still stand out.
            foreach (var r in w.Made) Town.DuskColours(r, play.Players.ContainsKey(r.Name) ? Town.StandOut : 1);
        }
        return play;
    }

    /// <summary>Puts a staged situation into a card's view in place of the one it showed.</summary>
    public static SituationPlay Show(Scene scene, WorldView view, Staged staged, (float Left, float Top, float Right, float Bottom) open)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(view);
        Clear(scene, view);
        return World(scene, staged, view, open);
    }

    /// <summary>Takes a card's situation away.</summary>
    public static void Clear(Scene scene, WorldView view)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(view);
        foreach (var r in view.Roots) scene.Destroy(r);
        view.Roots.Clear();
        view.Camera = null;
    }

    /// <summary>Where the situation's roots go: the scene, or a view inside a card.</summary>
    private sealed class Roots(Scene b, WorldView? view, Vector3 eye)
    {
        /// <summary>Where the picture's camera stands.</summary>
        public Vector3 Eye => eye;

        public List<SceneObject> Made { get; } = [];

        /// <summary>Drawn in a card's small picture, not over the whole window.</summary>
        public bool InCard => view != null;

        public SceneObject Root(string name)
        {
            var r = view != null ? view.Add(b.Root(name)) : b.Root(name);
            Made.Add(r);
            return r;
        }
    }

    /// <summary>The road, what stands by it and the places marked on it.</summary>
    private static void Roads(Roots b, Drawn d, SituationPlay play)
    {
        var road = b.Root("calle");
        var v = d.Variant;
        road.Model = d.Road switch
        {
            Road.Crossroads => Crossroads.Avenues(120, Palette.StreetGround),
            Road.TJunction => Streets.TJunction(120),
            Road.ParkingStreet => Streets.ParkingStreet(120),
            Road.RuralRoad => Streets.RuralRoad(220, v.Line, v.SideRoad),
            Road.Roundabout => RingModel(),
            _ => Streets.LevelCrossing(220),
        };
        var dice = new Dice(7);
        var surroundings = new SceneObject("alrededores");
        if (d.Road is Road.Crossroads or Road.TJunction)
        {
            var o = Crossroads.Half + Crossroads.Kerb + 0.5f;
            Town.RowX(surroundings, dice, -80, -o, -40, -o, 7, 14);
            Town.RowX(surroundings, dice, o, 80, -40, -o, 7, 14);
            // No street trees where the camera looks from behind the learner's car: they would hide the light.
            // Nor in a card, whose lower camera would look at the junction through them.
            if (d.Ask.IsOrder() && !b.InCard) foreach (var s in new[] { -1f, 1f }) Town.TreesZ(surroundings, dice, s * (o - 1.9f), o + 2, 40, 8);
        }
        else if (d.Road == Road.Roundabout)
        {
            // Blocks along each approach, off its pavement, and trees on the corners between them.
            foreach (var a in SituationDraw.Ring.Approaches)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var (n0, n1) = (side * 9, side * 18);
                    if (a % 180 == 0) Town.RowZ(surroundings, dice, MathF.Min(n0, n1), MathF.Max(n0, n1), a == 0 ? 28 : -64, a == 0 ? 64 : -28, 6, 12);
                    else Town.RowX(surroundings, dice, a == 90 ? 28 : -64, a == 90 ? 64 : -28, MathF.Min(n0, n1), MathF.Max(n0, n1), 6, 12);
                }
            }
            foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, -1f), (-1f, 1f) })
            {
                Town.Tree(surroundings, dice, x * 19, z * 19, 1.2f);
                Town.Tree(surroundings, dice, x * 24, z * 15, 1f);
                Town.Tree(surroundings, dice, x * 15, z * 24, 1f);
            }
        }
        else if (d.Road == Road.ParkingStreet)
        {
            var o = Streets.StreetHalf + Crossroads.Kerb;
            var skip = d.Places.Where(p => p.Kind == PlaceKind.Hospital).Select(p => (p.At.Z - 7, p.At.Z + 7)).ToArray();
            Town.RowZ(surroundings, dice, -o - 10, -o, -80, 40, 6, 12);
            foreach (var (from, to) in Spans(-80, 40, skip)) Town.RowZ(surroundings, dice, o, o + 10, from, to, 6, 12);
        }
        else
        {
            foreach (var s in new[] { -1f, 1f })
            {
                for (var z = -160f; z < 40; z += 14) Town.Tree(surroundings, dice, s * (Streets.Lane + Streets.Shoulder + 6 + dice.Range(0, 10)), z + dice.Range(-3, 3));
            }
        }
        var merged = new Model3D();
        foreach (var piece in surroundings.Children) merged.Parts.AddRange(piece.Model!.Parts);
        b.Root("alrededores").Model = merged;

        var n = 0;
        foreach (var s in d.Signs)
        {
            n++;
            var asset = s.Kind == SignKind.Pare ? SignManifest.PuzzleStop : SignManifest.PuzzleYield;
            // In a card the plate grows so that it still reads, its foot kept where a street's plate has it.
            var size = b.InCard ? SituationDraw.CardPlateSize(s, b.Eye, SituationDraw.CardFov(d.Road)) : SituationDraw.PlateSide;
            b.Root("senal" + n.ToString(CultureInfo.InvariantCulture)).Model = Crossroads.SignWithMarking(s.At, s.Yaw, s.Marking, asset, s.Kind == SignKind.Pare,
                size, SituationDraw.PlateYaw(s, b.Eye), 2.4f + (size - SituationDraw.PlateSide) / 2);
        }
        foreach (var p in d.Places) Place(b, p);
        if (d.Variant.Light is { } lamp) play.Flashing = TrafficLight(b, d, lamp);
        if (d.Road == Road.LevelCrossing) Barriers(b, play);
    }

    private static Model3D RingModel()
    {
        var m = SituationDraw.Ring.Surface(giveWayMarks: false);
        m.Parts.AddRange(SituationDraw.Ring.Island().Parts);
        return m;
    }

    private static IEnumerable<(float From, float To)> Spans(float from, float to, (float From, float To)[] skip)
    {
        var at = from;
        foreach (var (a, z) in skip.OrderBy(s => s.From))
        {
            if (a > at) yield return (at, a);
            at = MathF.Max(at, z);
        }
        if (to > at) yield return (at, to);
    }

    /// <summary>The marked place's fill and the breadth of its white frame.</summary>
    public static readonly Rgba PlaceFill = Rgba.FromHex(0x2F8CFF);
    public const float Frame = 0.35f;

    private static void Place(Roots b, Place p)
    {
        switch (p.Kind)
        {
            case PlaceKind.Zebra:
                var z = b.Root("sendapeatonal");
                z.Position = p.At;
                var across = p.Half.X >= p.Half.Y;
                z.Rotation = new Vector3(0, across ? 0 : 90, 0);
                var h = across ? p.Half : new Vector2(p.Half.Y, p.Half.X);
                z.Model = Streets.Zebra(-h.X, h.X, -h.Y, h.Y);
                break;
            case PlaceKind.ParkingGap:
                // The bay painted round the gap, so the learner sees which place the question means.
                var bay = b.Root("lugar");
                bay.Position = p.At;
                // Filled and lit from within, so it reads at once by night too; the broad white frame keeps it
                // apart from the asphalt for a learner who does not tell colours apart.
                var m = new Model3D();
                m.Add(new Part(PartKind.Box, new Vector3(0, Crossroads.RoadTop + 0.012f, 0), new Vector3(2 * p.Half.X, 0.02f, 2 * p.Half.Y), PlaceFill) { Emissive = true });
                foreach (var sx in new[] { -1f, 1f }) m.Add(new Part(PartKind.Box, new Vector3(sx * (p.Half.X - Frame / 2), Crossroads.RoadTop + 0.02f, 0), new Vector3(Frame, 0.03f, 2 * p.Half.Y), Rgba.White) { Emissive = true });
                foreach (var sz in new[] { -1f, 1f }) m.Add(new Part(PartKind.Box, new Vector3(0, Crossroads.RoadTop + 0.02f, sz * (p.Half.Y - Frame / 2)), new Vector3(2 * p.Half.X, 0.03f, Frame), Rgba.White) { Emissive = true });
                bay.Model = m;
                break;
            case PlaceKind.BusStop:
                var stop = b.Root("parada");
                stop.Position = p.At with { Y = Crossroads.RoadTop + 0.14f };
                stop.Model = Figures.BusShelter();
                break;
            case PlaceKind.Hospital:
                var building = b.Root("hospital");
                building.Position = p.At + new Vector3(4.5f, 0, 0);
                building.Rotation = new Vector3(0, -90, 0);
                building.Model = Town.Shopfront(new Vector3(10, 9, 8), Rgba.FromHex(0xF4F1EA));
                Town.SignPost(b.Root("senales"), "senalhospital", SituationDraw.HospitalSign(p), 180, "signs/inf_hospital", 1.4f);
                break;
        }
    }

    private static LightSource? TrafficLight(Roots b, Drawn d, Lamp lamp)
    {
        var you = d.Actors.First(a => a.Name == Actor.You);
        var post = b.Root("semaforo");
        post.Position = SituationDraw.LightPost(you.Yaw);
        post.Rotation = new Vector3(0, you.Yaw, 0);
        post.Model = Figures.TrafficLightBody();
        var lit = lamp is Lamp.Red or Lamp.FlashingRed ? "luzroja" : "luzamarilla";
        LightSource? flashing = null;
        foreach (var (name, at, on, off) in Figures.Lamps)
        {
            var o = post.Child(name);
            o.Position = at;
            o.Model = Figures.Lamp(name == lit ? on : off);
            if (name != lit) continue;
            var l = o.AddLight(20);
            l.Color = on;
            l.Radius = 0.5f;
            if (lamp is Lamp.FlashingRed or Lamp.FlashingAmber) flashing = l;
        }
        return flashing;
    }

    /// <summary>A barrier each side of the tracks, on the kerb side of its lane, and the Cruz de San Andrés before it.</summary>
    private static void Barriers(Roots b, SituationPlay play)
    {
        var state = play.Staged.Drawn.Variant.Barrier;
        if (state == Barrier.None)
        {
            var n = 0;
            foreach (var (at, yaw) in SituationDraw.CrossPosts)
            {
                n++;
                var cross = b.Root("cruz" + n.ToString(CultureInfo.InvariantCulture));
                cross.Position = at;
                cross.Rotation = new Vector3(0, yaw, 0);
                cross.Model = Figures.SanAndres();
            }
            return;
        }
        var clips = BarrierClips(play.Staged);
        var k = 0;
        foreach (var (at, yaw) in SituationDraw.BarrierPosts)
        {
            k++;
            var post = b.Root("barrera" + k.ToString(CultureInfo.InvariantCulture));
            post.Position = at;
            post.Rotation = new Vector3(0, yaw, 0);
            post.Model = Figures.BarrierPost();
            var arm = post.Child("brazo");
            arm.Position = new Vector3(0, 1.05f, 0);
            arm.Model = Figures.BarrierArm(SituationDraw.ArmLength);
            var player = arm.AddAnimator();
            foreach (var c in clips) player.AddClip(c);
            player.Default(SituationPlay.Still);
            play.Props.Add(player);
        }
    }

    /// <summary>How far up an arm stands when raised, and how long it takes to come down in a replay.</summary>
    public const float ArmUp = 80;
    public const float ArmHalfWay = 45;
    public const float ArmLowers = 3;

    /// <summary>
    /// The barrier arm's angle in every state of the scene, so each replay (and Ver de nuevo) plays it
    /// with the road users: one that is coming down goes from half-way to fully down as the replay
    /// starts; one down before a train stays down until the train is past, then rises.
    /// </summary>
    public static AnimationClip[] BarrierClips(Staged staged)
    {
        ArgumentNullException.ThrowIfNull(staged);
        var state = staged.Drawn.Variant.Barrier;
        var states = new[] { SituationPlay.RightState }.Concat(staged.Wrong.Keys.Select(SituationPlay.WrongName));
        AnimationClip Clip(string name, params (float Time, float Angle)[] keys) =>
            AnimationClip.Of(name, "", TrackProperty.Rotation, [.. keys.Select(k => (k.Time, new Vector3(0, 0, k.Angle)))]);
        var past = TrainPast(staged);
        var replay = state switch
        {
            Barrier.Up => new[] { (0f, ArmUp) },
            Barrier.Lowering => [(0f, ArmHalfWay), (ArmLowers, 0f)],
            _ when past is { } t => [(0f, 0f), (t, 0f), (t + ArmLowers, ArmUp)],
            _ => [(0f, 0f)],
        };
        // The picture the learner answers: a lowering arm keeps coming down while the question is read.
        var still = state switch
        {
            Barrier.Up => new[] { (0f, ArmUp) },
            Barrier.Lowering => [(0f, ArmHalfWay), (9f, 0f)],
            _ => [(0f, 0f)],
        };
        return [Clip(SituationPlay.Still, still), .. states.Select(n => Clip(n, replay))];
    }

    /// <summary>When the train of a replay has left the road behind, or null without a train.</summary>
    private static float? TrainPast(Staged staged)
    {
        if (!staged.Right.TryGetValue("tren", out var train)) return null;
        var half = staged.Drawn.Actors.First(a => a.Name == "tren").Half.Y;
        for (var t = 0f; t <= train.Duration; t += 0.1f)
        {
            if (train.Tracks[0].Sample(t).X - half > Streets.Lane + 1) return t;
        }
        return null;
    }

    private static Model3D Model(Actor a) => a.Kind switch
    {
        Kind.Truck => Figures.Truck(a.Colour),
        Kind.Emergency => Figures.Emergency(a.Colour),
        Kind.Pedestrian => Figures.Pedestrian(a.Colour),
        Kind.Cyclist => Figures.Cyclist(a.Colour),
        Kind.Train => Figures.Train(a.Colour),
        _ => Town.Car(a.Colour),
    };

    private static AnimationPlayer ActorObject(Roots b, SituationPlay c, Staged s, Actor a)
    {
        var o = b.Root(a.Name);
        o.Model = Model(a);
        o.Position = a.At;
        o.Rotation = new Vector3(0, a.Yaw, 0);
        var player = o.AddAnimator();
        player.AddClip(priority.PriorityLayout.Standing("quieto", a.At, a.Yaw));
        player.AddClip(s.Right[a.Name]);
        foreach (var w in s.Wrong.Values) player.AddClip(w[a.Name]);
        player.Default("quieto");
        if (a.Blinker != Blinker.None)
        {
            var x = (a.Blinker == Blinker.Left ? 1 : -1) * (a.Half.X - 0.1f);
            var name = a.Blinker == Blinker.Left ? "guinoizquierdo" : "guinoderecho";
            foreach (var (end, z) in new[] { ("trasero", -a.Half.Y - 0.03f), ("delantero", a.Half.Y + 0.03f) })
            {
                var g = o.Child(name + end);
                g.Position = new Vector3(x, 0.85f, z);
                var l = g.AddLight(0);
                l.Radius = 0.34f;
                c.Blinkers.Add(l);
            }
        }
        if (a.Beacon)
        {
            var k = 0;
            foreach (var at in Figures.Beacons)
            {
                k++;
                var g = o.Child("baliza" + k.ToString(CultureInfo.InvariantCulture));
                g.Position = at;
                var l = g.AddLight(0);
                l.Color = a.Colour;
                l.Radius = 0.45f;
                c.Beacons.Add(l);
            }
        }
        return player;
    }
}
