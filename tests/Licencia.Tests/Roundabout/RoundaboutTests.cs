/*
 * Drives the roundabout scene in a headless host and checks its controller, buttons, camera and
 * cars against tables. Each test opens its own host. Sequences of clicks and keys are played with
 * frames stepped in between, and the state reached is compared with a table row. The car tests
 * play a state on one car's player or open a lesson, sample poses step by step, and turn each pose
 * into four ground corners for the road, view and contact checks. A state has to be playing before
 * its poses are sampled, because the number of steps comes from its duration.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.roundabout;

namespace Licencia.Tests.Roundabout;

/// <summary>The roundabout lessons: the state table through presses and keys, and what the cars do in each state.</summary>
public class RoundaboutTests
{
    /// <summary>
    /// The names whose visibility is compared with a row's Shown. The comparison covers exactly
    /// these, so a new lesson control has to be added here before a row can expect it or notice it
    /// showing wrongly.
    /// </summary>
    private static readonly string[] Watched =
        ["cmdmancor", "cmdmaninc", "cmdden", "cmding", "imgpanel", "imgfondo", "cmdmancors", "cmdanteriormancor", "cmdvolver2"];

    /// <summary>
    /// What shows while no lesson is open, both at load and after cmdvolver2.
    /// </summary>
    private const string List = "cmdmancor cmdmaninc cmdden cmding imgpanel";

    /// <summary>
    /// Press sequences from the load and the state they reach. A token "k:X" is the key X
    /// ("Left", "Right", "1" to "4"); any other token is a click on the button of that name.
    /// Camera null means no camera state has been played.
    /// </summary>
    public static TheoryData<StateRow> Rows => new()
    {
        new("", 0, 1, null, "blancofuera", "rojofuera", List, null),
        new("cmdmancor", 1, 1, "camararotonda2", "maniobracorrecta1", "rojofuera", "imgfondo cmdmancors cmdvolver2", rotond.CorrectText),
        new("cmdmancor cmdmancors", 1, 2, "camararotonda2", "maniobracorrecta2", "rojofuera", "imgfondo cmdmancors cmdanteriormancor cmdvolver2", rotond.CorrectText),
        new("cmdmancor cmdmancors cmdmancors", 1, 3, "camararotonda2", "maniobracorrecta3", "rojofuera", "imgfondo cmdanteriormancor cmdvolver2", rotond.CorrectText3),
        new("cmdmancor cmdmancors cmdmancors cmdanteriormancor", 1, 2, "camararotonda2", "maniobracorrecta2", "rojofuera", "imgfondo cmdmancors cmdanteriormancor cmdvolver2", rotond.CorrectText),
        new("cmdmancor cmdmancors cmdanteriormancor", 1, 1, "camararotonda2", "maniobracorrecta1", "rojofuera", "imgfondo cmdmancors cmdvolver2", rotond.CorrectText),
        new("cmdmaninc", 2, 1, "camararotonda2", "blancofuera", "maniobraincorrecta1", "imgfondo cmdmancors cmdvolver2", rotond.IncorrectText1),
        new("cmdmaninc cmdmancors", 2, 2, "camararotonda2", "blancofuera", "maniobraincorrecta2", "imgfondo cmdanteriormancor cmdvolver2", rotond.IncorrectText2),
        new("cmdmaninc cmdmancors cmdanteriormancor", 2, 1, "camararotonda2", "blancofuera", "maniobraincorrecta1", "imgfondo cmdmancors cmdvolver2", rotond.IncorrectText1),
        new("cmdden", 3, 1, "camararotonda2", "prioridadenrotondablanco", "prioridadenrotonda", "imgfondo cmdvolver2", rotond.PriorityInsideText),
        new("cmding", 4, 1, "camararotonda2", "prioridadingresoblanco", "prioridadingresorojo", "imgfondo cmdvolver2", rotond.PriorityEnteringText),
        new("cmdmancor cmdmancors cmdmancors cmdvolver2", 0, 1, "camararotonda1", "blancofuera", "rojofuera", List, null),
        // Reopening after paging starts again at page 1, with the next button only.
        new("cmdmancor cmdmancors cmdmancors cmdvolver2 cmdmancor", 1, 1, "camararotonda2", "maniobracorrecta1", "rojofuera", "imgfondo cmdmancors cmdvolver2", rotond.CorrectText),
        new("cmdmaninc cmdmancors cmdvolver2 cmdmaninc", 2, 1, "camararotonda2", "blancofuera", "maniobraincorrecta1", "imgfondo cmdmancors cmdvolver2", rotond.IncorrectText1),
        new("cmdmaninc cmdmancors cmdvolver2 cmdmancor cmdmancors", 1, 2, "camararotonda2", "maniobracorrecta2", "rojofuera", "imgfondo cmdmancors cmdanteriormancor cmdvolver2", rotond.CorrectText),
        new("cmdden cmdvolver2 cmding", 4, 1, "camararotonda2", "prioridadingresoblanco", "prioridadingresorojo", "imgfondo cmdvolver2", rotond.PriorityEnteringText),
        // Keys: 1 to 4 open the lessons by their place in the list, Left and Right page.
        new("k:1 k:Right k:Right", 1, 3, "camararotonda2", "maniobracorrecta3", "rojofuera", "imgfondo cmdanteriormancor cmdvolver2", rotond.CorrectText3),
        new("k:1 k:Right k:Right k:Right k:Left", 1, 2, "camararotonda2", "maniobracorrecta2", "rojofuera", "imgfondo cmdmancors cmdanteriormancor cmdvolver2", rotond.CorrectText),
        new("k:2 k:Right k:Left k:Left", 2, 1, "camararotonda2", "blancofuera", "maniobraincorrecta1", "imgfondo cmdmancors cmdvolver2", rotond.IncorrectText1),
        new("k:3 k:Right k:1", 3, 1, "camararotonda2", "prioridadenrotondablanco", "prioridadenrotonda", "imgfondo cmdvolver2", rotond.PriorityInsideText),
        new("k:Right k:Left k:4", 4, 1, "camararotonda2", "prioridadingresoblanco", "prioridadingresorojo", "imgfondo cmdvolver2", rotond.PriorityEnteringText),
    };

    /// <summary>
    /// Gives each test a fresh host with the scene loaded, so no page, camera state or car pose
    /// carries over from another test.
    /// </summary>
    private static (SceneHost Host, rotond C) Open()
    {
        var host = TestHost.Create();
        host.Load("rotonda");
        return (host, host.Controller<rotond>());
    }

    /// <summary>
    /// Plays a row's tokens in order. An empty string yields no tokens, which is how the load row
    /// checks the scene untouched.
    /// </summary>
    private static void Run(SceneHost host, string presses)
    {
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!p.StartsWith("k:", StringComparison.Ordinal))
            {
                host.Click(p);
            }
            else if (p == "k:Left" || p == "k:Right")
            {
                host.Key(p == "k:Left" ? NavKey.Left : NavKey.Right);
            }
            else
            {
                // Turns the digit into a place counted from zero: "k:1" gives 0 and "k:4" gives 3.
                host.PressAnswerAt(p[2] - '1');
            }
            // Frames run after each press, the last one included, so the next press and the final
            // checks meet a scene that has moved on from the click.
            host.StepFrames(5);
        }
    }

    /// <summary>
    /// Checks the controller's numbers, the state each player is in, the visible controls and the
    /// caption together, so a press that changes only some of them fails its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Presses_reach_the_state_of_the_table(StateRow row)
    {
        var (host, c) = Open();
        Run(host, row.Presses);

        Assert.Equal(row.Pantalla, c.Pantalla);
        Assert.Equal(row.Ocacion, c.Ocacion);
        Assert.Equal(row.Camera, c.clipcamara!.State);
        Assert.Equal(row.White, c.clipblanco!.State);
        Assert.Equal(row.Red, c.cliprojo!.State);
        // Both sides are sorted, so the order of names in a row is free, but the set must match
        // exactly: an extra visible control fails just as a missing one does.
        Assert.Equal(row.Shown.Split(' ').Order(), Watched.Where(host.IsShown).Order());
        // Rows that end in the list view carry a null text, and the caption is then not compared.
        if (row.Text != null) Assert.Equal(row.Text, c.textofondo!.Text);
        // The strip stays folded through all of it.
        Assert.Equal(["cmdabajo"], new[] { "cmdabajo", "cmdarriba", "cmdsonido", "cmdsonidooff", "cmdsalir", "cmdvolver1", "panelsalir" }.Where(host.IsShown));
    }

    [Fact]
    public void The_list_view_at_load_is_the_pose_the_camera_returns_to()
    {
        var (host, c) = Open();
        var cam = host.Scene!.MainCamera!;
        // Vector3 is a value type, so these stay the load pose while the camera moves.
        var (pos, rot) = (cam.Position, cam.Rotation);
        Run(host, "cmdmancor");
        // Leaves time for the camera's move to end. With only the five frames Run gives, the pose
        // compared would be one on the way.
        host.StepFrames(200);
        Assert.True(Vector3.Distance(pos, cam.Position) > 5, "the lesson view stands somewhere else");
        Run(host, "cmdvolver2");
        host.StepFrames(200);
        Assert.Equal("camararotonda1", c.clipcamara!.State);
        // Rotation is compared angle by angle, so coming back a full turn away, 360 instead of 0,
        // would fail although it looks the same.
        Assert.True(Vector3.Distance(pos, cam.Position) < 1e-3f && Vector3.Distance(rot, cam.Rotation) < 1e-3f);
    }

    [Fact]
    public void The_strip_back_button_returns_to_the_menu_with_its_return_entrance()
    {
        var (host, _) = Open();
        // cmdvolver1 is hidden while the strip is folded, so the strip has to be opened before the
        // button can be pressed.
        host.Click("cmdabajo");
        host.Click("cmdvolver1");
        Assert.Equal("menu", host.Scene!.Name);
        Assert.Equal(1, host.Settings.GetInt(SettingKeys.traeranimacion));
    }

    // The cars

    private const float HalfWidth = 0.98f;
    /// <summary>
    /// Half sizes measured from the car's position, giving a footprint of 1.96 by 4.3. Corners
    /// builds on them, so the road, view and contact checks all shift if they change.
    /// </summary>
    private const float HalfLength = 2.15f;

    /// <summary>One car's pose on every step of a state, from its start to its end.</summary>
    private static List<(Vector3 Pos, float Yaw, bool Lit)> Drive(SceneHost host, AnimationPlayer player)
    {
        var car = player.Owner;
        var light = car.Descendant(RoundaboutClips.Indicator)!;
        // The extra step makes room for the end pose, since a pose is taken before each frame. A
        // 10 second state at 0.02 seconds a step gives 501 poses, from time 0 to time 10.
        var steps = (int)MathF.Ceiling(player.Current!.Duration / host.StepDuration) + 1;
        var poses = new List<(Vector3, float, bool)>();
        for (var i = 0; i < steps; i++)
        {
            // The indicator is read from its scale: above 0.5 counts as lit, anything smaller as
            // dark.
            poses.Add((car.Position, car.Rotation.Y, light.Scale.X > 0.5f));
            host.StepFrame();
        }
        return poses;
    }

    /// <summary>
    /// The car's footprint on the ground, with yaw in degrees: 0 faces +Z and 90 faces +X. The
    /// order is front pair, then rear pair, each with the +side corner first. Overlap takes its
    /// edges from corners 0, 1 and 2, so the order must hold.
    /// </summary>
    private static Vector3[] Corners(Vector3 p, float yaw)
    {
        var a = yaw * MathF.PI / 180f;
        var fwd = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        return [p + fwd * HalfLength + side * HalfWidth, p + fwd * HalfLength - side * HalfWidth, p - fwd * HalfLength + side * HalfWidth, p - fwd * HalfLength - side * HalfWidth];
    }

    /// <summary>
    /// Pairs each car state that the press table names with the player that runs it, the parked
    /// ones included. A new state needs a row here to have its path checked against the road.
    /// </summary>
    public static TheoryData<string, string> CarStates => new()
    {
        { "clipblanco", "blancofuera" },
        { "clipblanco", "maniobracorrecta1" },
        { "clipblanco", "maniobracorrecta2" },
        { "clipblanco", "maniobracorrecta3" },
        { "clipblanco", "prioridadenrotondablanco" },
        { "clipblanco", "prioridadingresoblanco" },
        { "cliprojo", "rojofuera" },
        { "cliprojo", "maniobraincorrecta1" },
        { "cliprojo", "maniobraincorrecta2" },
        { "cliprojo", "prioridadenrotonda" },
        { "cliprojo", "prioridadingresorojo" },
    };

    /// <summary>
    /// Any name other than "clipblanco" gives the red car's player, so a misspelt name in a table
    /// would quietly test the wrong car.
    /// </summary>
    private static AnimationPlayer Player(rotond c, string field) => field == "clipblanco" ? c.clipblanco! : c.cliprojo!;

    /// <summary>The road check itself, on points whose answer is plain from the layout.</summary>
    [Theory]
    [InlineData(0, 0, false)] // the island's centre
    [InlineData(8.5f, 0, false)] // the island, just inside its kerb
    [InlineData(10.8f, 0, true)] // the inner lane
    [InlineData(0, -14.4f, true)] // the outer lane
    [InlineData(13, 13, false)] // the lawn between two approaches, just off the ring
    [InlineData(2, 40, true)] // an approach's entry lane
    [InlineData(-3.9f, -60, true)] // an approach, by its edge
    [InlineData(4.5f, 60, false)] // just past an approach's edge
    [InlineData(30, 30, false)] // a corner lot
    public void The_road_is_the_ring_and_the_approaches(float x, float z, bool road) =>
        Assert.Equal(road, RoundaboutLayout.Ring.OnRoad(new Vector3(x, 0, z)));

    /// <summary>
    /// Plays the state straight on its player, without opening the lesson, and tests the four
    /// corners at every step. Checking the centre alone would let a wheel cross a kerb unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarStates))]
    public void The_car_stays_on_the_road_all_through_its_state(string player, string state)
    {
        var (host, c) = Open();
        var p = Player(c, player);
        p.Play(state);
        var ring = RoundaboutLayout.Ring;
        var step = 0;
        foreach (var (pos, yaw, _) in Drive(host, p))
        {
            foreach (var corner in Corners(pos, yaw))
            {
                Assert.True(ring.OnRoad(corner), $"{state}: at step {step} a corner of the car stands off the road at {corner}");
            }
            step++;
        }
    }

    /// <summary>
    /// Projects the parked car into the list and lesson poses by calculation, so the camera never
    /// has to be moved there.
    /// </summary>
    [Theory]
    [InlineData("blancofuera")]
    [InlineData("rojofuera")]
    public void A_parked_car_is_out_of_both_views(string state)
    {
        var (host, c) = Open();
        var p = state == "blancofuera" ? c.clipblanco! : c.cliprojo!;
        p.Play(state);
        // One frame has to run so that the state just played sets the car's pose; otherwise the
        // corners could be those from before it.
        host.StepFrame();
        var fov = host.Scene!.MainCamera!.Camera!.Fov;
        foreach (var pose in new[] { RoundaboutLayout.ListView, RoundaboutLayout.LessonView })
        {
            foreach (var corner in Corners(p.Owner.Position, p.Owner.Rotation.Y))
            {
                Assert.False(InView(pose, fov, corner + new Vector3(0, 0.7f, 0)), $"{state} shows in the view from {pose.Eye}");
            }
        }
    }

    /// <summary>
    /// Whether a point falls inside a 16:9 view from the pose, taking the field of view as the
    /// vertical angle. With 60 degrees and a point 10 ahead, the limits are about 5.77 up or down
    /// and 10.26 to either side. The pose must not look straight up or down, as the right vector
    /// would then have no direction.
    /// </summary>
    private static bool InView(RoundaboutLayout.Pose pose, float fovDeg, Vector3 point)
    {
        var fwd = Vector3.Normalize(pose.Target - pose.Eye);
        var right = Vector3.Normalize(Vector3.Cross(fwd, Vector3.UnitY));
        var up = Vector3.Cross(right, fwd);
        var d = point - pose.Eye;
        var z = Vector3.Dot(d, fwd);
        // A point behind the eye has to be dropped here: the absolute values below would otherwise
        // count it as visible.
        if (z <= 0) return false;
        var tanV = MathF.Tan(fovDeg / 2 * MathF.PI / 180f);
        return MathF.Abs(Vector3.Dot(d, up) / z) <= tanV && MathF.Abs(Vector3.Dot(d, right) / z) <= tanV * 16f / 9f;
    }

    /// <summary>Distance from the roundabout's centre on the ground.</summary>
    private static float Radius(Vector3 p) => new Vector2(p.X, p.Z).Length();

    /// <summary>Which ring lane a point lies on: 0 inner, 1 outer.</summary>
    private static int Lane(Vector3 p) => Radius(p) < RoundaboutLayout.Ring.IslandRadius + RoundaboutLayout.Ring.LaneWidth ? 0 : 1;

    /// <summary>
    /// The last two columns are the lanes expected after entering and before leaving, numbered as
    /// Lane returns them. maniobracorrecta3, for example, enters on the inner lane (0) and leaves
    /// from the outer one (1).
    /// </summary>
    [Theory]
    [InlineData("clipblanco", "maniobracorrecta1", 1, 1)]
    [InlineData("clipblanco", "maniobracorrecta2", 1, 1)]
    [InlineData("clipblanco", "maniobracorrecta3", 0, 1)]
    [InlineData("cliprojo", "maniobraincorrecta1", 0, 0)]
    public void Each_manoeuvre_enters_and_leaves_from_its_lane_with_the_indicator_before_the_exit(string player, string state, int entryLane, int exitLane)
    {
        var (host, c) = Open();
        var p = Player(c, player);
        p.Play(state);
        var drive = Drive(host, p);
        var outer = RoundaboutLayout.Ring.OuterRadius;
        // The first and last poses with the car's centre more than 1 inside the ring's outer edge.
        // A search that finds nothing gives -1, so the assertion below also requires a start
        // outside the ring. The offsets of 100 and 75 used later count steps of 0.02 seconds.
        var inAt = drive.FindIndex(x => Radius(x.Pos) < outer - 1);
        var outAt = drive.FindLastIndex(x => Radius(x.Pos) < outer - 1);
        Assert.True(inAt > 0 && outAt > inAt, $"{state} never goes round the ring");

        // Two seconds after coming in, and a second and a half before going out.
        Assert.Equal(entryLane, Lane(drive[inAt + 100].Pos));
        Assert.Equal(exitLane, Lane(drive[outAt - 75].Pos));

        // Round anticlockwise seen from above: the heading from the centre only grows.
        for (var i = inAt + 1; i <= outAt; i++)
        {
            var a0 = MathF.Atan2(drive[i - 1].Pos.X, drive[i - 1].Pos.Z);
            var a1 = MathF.Atan2(drive[i].Pos.X, drive[i].Pos.Z);
            // Brings the change of heading into -180 to 180 degrees, so crossing the seam behind
            // the centre is not read as a turn back. From 179 to -179 the difference is -358;
            // adding 540 gives 182, the remainder by 360 is 182, and taking 180 leaves 2. Adding
            // three half turns keeps the left side positive, as % in C# keeps its sign.
            var delta = (a1 - a0 + 3 * MathF.PI) % (2 * MathF.PI) - MathF.PI;
            Assert.True(delta >= -1e-4f, $"{state} turns back clockwise at step {i}");
        }

        // The indicator is dark on the way in and blinks in the two seconds before leaving.
        Assert.DoesNotContain(drive.Take(inAt), x => x.Lit);
        // The hundred poses just before the exit. Finding both a lit and a dark one among them is
        // what shows blinking rather than a steady light.
        var before = drive.Skip(outAt - 100).Take(100).ToList();
        Assert.Contains(before, x => x.Lit);
        Assert.Contains(before, x => !x.Lit);
    }

    /// <summary>
    /// The two lessons swap the cars' roles, so the test takes the players by role and not by
    /// colour.
    /// </summary>
    public static TheoryData<string, string, string> PriorityLessons => new()
    {
        // Lesson button, the car on the ring, the car entering.
        { "cmdden", "clipblanco", "cliprojo" },
        { "cmding", "cliprojo", "clipblanco" },
    };

    [Theory]
    [MemberData(nameof(PriorityLessons))]
    public void In_the_priority_lessons_the_car_entering_waits_at_the_line_and_the_cars_never_touch(string lesson, string ringCar, string enteringCar)
    {
        var (host, c) = Open();
        host.Click(lesson);
        var ring = Player(c, ringCar);
        var entering = Player(c, enteringCar);
        // Equal durations let one count of steps cover both cars; with different ones, part of the
        // longer drive would go unchecked.
        Assert.Equal(ring.Current!.Duration, entering.Current!.Duration);
        var a = ring.Owner;
        var b = entering.Owner;
        var steps = (int)MathF.Ceiling(ring.Current.Duration / host.StepDuration);
        var road = RoundaboutLayout.Ring;
        var waited = 0;
        var ringStood = 0;
        for (var i = 0; i < steps; i++)
        {
            var pa = a.Position;
            var pb = b.Position;
            Assert.False(Overlap(Corners(pa, a.Rotation.Y), Corners(pb, b.Rotation.Y), 0.4f), $"{lesson}: the cars touch at step {i}");
            host.StepFrame();
            // Counts steps in which the entering car did not move while its centre was 1.5 to 4
            // beyond the give-way distance. The band lies outside the line because the nose is
            // 2.15 ahead of the centre. Standing still elsewhere, such as at the start of the
            // approach, does not count.
            if (Vector3.Distance(pb, b.Position) < 1e-4f && Radius(pb) > road.GiveWayDistance + 1.5f && Radius(pb) < road.GiveWayDistance + 4) waited++;
            // A single motionless step inside the ring is enough to fail the lesson, since the car
            // with priority must not stop for the other.
            if (Radius(pa) < road.OuterRadius && Vector3.Distance(pa, a.Position) < 1e-4f) ringStood++;
        }
        // At 0.02 seconds a step this asks for 40 motionless steps, added up over the whole
        // lesson.
        Assert.True(waited * host.StepDuration >= 0.8f, $"{lesson}: the entering car never stands at the give-way line");
        Assert.Equal(0, ringStood);
    }

    /// <summary>Whether two rectangles on the ground, grown by a margin, overlap (separating axes).</summary>
    private static bool Overlap(Vector3[] a, Vector3[] b, float margin)
    {
        // Two rectangles are apart exactly when some edge direction of either one shows a gap, so
        // both shapes supply axes. Opposite edges are parallel, which leaves two axes for each
        // shape.
        foreach (var shape in new[] { a, b })
        {
            for (var k = 0; k < 2; k++)
            {
                // Corner 0 to 1 runs across the car and corner 0 to 2 along it. The axis is the
                // perpendicular of that edge on the ground.
                var edge = shape[k == 0 ? 1 : 2] - shape[0];
                var axis = Vector3.Normalize(new Vector3(-edge.Z, 0, edge.X));
                var (minA, maxA) = Project(a, axis);
                var (minB, maxB) = Project(b, axis);
                // One axis with a gap wider than the margin settles it. Two parallel cars side by
                // side with centres 2.3 apart leave 0.34, which counts as touching at a margin of
                // 0.4; at 2.5 apart the gap is 0.54 and they are clear.
                if (maxA + margin < minB || maxB + margin < minA) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The stretch a shape covers along an axis. The axis must have unit length, or the margin in
    /// Overlap would no longer be a distance on the ground.
    /// </summary>
    private static (float Min, float Max) Project(Vector3[] pts, Vector3 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in pts)
        {
            var d = Vector3.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}

/// <summary>
/// One row of the press table: the presses, then what they must lead to. Shown is a list of names
/// separated by single spaces, all taken from Watched, since any other name could never match. A
/// null Camera is itself an expected value, while a null Text means the caption is not checked.
/// </summary>
public sealed record StateRow(string Presses, int Pantalla, int Ocacion, string? Camera, string White, string Red, string Shown, string? Text)
{
    /// <summary>
    /// Replaces the record's own listing of all its values, so a row prints as its presses; the
    /// load row has none and needs a name.
    /// </summary>
    public override string ToString() => Presses.Length == 0 ? "(load)" : Presses;
}
