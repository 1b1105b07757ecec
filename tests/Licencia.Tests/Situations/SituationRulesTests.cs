using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.priority;
using Licencia.Signs;
using Licencia.situations;
using Barrier = Licencia.situations.Barrier;

namespace Licencia.Tests.Situations;

/// <summary>
/// The situations' answers are the rules applied to what is on screen: the scene read back through the
/// headless host (cars, indicators, beacons, signs, lights, lines, barriers, marked places) gives the
/// answer the scene marks right, for every template and a spread of seeds; the rules give the priority
/// puzzle's five orders; and known situations get the answers the law gives them.
/// </summary>
public class SituationRulesTests
{
    public static TheoryData<string, int> Draws()
    {
        var data = new TheoryData<string, int>();
        foreach (var t in SituationTemplates.All)
        {
            foreach (var seed in new[] { 1, 2, 3, 5, 8, 13 }) data.Add(t.Name, seed);
        }
        return data;
    }

    private static (SceneHost Host, situac C) Open(string template, int seed)
    {
        var host = TestHost.Create(seed);
        host.Services.Get<SituationCursor>().Show(template);
        host.Load(SituationScene.Name);
        return (host, host.Controller<situac>());
    }

    private static Kind KindOf(string name) => name switch
    {
        "ambulancia" or "patrullero" or "bomberos" => Kind.Emergency,
        "peaton" => Kind.Pedestrian,
        "ciclista" => Kind.Cyclist,
        "camion" => Kind.Truck,
        "tren" => Kind.Train,
        _ => Kind.Car,
    };

    private static readonly string[] Users = ["tuauto", "ambulancia", "patrullero", "bomberos", "peaton", "ciclista", "camion", "tren", "auto", "estacionado"];

    /// <summary>Whether a part shows a kit colour, by day or in dusk's light.</summary>
    private static bool Looks(Rgba seen, Rgba kit) =>
        seen == kit || seen == new Rgba(kit.R * Town.DuskTint.X, kit.G * Town.DuskTint.Y, kit.B * Town.DuskTint.Z, kit.A);

    /// <summary>Reads the scene as a learner sees it; the controller is asked only for the player of each road user, to tell who moves in the right order.</summary>
    private static View Read(SceneHost host, situac c, Ask ask)
    {
        var scene = host.Scene!;
        var lit = new Dictionary<LightSource, (bool On, bool Off)>();
        for (var s = 0; s < 80; s++)
        {
            host.StepFrame();
            foreach (var o in scene.Lights)
            {
                var l = o.Light!;
                var (on, off) = lit.GetValueOrDefault(l);
                lit[l] = (on || l.Intensity > 0, off || l.Intensity == 0);
            }
        }
        bool Blinks(SceneObject o, string prefix) => o.Children.Any(ch => ch.Name.StartsWith(prefix, StringComparison.Ordinal) && ch.Light != null && lit[ch.Light].On);

        var actors = new List<Seen>();
        foreach (var o in scene.Roots.Where(r => Users.Any(u => r.Name.StartsWith(u, StringComparison.Ordinal))))
        {
            var blinker = Blinks(o, "guinoizquierdo") ? Blinker.Left : Blinks(o, "guinoderecho") ? Blinker.Right : Blinker.None;
            var right = o.Animator!.Clips["bien"];
            var moves = Vector3.Distance(right.Tracks[0].Sample(0), right.Tracks[0].Sample(right.Duration)) > 1;
            actors.Add(new Seen(o.Name, KindOf(o.Name), o.Position, o.Rotation.Y, blinker, Blinks(o, "baliza"), moves || o.Name == Actor.You));
        }

        var signs = new List<Sign>();
        foreach (var r in scene.Roots.Where(r => r.Name.StartsWith("senal", StringComparison.Ordinal) && r.Model != null))
        {
            // The plate on its post may be turned towards the camera: the marking painted flat on the lane,
            // square to it, says which traffic the sign rules. No picture of the sign lies on the road.
            var plate = r.Model!.Parts.First(p => p.Kind == PartKind.Quad && p.Texture != null && p.Rotation.X == 0);
            Assert.DoesNotContain(r.Model.Parts, p => p.Texture != null && p.Rotation.X != 0);
            var paint = r.Model.Parts.Where(p => p.Kind == PartKind.Box && p.Offset.Y < Crossroads.RoadTop + 0.05f).ToList();
            Assert.All(paint, p => Assert.True(p.Size.Y < 0.05f && p.Color.R > 0.45f && p.Color.G > 0.45f && p.Color.B > 0.45f, $"{r.Name}: a stroke of its marking is not flat white paint"));
            var kind = plate.Texture == SignManifest.PuzzleStop ? SignKind.Pare : SignKind.Ceda;
            // The word PARE takes many strokes; the give-way triangle's outline three.
            Assert.True(kind == SignKind.Pare ? paint.Count > 10 : paint.Count == 3, $"{r.Name}: {paint.Count} strokes for {kind}");
            var (lo, hi) = (paint.Aggregate(new Vector3(float.MaxValue), (a, p) => Vector3.Min(a, p.Offset)), paint.Aggregate(new Vector3(float.MinValue), (a, p) => Vector3.Max(a, p.Offset)));
            signs.Add(new Sign(kind, plate.Offset, paint[0].Rotation.Y, (lo + hi) / 2));
        }

        Lamp? light = null;
        if (scene.Get("semaforo") is { } post)
        {
            var lamp = post.Children.Single(ch => ch.Light != null);
            var flashing = lit[lamp.Light!].Off;
            light = lamp.Name == "luzroja" ? (flashing ? Lamp.FlashingRed : Lamp.Red) : (flashing ? Lamp.FlashingAmber : Lamp.Amber);
        }

        var road = scene.Get("calle")!.Model!.Parts;
        CentreLine? line = null;
        var places = new List<Place>();
        if (ask == Ask.Overtake)
        {
            var yellow = road.Where(p => Looks(p.Color, Palette.PaintYellow) && MathF.Abs(p.Offset.X) < 0.5f).ToList();
            line = yellow.Any(p => p.Size.Z > 40) ? CentreLine.Solid : CentreLine.Broken;
            foreach (var p in road.Where(p => Looks(p.Color, Palette.Asphalt) && p.Size.X > 100)) places.Add(new Place(PlaceKind.SideRoad, p.Offset with { Y = 0 }, new Vector2(p.Size.X / 2, p.Size.Z / 2)));
        }
        // A ring is drawn as many short turned slabs of asphalt round a centre: their width gives the island and the outer edge.
        var slabs = road.Where(p => Looks(p.Color, Palette.Asphalt) && p.Size.X < 2 && p.Size.Z is > 4 and < 10).ToList();
        if (slabs.Count > 40)
        {
            var centre = new Vector3(slabs.Average(p => p.Offset.X), 0, slabs.Average(p => p.Offset.Z));
            var mid = slabs.Average(p => Vector3.Distance(p.Offset with { Y = 0 }, centre));
            var width = slabs[0].Size.Z - 0.3f;
            places.Add(new Place(PlaceKind.Ring, centre, new Vector2(mid - width / 2, mid + width / 2)));
        }
        if (road.Any(p => p.Size.X > 100 && p.Size.Z < 0.2f && p.Size.Y > 0.1f)) places.Add(new Place(PlaceKind.Tracks, Vector3.Zero, new Vector2(60, 2.6f)));
        foreach (var z in scene.FindAll("sendapeatonal"))
        {
            var xs = z.Model!.Parts.Select(p => p.Offset.X).ToList();
            var half = new Vector2((xs.Max() - xs.Min()) / 2 + 0.6f, z.Model.Parts[0].Size.Z / 2);
            places.Add(new Place(PlaceKind.Zebra, z.Position, z.Rotation.Y == 0 ? half : new Vector2(half.Y, half.X)));
        }
        if (scene.Get("lugar") is { } bay)
        {
            var parts = bay.Model!.Parts;
            places.Add(new Place(PlaceKind.ParkingGap, bay.Position, new Vector2(parts.Max(p => p.Offset.X), parts.Max(p => p.Offset.Z))));
        }
        if (scene.Get("parada") is { } stop) places.Add(new Place(PlaceKind.BusStop, stop.Position, new Vector2(0.8f, 1.7f)));
        if (scene.Get("hospital") is { } hospital) places.Add(new Place(PlaceKind.Hospital, hospital.Position - new Vector3(4.5f, 0, 0), new Vector2(1, 1)));

        var barrier = Barrier.None;
        if (scene.Get("barrera1") is { } b)
        {
            var angle = b.Descendant("brazo")!.Rotation.Z;
            barrier = angle > 60 ? Barrier.Up : angle < 5 ? Barrier.Down : Barrier.Lowering;
        }
        return new View(ask, [.. actors], [.. signs], light, line, barrier, [.. places]);
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_rules_applied_to_what_is_on_screen_give_the_answer_the_scene_marks_right(string template, int seed)
    {
        var (host, c) = Open(template, seed);
        var seen = SituationRules.Decide(Read(host, c, c.Staged.Drawn.Ask));
        Assert.NotNull(seen);
        Assert.Equal(c.Staged.Verdict.Answer, seen.Answer);
        Assert.Equal(c.Staged.Verdict.Order, seen.Order);

        // Answering right shows the rule in green and plays the right order; a wrong one first plays its own replay.
        var wrong = Enumerable.Range(0, c.Staged.Options.Length).FirstOrDefault(k => k != seen.Answer);
        host.Click("cmdopcion" + (wrong + 1));
        Assert.EndsWith(seen.Reason, c.textoregla.Text, StringComparison.Ordinal);
        Assert.Equal(Palette.Wrong, c.textoregla.Color);
        host.StepUntil(() => c.Playing == "bien", 3000);
        host.Click("cmdopcion" + (seen.Answer + 1));
        Assert.Equal(situac.Right + seen.Reason, c.textoregla.Text);
    }

    private static readonly string[] FixedFigures = ["barrera", "cruz", "semaforo"];

    private static IEnumerable<SceneObject> Subtree(SceneObject o) => o.Children.SelectMany(Subtree).Prepend(o);

    /// <summary>
    /// The corners of every part of the fixed figures a car could run into (barrier posts and their arms
    /// wherever they stand now, the crosses' posts, a traffic light), in the world.
    /// </summary>
    private static List<(string Name, Vector3 At)> FixedPoints(Scene scene)
    {
        var points = new List<(string, Vector3)>();
        foreach (var root in scene.Roots.Where(r => FixedFigures.Any(f => r.Name.StartsWith(f, StringComparison.Ordinal))))
        {
            foreach (var o in Subtree(root).Where(o => o.Model != null))
            {
                var world = o.WorldMatrix;
                foreach (var p in o.Model!.Parts)
                {
                    var turn = Matrix4x4.CreateFromYawPitchRoll(p.Rotation.Y * MathF.PI / 180, p.Rotation.X * MathF.PI / 180, p.Rotation.Z * MathF.PI / 180);
                    foreach (var (sx, sy, sz) in new[] { (-1, -1, -1), (-1, -1, 1), (-1, 1, -1), (-1, 1, 1), (1, -1, -1), (1, -1, 1), (1, 1, -1), (1, 1, 1), (0, 0, 0) })
                    {
                        var corner = Vector3.Transform(p.Size / 2 * new Vector3(sx, sy, sz), turn) + p.Offset;
                        points.Add((root.Name, Vector3.Transform(corner, world)));
                    }
                }
            }
        }
        return points;
    }

    /// <summary>How high a road user's model reaches above the ground.</summary>
    private static float Top(SceneObject o) => o.Position.Y + o.Model!.Parts.Max(p => p.Offset.Y + p.Size.Y / 2);

    [Theory]
    [MemberData(nameof(Draws))]
    public void No_two_road_users_touch_at_any_step_of_the_replays_on_screen(string template, int seed)
    {
        // Nor does any of them run into a fixed figure: a lowered barrier arm is as solid as a car.
        var (host, c) = Open(template, seed);
        var users = host.Scene!.Roots.Where(r => c.Players.ContainsKey(r.Name)).ToList();
        var half = c.Staged.Drawn.Actors.ToDictionary(a => a.Name, a => a.Half);
        var top = users.ToDictionary(u => u.Name, Top);
        for (var k = 0; k < c.Staged.Options.Length; k++)
        {
            host.Click("cmdopcion" + (k + 1));
            for (var step = 0; step < 3000 && !(c.Playing == "bien" && c.Players.Values.All(p => p.Finished)); step++)
            {
                host.StepFrame();
                for (var i = 0; i < users.Count; i++)
                {
                    for (var j = i + 1; j < users.Count; j++)
                    {
                        var (a, b) = (users[i], users[j]);
                        Assert.False(Footprint.Overlaps(a.Position, a.Rotation.Y, half[a.Name], b.Position, b.Rotation.Y, half[b.Name]),
                            $"{template} seed {seed} option {k + 1}: {a.Name} and {b.Name} touch in {c.Playing} at step {step}");
                    }
                }
                foreach (var (figure, p) in FixedPoints(host.Scene))
                {
                    foreach (var u in users)
                    {
                        Assert.False(p.Y < top[u.Name] && Footprint.Overlaps(u.Position, u.Rotation.Y, half[u.Name], p, 0, Vector2.Zero),
                            $"{template} seed {seed} option {k + 1}: {u.Name} runs into {figure} in {c.Playing} at step {step}");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void Mirrored_and_recoloured_draws_keep_the_answer_the_rules_give_them(string template, int seed)
    {
        // The same draw with its arms mirrored and its colours rotated: the rules must follow the picture.
        var t = SituationTemplates.Find(template)!;
        var d = SituationDraw.Draw(t, seed);
        var v = d.View();
        var mirrored = v with
        {
            Actors = [.. v.Actors.Select(a => a with { At = a.At with { X = -a.At.X }, Yaw = -a.Yaw, Blinker = a.Blinker switch { Blinker.Left => Blinker.Right, Blinker.Right => Blinker.Left, _ => a.Blinker } })],
            Signs = [.. v.Signs.Select(s => s with { At = s.At with { X = -s.At.X }, Yaw = -s.Yaw })],
            Places = [.. v.Places.Select(p => p with { At = p.At with { X = -p.At.X } })],
        };
        // Recoloured: every coloured car takes the next one's colour, so its name.
        var names = v.Actors.Where(a => a.Name.StartsWith("auto", StringComparison.Ordinal)).Select(a => a.Name).ToArray();
        string Recolour(string n) => Array.IndexOf(names, n) is var i and >= 0 ? names[(i + 1) % names.Length] : n;
        var renamed = v with { Actors = [.. v.Actors.Select(a => a with { Name = Recolour(a.Name) })] };
        var before = SituationRules.Decide(v)!;
        var recoloured = SituationRules.Decide(renamed)!;
        Assert.Equal(before.Answer, recoloured.Answer);
        Assert.Equal(before.Order.Select(Recolour), recoloured.Order);
        if (v.Ask != Ask.WhoFirst) return;
        // Mirrored, traffic would keep left: a car on the right now comes from the left, so the
        // right-hand rule turns round while the signs, the beacons and the zebra still decide alike.
        var m = SituationRules.Decide(mirrored);
        var decisive = before.Reason != SituationRules.RightHand;
        if (decisive) Assert.Equal(before.Order[0], m?.Order[0]);
        else Assert.NotEqual(before.Order[0], m?.Order[0]);
    }

    /// <summary>Situations whose answer the law gives outright, written out by hand.</summary>
    public static TheoryData<string, string[], string> Known => new()
    {
        { "right-hand rule", ["a@0,13@180", "b@13,-4.8@270"], "b" },
        { "left of the other goes second", ["a@0,13@180", "b@-13,4.8@90"], "a" },
        { "PARE beats the right", ["a@0,13@180", "b@13,-4.8@270:pare"], "a" },
        { "turning yields to oncoming", ["a@1.6,13@180:left", "b@-4.8,-13@0"], "b" },
        { "emergency first", ["a@4.8,13@180", "e@-13,4.8@90:beacon"], "e" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Known_situations_get_the_answer_the_law_gives(string what, string[] users, string first)
    {
        var actors = new List<Seen>();
        var signs = new List<Sign>();
        foreach (var u in users)
        {
            var parts = u.Split('@', ':');
            var xz = parts[1].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var at = new Vector3(xz[0], 0, xz[1]);
            var yaw = float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            var extra = parts.Length > 3 ? parts[3] : "";
            actors.Add(new Seen(parts[0], extra == "beacon" ? Kind.Emergency : Kind.Car, at, yaw, extra == "left" ? Blinker.Left : Blinker.None, extra == "beacon", true));
            var f = SituationRules.Forward(yaw);
            if (extra == "pare") signs.Add(new Sign(SignKind.Pare, at + new Vector3(f.X, 0, f.Y) * 4, yaw, at));
        }
        var v = SituationRules.Decide(new View(Ask.WhoFirst, [.. actors], [.. signs], null, null, Barrier.None, []));
        Assert.True(v?.Order[0] == first, what);
    }

    /// <summary>Roundabouts written out by hand: a ring of island 9 and outer edge 14.5 round the origin, going anticlockwise.</summary>
    public static TheoryData<string, string[], string, string> KnownRings => new()
    {
        // The car on the ring has the one entering on its right: the ring's rule, not the right-hand one.
        { "going round before entering", ["e@2,18@180", "c@-7.6,9@50"], "c", SituationRules.RingFirst },
        { "entering from the far arm", ["e@-2,-18@0", "c@7.6,-9@230"], "c", SituationRules.RingFirst },
        { "beacons before the ring's rule", ["e@2,18@180:beacon", "c@-7.6,9@50"], "e", SituationRules.EmergencyFirst },
        { "a sign before the ring's rule", ["e@2,18@180", "c@-7.6,9@50:ceda"], "e", SituationRules.SignCeda },
    };

    [Theory]
    [MemberData(nameof(KnownRings))]
    public void Known_roundabouts_get_the_answer_the_law_gives(string what, string[] users, string first, string reason)
    {
        var actors = new List<Seen>();
        var signs = new List<Sign>();
        foreach (var u in users)
        {
            var parts = u.Split('@', ':');
            var xz = parts[1].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var at = new Vector3(xz[0], 0, xz[1]);
            var yaw = float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            var extra = parts.Length > 3 ? parts[3] : "";
            actors.Add(new Seen(parts[0], extra == "beacon" ? Kind.Emergency : Kind.Car, at, yaw, Blinker.None, extra == "beacon", true));
            var f = SituationRules.Forward(yaw);
            if (extra == "ceda") signs.Add(new Sign(SignKind.Ceda, at + new Vector3(f.X, 0, f.Y) * 4, yaw, at));
        }
        var ring = new Place(PlaceKind.Ring, Vector3.Zero, new Vector2(9, 14.5f));
        var v = SituationRules.Decide(new View(Ask.WhoFirst, [.. actors], [.. signs], null, null, Barrier.None, [ring]));
        Assert.True(v?.Order[0] == first, what);
        Assert.Equal(reason, v.Reason);
        // Without the ring on screen the same two cars meet as at a crossroads: the one on the right goes.
        var plain = SituationRules.Decide(new View(Ask.WhoFirst, [.. actors], [.. signs], null, null, Barrier.None, []));
        if (reason == SituationRules.RingFirst) Assert.NotEqual(first, plain?.Order[0]);
    }

    public static TheoryData<int> Scenarios => [1, 2, 3, 4, 5];

    /// <summary>The priority puzzle read as a situation: its cars, their indicators and its painted signs give its own order.</summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_rules_model_gives_the_priority_puzzles_order(int n)
    {
        (string Car, char Code, string Button)[] cars = [("autoverde", '1', "cmdverde"), ("camioneta", '2', "cmdgris"), ("autorojo", '3', "cmdrojo"), ("autoamarillo", '4', "cmdamarillo")];
        var host = TestHost.Create();
        host.Load("otrasescenas");
        var p = host.Controller<priori>();
        host.Click("cmdsiguiente");
        while (p.Ocacion < n)
        {
            foreach (var ch in PriorityLayout.Order(p.Ocacion)) host.Click(cars[ch - '1'].Button);
            host.Click("cmdverificar");
            host.Click("cmdsiguiente");
            host.DismissAd();
        }
        // Each sign's front face (its first picture) stands turned a little towards the camera; the
        // nearest right angle is the heading of the lane it faces.
        var signs = host.Scene!.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal))
            .Select(r => r.Descendant("senal")?.Model?.Parts.FirstOrDefault(part => part.Texture is SignManifest.PuzzleStop or SignManifest.PuzzleYield))
            .OfType<Part>()
            .Select(part => new Sign(part.Texture == SignManifest.PuzzleStop ? SignKind.Pare : SignKind.Ceda, part.Offset, MathF.Round(part.Rotation.Y / 90) * 90, part.Offset)).ToArray();
        var lit = new bool[4];
        for (var s = 0; s < 80; s++)
        {
            host.StepFrame();
            lit[0] |= p.luzverde.Intensity > 0;
            lit[3] |= p.luzamarilla.Intensity > 0;
        }
        var seen = new List<Seen>();
        for (var i = 0; i < 4; i++)
        {
            if (!host.IsShown(cars[i].Button)) continue;
            var car = host.Scene.Get(cars[i].Car)!;
            seen.Add(new Seen(cars[i].Code.ToString(), Kind.Car, car.Position, car.Rotation.Y, lit[i] ? Blinker.Left : Blinker.None, false, true));
        }
        var v = SituationRules.Decide(new View(Ask.WhoFirst, [.. seen], signs, null, null, Barrier.None, []));
        Assert.NotNull(v);
        Assert.Equal(PriorityLayout.Order(n), string.Concat(v.Order));
    }
}
