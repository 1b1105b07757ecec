/*
 * Tests the crossroads puzzle by driving a headless scene host and measuring where cars, signs and
 * buttons stand. `At` solves its way to the scenario under test, so each test starts with that
 * scenario waiting for an answer. One test steps the solution animation and checks ground
 * rectangles for contact. Another turns the visible cars into `Seen` records with `Look` and ranks
 * them with `Yields`, without consulting the stored order until the final comparison. The others
 * project world points to the canvas. Cars are addressed by index throughout, and a car's code
 * minus '1' is its row in `Cars`.
 */
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.priority;
using Licencia.Signs;

namespace Licencia.Tests.Priority;

/// <summary>
/// The crossroads against the rules of the road: what stands on screen in each scenario gives its
/// expected order, and the solution drives the cars through in that order without touching.
/// </summary>
public class PriorityLayoutTests
{
    /// <summary>
    /// Row order matters: `Cars[c - '1']` turns a code into a row, so code '3' gives index 2, the
    /// `autorojo` row. The animation players and indicator flags below use the same indexes. `Half`
    /// holds half the width, then half the length, in world units.
    /// </summary>
    private static readonly (string Car, char Code, string Button, Vector2 Half)[] Cars =
    [
        ("autoverde", '1', "cmdverde", new(1.0f, 2.15f)),
        ("camioneta", '2', "cmdgris", new(1.0f, 2.4f)),
        ("autorojo", '3', "cmdrojo", new(1.0f, 2.15f)),
        ("autoamarillo", '4', "cmdamarillo", new(1.0f, 2.15f)),
    ];

    public static TheoryData<int> Scenarios => [1, 2, 3, 4, 5];

    /// <summary>
    /// Opens the scene, leaves the instructions and solves scenarios until `Ocacion` reaches n, so
    /// n = 3 takes two rounds. It returns before any car of scenario n is pressed. Callers can
    /// therefore press a complete sequence without a reset.
    /// </summary>
    private static (SceneHost Host, priori Puzzle) At(int n)
    {
        var host = TestHost.Create();
        host.Load("otrasescenas");
        var p = host.Controller<priori>();
        host.Click("cmdsiguiente");
        while (p.Ocacion < n)
        {
            foreach (var c in PriorityLayout.Order(p.Ocacion)) host.Click(Cars[c - '1'].Button);
            host.Click("cmdverificar");
            host.Click("cmdsiguiente");
            // Runs after every step forward, because an interstitial may cover the next scenario
            // and would otherwise still be up when the following buttons are clicked.
            host.DismissAd();
        }
        return (host, p);
    }

    private static SceneObject Car(SceneHost host, int i) => host.Scene!.Get(Cars[i].Car)!;

    /// <summary>Whether two rectangles on the ground (centre, heading, half width and length) overlap, by separating axes.</summary>
    private static bool Overlap(Vector3 a, float yawA, Vector2 ha, Vector3 b, float yawB, Vector2 hb)
    {
        // Gives the corners in order around the rectangle, so that neighbouring entries form its
        // edges; the edge loop below depends on it. With yaw 0, centre at the origin and half size
        // (1, 2.15), they are (1, 2.15), (-1, 2.15), (-1, -2.15) and (1, -2.15) in X and Z.
        Vector2[] Corners(Vector3 c, float yaw, Vector2 h)
        {
            var r = yaw * MathF.PI / 180;
            var f = new Vector2(MathF.Sin(r), MathF.Cos(r));
            var s = new Vector2(f.Y, -f.X);
            var o = new Vector2(c.X, c.Z);
            return [o + f * h.Y + s * h.X, o + f * h.Y - s * h.X, o - f * h.Y - s * h.X, o - f * h.Y + s * h.X];
        }
        var pa = Corners(a, yawA, ha);
        var pb = Corners(b, yawB, hb);
        foreach (var poly in new[] { pa, pb })
        {
            for (var i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                // The axis is perpendicular to the edge and left unnormalised: its length scales
                // both projections alike, so comparing them gives the same answer.
                var axis = new Vector2(-e.Y, e.X);
                var (minA, maxA) = (pa.Min(p => Vector2.Dot(p, axis)), pa.Max(p => Vector2.Dot(p, axis)));
                var (minB, maxB) = (pb.Min(p => Vector2.Dot(p, axis)), pb.Max(p => Vector2.Dot(p, axis)));
                // One axis with a gap proves the rectangles apart. Because of `<=`, rectangles
                // that merely share an edge do not count as overlapping.
                if (maxA <= minB || maxB <= minA) return false;
            }
        }
        return true;
    }

    private static readonly Vector2 Box = new(Crossroads.Half, Crossroads.Half);

    /// <summary>
    /// The crossing is a square centred on the world origin and aligned with the axes, hence the
    /// zero position and yaw. A car counts as inside as soon as any part of its rectangle enters.
    /// </summary>
    private static bool InBox(SceneObject car, Vector2 half) => Overlap(car.Position, car.Rotation.Y, half, Vector3.Zero, 0, Box);

    private static bool InView(Vector3 p)
    {
        var s = PriorityScene.Project(p);
        var d = p - PriorityLayout.Camera;
        // A perspective divide can place a point behind the camera within the canvas limits, so
        // the canvas test alone is not enough; the point must also lie on the camera's forward
        // side.
        var ahead = Vector3.Dot(d, CameraRig.Forward(CameraRig.LookAngles(PriorityLayout.Camera, PriorityLayout.Target))) > 0;
        return ahead && s.X is > 0 and < Ui.CanvasWidth && s.Y is > 0 and < Ui.CanvasHeight;
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_solution_crosses_one_car_at_a_time_in_the_expected_order_without_touching(int n)
    {
        var (host, p) = At(n);
        var order = PriorityLayout.Order(n);
        for (var i = 0; i < 4; i++)
        {
            var takesPart = order.Contains(Cars[i].Code);
            // Every car has to start outside the crossing, otherwise its first step would be
            // recorded as an entry and spoil the order collected below.
            Assert.False(InBox(Car(host, i), Cars[i].Half));
            Assert.Equal(takesPart, InView(Car(host, i).Position));
        }

        // Headings are saved before the animation starts, since the turn check at the end needs
        // the difference from them.
        var startYaw = Enumerable.Range(0, 4).Select(i => Car(host, i).Rotation.Y).ToArray();
        foreach (var c in order) host.Click(Cars[c - '1'].Button);
        host.Click("cmdverificar");
        // An indicator is dark half of the time, so each flag collects any lit step over the whole
        // run. Only indexes 0 and 3 are ever set, from the two lights the puzzle exposes.
        var blinked = new bool[4];
        var entered = new List<char>();
        var inside = new bool[4];
        var players = new[] { p.clipverde!, p.clipgris!, p.cliproj!, p.clipamarillo! };
        // The step limit ends the loop if a clip never finishes; the assertion after the loop then
        // reports it.
        for (var step = 0; step < 5000 && !players.All(a => a.Finished); step++)
        {
            host.StepFrame();
            blinked[0] |= p.luzverde!.Intensity > 0;
            blinked[3] |= p.luzamarilla!.Intensity > 0;
            var inBox = 0;
            for (var i = 0; i < 4; i++)
            {
                var now = InBox(Car(host, i), Cars[i].Half);
                // Records only the change from outside to inside. A car that left and came back
                // would add its code twice and fail the order comparison.
                if (now && !inside[i]) entered.Add(Cars[i].Code);
                inside[i] = now;
                if (now) inBox++;
                // Starting at i + 1 checks each pair once, six pairs for four cars, including cars
                // that take no part in the scenario.
                for (var j = i + 1; j < 4; j++)
                {
                    var a = Car(host, i);
                    var b = Car(host, j);
                    Assert.False(Overlap(a.Position, a.Rotation.Y, Cars[i].Half, b.Position, b.Rotation.Y, Cars[j].Half),
                        $"scenario {n}: {Cars[i].Car} and {Cars[j].Car} touch at step {step}");
                }
            }
            Assert.True(inBox <= 1, $"scenario {n}: {inBox} cars in the crossing at step {step}");
        }
        Assert.True(players.All(a => a.Finished));
        Assert.Equal(order, new string([.. entered]));
        for (var i = 0; i < 4; i++)
        {
            // Every car that crossed has driven out of view; the ones that blinked turned on the way.
            Assert.False(InView(Car(host, i).Position), $"{Cars[i].Car} is still in view");
            if (!order.Contains(Cars[i].Code)) continue;
            // The remainder brings the difference into -180 to 180 degrees, so wrapping past 360
            // does not distort it: from 350 to 80 the raw difference is -270, which becomes 90 and
            // counts as a turn.
            var turned = MathF.Abs(MathF.IEEERemainder(Car(host, i).Rotation.Y - startYaw[i], 360)) > 45;
            // For `camioneta` and `autorojo` the blink flag stays false, so this also demands that
            // they drive straight through whenever they take part.
            Assert.True(blinked[i] == turned, $"scenario {n}: {Cars[i].Car} blinked {blinked[i]}, turned {turned}");
        }
    }

    /// <summary>What the learner sees of one car: where it waits, where it heads, its sign and its indicator.</summary>
    private sealed record Seen(char Code, Vector3 At, float Yaw, bool Sign, bool Turns);

    private static List<Seen> Look(SceneHost host, priori p, int n)
    {
        // Signs are found by the texture on their parts, not by object name, so the deduction
        // rests on what is painted on them. The part offsets are compared with car positions as
        // world coordinates.
        var markings = host.Scene!.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal))
            .SelectMany(r => r.Descendant("senal")?.Model?.Parts ?? [])
            .Where(part => part.Texture is SignManifest.PuzzleStop or SignManifest.PuzzleYield)
            .Select(part => part.Offset).ToList();
        var lit = new bool[4];
        // Eighty steps of 0.02 s make 1.6 s, longer than a full blink of about one second, so a
        // working indicator is lit at least once whatever its phase at the start.
        for (var s = 0; s < 80; s++)
        {
            host.StepFrame();
            lit[0] |= p.luzverde!.Intensity > 0;
            lit[3] |= p.luzamarilla!.Intensity > 0;
        }
        var seen = new List<Seen>();
        for (var i = 0; i < 4; i++)
        {
            var car = Car(host, i);
            // Cars parked out of view are left out, so they neither yield nor block anyone in the
            // deduction.
            if (!InView(car.Position)) continue;
            Assert.True(host.IsShown(Cars[i].Button), $"scenario {n}: {Cars[i].Car} is in view without its button");
            // Heights are dropped on both sides, so the limit of 6 is a distance along the ground
            // and the sign's mounting height has no effect.
            var sign = markings.Any(m => Vector3.Distance(new Vector3(m.X, 0, m.Z), car.Position with { Y = 0 }) < 6);
            seen.Add(new Seen(Cars[i].Code, car.Position, car.Rotation.Y, sign, lit[i]));
        }
        return seen;
    }

    /// <summary>
    /// Heading as a unit vector in X and Z: yaw 0 gives (0, 1) and yaw 90 gives (1, 0).
    /// </summary>
    private static Vector2 Flat(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), MathF.Cos(yaw * MathF.PI / 180));

    /// <summary>
    /// Whether <paramref name="a"/> must let <paramref name="b"/> go first: a sign yields to traffic
    /// without one; a car that turns across the way of an oncoming car that goes straight yields to
    /// it; otherwise a car yields to the one that comes from its right.
    /// </summary>
    private static bool Yields(Seen a, Seen b)
    {
        // Signs decide only when exactly one of the two cars has one. With both or neither signed,
        // the pair falls through to the direction rules.
        if (a.Sign != b.Sign) return a.Sign;
        var fa = Flat(a.Yaw);
        var fb = Flat(b.Yaw);
        var oncoming = Vector2.Dot(fa, fb) < -0.9f;
        // Oncoming pairs are settled here and never reach the right-hand rule. If both turn or
        // both go straight, neither yields to the other.
        if (oncoming) return a.Turns && !b.Turns;
        // Heading fa, a driver's right is fa turned clockwise seen from above.
        var right = new Vector2(-fa.Y, fa.X);
        // Measures b's direction from the origin, the centre of the crossing. With a heading (0,
        // 1), its right is (-1, 0); a car waiting at X = -10, Z = 0 and heading (1, 0) gives 1 for
        // that side and 0 between headings, so a yields.
        var fromB = Vector2.Normalize(new Vector2(b.At.X, b.At.Z));
        return MathF.Abs(Vector2.Dot(fa, fb)) < 0.1f && Vector2.Dot(fromB, right) > 0.9f;
    }

    /// <summary>
    /// Rebuilds the order by elimination. Each round must leave exactly one car that yields to
    /// nobody still waiting: none would be a deadlock, and several would make the expected order
    /// ambiguous.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_rules_of_the_road_applied_to_what_is_on_screen_give_the_expected_order(int n)
    {
        var (host, p) = At(n);
        var left = Look(host, p, n);
        var order = "";
        while (left.Count > 0)
        {
            var free = left.Where(a => !left.Any(b => b != a && Yields(a, b))).ToList();
            Assert.True(free.Count == 1, $"scenario {n}: after \"{order}\" the free cars are \"{string.Concat(free.Select(f => f.Code))}\"");
            order += free[0].Code;
            // Removing the car also removes its claim on the others, which can free the next one,
            // and it guarantees that the loop ends.
            left.Remove(free[0]);
        }
        Assert.Equal(PriorityLayout.Order(n), order);
    }

    [Fact]
    public void Each_car_button_stands_beside_its_car_without_hiding_it()
    {
        // Scenario 5 is used because all four cars and their buttons are on show there.
        var (host, _) = At(5);
        var buttons = Cars.Select(c => host.ShownButton(c.Button)).ToList();
        for (var i = 0; i < 4; i++)
        {
            // The lift of 0.8 aims at the body of the car instead of the ground beneath it.
            var car = PriorityScene.Project(Car(host, i).Position + new Vector3(0, 0.8f, 0));
            var b = Ui.CanvasCenter(buttons[i]);
            var half = buttons[i].Rect!.Size / 2;
            var covers = MathF.Abs(car.X - b.X) < half.X && MathF.Abs(car.Y - b.Y) < half.Y;
            Assert.False(covers, $"{Cars[i].Button} covers its car");
            Assert.True(Vector2.Distance(car, new Vector2(b.X, b.Y)) < 230, $"{Cars[i].Button} is far from its car");
            // Its place number shows right over the car.
            var marker = Ui.CanvasCenter(host.Scene!.Get("img" + Cars[i].Code)!);
            Assert.True(Vector2.Distance(car, new Vector2(marker.X, marker.Y)) < 80, $"img{Cars[i].Code} is not over its car");
            for (var j = 0; j < 4; j++)
            {
                if (j == i) continue;
                var other = PriorityScene.Project(Car(host, j).Position);
                Assert.False(MathF.Abs(other.X - b.X) < half.X && MathF.Abs(other.Y - b.Y) < half.Y, $"{Cars[i].Button} covers {Cars[j].Car}");
            }
        }
    }

    /// <summary>Where a world point shows on the canvas in a window of this size, as the window draws the scene.</summary>
    private static Vector2 OnCanvas(SceneHost host, Vector3 p, int w, int h)
    {
        var cam = WorldPass.ViewCamera(host.Scene!.MainCamera!, w, h);
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FovY * MathF.PI / 180, w / (float)h, 0.01f, 1000);
        var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
        // Clip coordinates run from -1 to 1 with Y upwards, while pixels run down from the top
        // left. In a 1280x720 window, (0, 0) becomes (640, 360) and (1, 1) becomes (1280, 0).
        var screen = new Vector2((clip.X / clip.W + 1) / 2 * w, (1 - clip.Y / clip.W) / 2 * h);
        var (scale, origin) = Renderer.Fit(w, h);
        // Undoes the scale and offset with which the canvas is fitted into the window, so results
        // from different windows can be compared.
        return (screen - origin) / scale;
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 }, { 1280, 1024 }, { 1024, 1024 }, { 640, 480 }, { 800, 1000 }, { 2560, 1080 }, { 640, 360 }, { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Buttons_and_place_numbers_stay_with_their_cars_at_any_window_shape(int w, int h)
    {
        var (host, _) = At(5);
        for (var i = 0; i < 4; i++)
        {
            var car = Car(host, i).Position + new Vector3(0, 0.8f, 0);
            // The layout's projection is what a 16:9 window shows...
            Assert.True(Vector2.Distance(PriorityScene.Project(car), OnCanvas(host, car, 1280, 720)) < 1, $"{Cars[i].Car} at 1280x720");
            // ...and the car keeps that place on the canvas, with its button and marker, in this window.
            var seen = OnCanvas(host, car, w, h);
            Assert.True(Vector2.Distance(PriorityScene.Project(car), seen) < 1, $"{Cars[i].Car} drifts to {seen} in {w}x{h}");
        }
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Every_sign_stands_upright_facing_its_lane_readable_and_clear_of_every_label(int n)
    {
        var (host, _) = At(n);
        var heads = new Dictionary<string, Vehicle>
        {
            ["ceda(Clone)"] = Vehicle.Green, ["pare(Clone)"] = Vehicle.Grey, ["pareamarillo(Clone)"] = Vehicle.Yellow,
            ["cedarojo(Clone)"] = Vehicle.Red, ["cedaamarillo(Clone)"] = Vehicle.Yellow,
        };
        var signs = host.Scene!.Roots.Where(r => heads.ContainsKey(r.Name)).ToList();
        // Scenario 1 has no signs, so for it this count is the whole check and the loop below does
        // not run.
        Assert.Equal(n switch { 1 => 0, 2 => 2, 3 => 1, 4 => 2, _ => 2 }, signs.Count);
        var canvas = host.Scene.Get("pantalla")!;
        // The trailing slash limits the match to descendants of the canvas and keeps out an object
        // whose path merely begins with the same text.
        var covers = host.Scene.All().Where(o => o != canvas && o.ShownInHierarchy && o.Rect != null && o.Path.StartsWith(canvas.Path + "/", StringComparison.Ordinal)).ToList();
        foreach (var sign in signs)
        {
            var v = heads[sign.Name];
            var faces = sign.Descendant("senal")!.Model!.Parts.Where(p => p.Texture != null).ToList();
            Assert.All(faces, f => Assert.Equal(0, f.Rotation.X));
            // The front looks back along the lane, at the cars coming to the stop line.
            var toLane = -Flat3(PriorityLayout.Heading(v));
            // A face looks opposite to its own yaw, hence the minus sign. `Single` throws unless
            // exactly one textured face looks towards the lane.
            var front = faces.Single(f => Vector3.Dot(-Flat3(f.Rotation.Y), toLane) > 0);
            Assert.True(Vector3.Dot(-Flat3(front.Rotation.Y), toLane) > MathF.Cos(60 * MathF.PI / 180), $"{sign.Name} is turned away from its lane");
            var post = PriorityLayout.SignPost(v);
            // One of its faces stands square enough to the camera to read.
            var toCamera = Vector3.Normalize((PriorityLayout.Camera - post) with { Y = 0 });
            // The absolute value accepts either side of the sign towards the camera; 0.6 allows
            // about 53 degrees away from square.
            Assert.True(MathF.Abs(Vector3.Dot(Flat3(front.Rotation.Y), toCamera)) > 0.6f, $"{sign.Name} is seen edge-on");
            Assert.True(Vector2.Distance(new(front.Offset.X, front.Offset.Z), new(post.X, post.Z)) < 0.2f, $"{sign.Name} is off its post");
            var toCar = PriorityLayout.WaitingSpot(v) - post;
            Assert.True(Vector3.Dot(Vector3.Normalize(toCar with { Y = 0 }), -Flat3(PriorityLayout.Heading(v))) > 0.5f, $"{sign.Name} is not beside its lane");
            // Readable: tall enough on screen, and no panel or button of the canvas over it or its post.
            var top = PriorityScene.Project(front.Offset + new Vector3(0, front.Size.Y / 2, 0));
            var bottom = PriorityScene.Project(front.Offset - new Vector3(0, front.Size.Y / 2, 0));
            // Canvas Y grows downwards, so the lower edge has the larger value and the difference
            // is a positive height.
            Assert.True(bottom.Y - top.Y > 36, $"{sign.Name} is {bottom.Y - top.Y} px tall");
            foreach (var point in new[] { top, bottom, PriorityScene.Project(front.Offset), PriorityScene.Project(post + new Vector3(0, 0.8f, 0)) })
            {
                var over = covers.FirstOrDefault(o => Inside(OnScreen.Rect(o), point));
                Assert.True(over == null, $"{over?.Name} covers {sign.Name} at {point}");
            }
        }
    }

    private static Vector3 Flat3(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));

    /// <summary>
    /// Points exactly on the border count as outside, so a panel that only touches a sign point
    /// does not cover it.
    /// </summary>
    private static bool Inside((float L, float T, float R, float B) r, Vector2 p) => p.X > r.L && p.X < r.R && p.Y > r.T && p.Y < r.B;
}
