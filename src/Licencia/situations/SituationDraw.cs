using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.situations;

/// <summary>
/// Draws a template with a seed: which variant, which arms (the crossroads turned a quarter at a time,
/// the arms mirrored), the colours, the camera and daylight or dusk. Places come from the town kit's
/// measures; every route is a path like the priority puzzle's.
/// </summary>
public static class SituationDraw
{
    public const float Far = 90;
    public const float Wait = 13;
    private const float Top = Crossroads.RoadTop;

    /// <summary>The cars' colours: the name that makes their object and caption, and the paint.</summary>
    public static readonly (string Name, string Word, Rgba Colour)[] Colours =
    [
        ("rojo", "rojo", Rgba.FromHex(0xD64541)), ("azul", "azul", Rgba.FromHex(0x3A6FB0)), ("verde", "verde", Rgba.FromHex(0x2E9E4F)),
        ("amarillo", "amarillo", Rgba.FromHex(0xF7C600)), ("blanco", "blanco", Rgba.FromHex(0xF4F6F8)), ("naranja", "naranja", Rgba.FromHex(0xE67E22)),
        ("violeta", "violeta", Rgba.FromHex(0x8E5BB5)), ("negro", "negro", Rgba.FromHex(0x2B2F36)),
    ];

    /// <summary>The emergency services: object name, caption, the stripe and beacon colour (art. 32: green ambulances, blue police, red fire brigade).</summary>
    public static readonly (string Name, string Caption, Rgba Colour)[] Services =
    [
        ("ambulancia", "La ambulancia", Rgba.FromHex(0x2E9E4F)),
        ("patrullero", "El patrullero", Rgba.FromHex(0x2F6BD8)),
        ("bomberos", "La camioneta de bomberos", Rgba.FromHex(0xD64541)),
    ];

    // string.GetHashCode changes from process to process; a draw must repeat under the same --seed.
    private static uint StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return h;
    }

    public static Drawn Draw(SituationTemplate t, int seed)
    {
        ArgumentNullException.ThrowIfNull(t);
        var d = new Dice((uint)(seed * 2654435761u) ^ StableHash(t.Name) | 1u);
        var variant = t.Variants[(int)(d.Next() * t.Variants.Length) % t.Variants.Length];
        var colours = Colours.OrderBy(_ => d.Next()).ToArray();
        var camera = (int)(d.Next() * 3) % 3;
        var dusk = d.Next() < 0.35f;
        var turn = t.Road is Road.Crossroads or Road.Roundabout ? 90 * ((int)(d.Next() * 4) % 4) : 0;
        // A mirrored roundabout would go round the wrong way: it only turns.
        var mirror = d.Next() < 0.5f && t.Road != Road.Roundabout;
        var ctx = new Ctx(t, variant, colours, turn, mirror, d);
        var side = (camera - 1) * 3;
        var (eye, target) = t.Road switch
        {
            Road.Crossroads when t.Ask.IsOrder() => (new Vector3((camera - 1) * 12, 34, 38), new Vector3((camera - 1) * 2, 0, 7)),
            Road.TJunction => (new Vector3((camera - 1) * 10, 30, 36), new Vector3(0, 0, 6)),
            Road.Crossroads => (Arm(turn, new Vector3(Crossroads.LaneOffset(2) + side, 11, Wait + 17)), Arm(turn, new Vector3(0, 0, 4))),
            Road.ParkingStreet => (new Vector3(side, 11, 32), new Vector3(2, 0, 4)),
            // High over the entry, looking past it at the island, so the waiting car stands clear of the answers below.
            Road.Roundabout => (Arm(turn + (camera - 1) * 24, new Vector3(0, 36, 42)), Arm(turn, new Vector3(0, 0, 12))),
            // A side road already passed lies behind the learner: a higher camera further back keeps it in the picture.
            Road.RuralRoad when variant.SideRoad > 0 => (new Vector3(Streets.Lane / 2 + side, 16, 46), new Vector3(0, 0, 8)),
            _ => (new Vector3(Streets.Lane / 2 + side, 10, 30), new Vector3(0, 0, -2)),
        };
        switch (t.Road)
        {
            case Road.Crossroads:
            case Road.TJunction:
                Junction(ctx);
                break;
            case Road.RuralRoad:
                Rural(ctx);
                break;
            case Road.ParkingStreet:
                Parking(ctx);
                break;
            case Road.Roundabout:
                Roundabout(ctx);
                break;
            default:
                Level(ctx);
                break;
        }
        if (variant.Light != null && ctx.Actors.FirstOrDefault(a => a.Name == Actor.You) is { } you)
        {
            ctx.Fixtures.Add(new Fixture("semaforo", LightPost(you.Yaw), you.Yaw, new Vector2(0.35f, 0.2f)));
        }
        var seen = Seen(ctx.Actors, ctx.Signs, variant.Light != null ? ctx.Fixtures.First(f => f.Name == "semaforo").At : null);
        if (t.Road == Road.ParkingStreet) seen.AddRange(ParkingSeen(ctx.Places));
        (eye, target) = Frame(eye, target, seen);
        return new Drawn(t, seed, variant, [.. ctx.Actors], [.. ctx.Signs], [.. ctx.Places], [.. ctx.Fixtures], eye, target, dusk);
    }

    /// <summary>How far a sign's plate may turn from square to its lane towards the camera and still read as facing it.</summary>
    public const float SignTurn = 45;

    /// <summary>
    /// The yaw of a sign's plate (a plate with its picture on both faces): facing its lane, turned within
    /// <see cref="SignTurn"/> so that one face stands as square to the camera as it can.
    /// </summary>
    public static float PlateYaw(Sign s, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(s);
        var to = new Vector2(eye.X - s.At.X, eye.Z - s.At.Z);
        if (to.LengthSquared() < 1e-6f) return s.Yaw;
        to = Vector2.Normalize(to);
        float best = s.Yaw, square = -1;
        for (var turn = -SignTurn; turn <= SignTurn; turn += 1)
        {
            var r = (s.Yaw + turn) * MathF.PI / 180f;
            // The front looks back along the heading of the traffic that reads it.
            var d = MathF.Abs(Vector2.Dot(new Vector2(-MathF.Sin(r), -MathF.Cos(r)), to));
            if (d > square + 1e-4f) (best, square) = (s.Yaw + turn, d);
        }
        return best;
    }

    /// <summary>The plate of a deciding sign as a street has it, in metres.</summary>
    public const float PlateSide = 1.7f;

    /// <summary>The least share of a card's height a deciding sign's plate is drawn at, so its CEDA EL PASO or PARE reads in a small picture.</summary>
    public const float CardPlateShare = 0.075f;

    /// <summary>
    /// The side of a sign's plate in a picture the size of a card: as large as it must be, seen from the
    /// camera, to fill <see cref="CardPlateShare"/> of the picture's height, and never smaller than a street's.
    /// </summary>
    public static float CardPlateSize(Sign s, Vector3 eye, float fov)
    {
        ArgumentNullException.ThrowIfNull(s);
        var distance = Vector3.Distance(eye, s.At + new Vector3(0, 2.4f, 0));
        // Seen from above a plate shows less than its height: allow for the camera's look down at it.
        var down = MathF.Max(0.5f, MathF.Sqrt(1 - MathF.Pow((eye.Y - s.At.Y - 2.4f) / distance, 2)));
        return MathF.Max(PlateSide, CardPlateShare * 2 * MathF.Tan(fov * MathF.PI / 360f) * distance / down);
    }

    /// <summary>Where the hospital sign's post stands: on the pavement by the hospital's door, just before it.</summary>
    public static Vector3 HospitalSign(Place hospital)
    {
        ArgumentNullException.ThrowIfNull(hospital);
        return new Vector3(Streets.StreetHalf + 0.6f, Top, hospital.At.Z - 1.2f);
    }

    /// <summary>The situation camera's vertical field of view, as a 16:9 view shows it.</summary>
    public const float Fov = 46;

    /// <summary>
    /// Where in a 16:9 view (fractions of its width and height, from the top left) what the question is
    /// about must stand: under the question and the buttons along the top, above the rule's line and the
    /// options, clear of the paging arrows at the sides.
    /// </summary>
    public static readonly (float Left, float Top, float Right, float Bottom) Clear = (0.1f, 0.2f, 0.9f, 0.64f);

    /// <summary>
    /// The points a picture must show: each road user the question names (a box round it; of a train, its
    /// front carriage), each sign's plate and the traffic light's lamps.
    /// </summary>
    public static List<Vector3> Seen(IEnumerable<Actor> actors, IEnumerable<Sign> signs, Vector3? light)
    {
        var points = new List<Vector3>();
        foreach (var a in actors.Where(a => a.Caption.Length > 0))
        {
            var (centre, half, height) = Body(a);
            var r = Matrix4x4.CreateRotationY(a.Yaw * MathF.PI / 180f);
            foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
            foreach (var y in new[] { 0f, height })
                points.Add(a.At + Vector3.Transform(centre + new Vector3(x * half.X, y, z * half.Y), r));
        }
        foreach (var s in signs) points.Add(s.At + new Vector3(0, 2.4f, 0));
        if (light is { } l) points.Add(l + new Vector3(0, 4.4f, 0));
        return points;
    }

    /// <summary>The part of a road user a picture must show, in its own frame: its middle, half its width and length, its height.</summary>
    public static (Vector3 Centre, Vector2 Half, float Height) Body(Actor a)
    {
        ArgumentNullException.ThrowIfNull(a);
        return a.Kind switch
        {
            // The train is longer than any view: its front carriage, the end coming to the road.
            Kind.Train => (new Vector3(0, 0, a.Half.Y - 6), new Vector2(a.Half.X, 6), 3.6f),
            Kind.Truck => (Vector3.Zero, a.Half, 3.2f),
            Kind.Pedestrian => (Vector3.Zero, a.Half, 1.8f),
            Kind.Emergency => (Vector3.Zero, a.Half, 2.2f),
            _ => (Vector3.Zero, a.Half, 1.5f),
        };
    }

    /// <summary>
    /// Aims the camera from where the draw put it so that <paramref name="seen"/> stands in the middle of
    /// the <see cref="Clear"/> part of a 16:9 view, stepping back along the line of sight while it does not fit.
    /// </summary>
    public static (Vector3 Eye, Vector3 Target) Frame(Vector3 eye, Vector3 target, List<Vector3> seen)
    {
        ArgumentNullException.ThrowIfNull(seen);
        return Fit(eye, target, seen, Fov, Clear, closer: false);
    }

    /// <summary>
    /// The lens of a card's picture, longer than the viewer's: from further off, the road users across a
    /// junction or far up the road are drawn nearly as large as the one nearest the camera. Where they
    /// stand closer together a shorter one keeps the camera near enough to stay clear of the haze.
    /// </summary>
    public static float CardFov(Road road) => road is Road.Crossroads or Road.TJunction or Road.RuralRoad ? 12 : 22;

    /// <summary>The steepest a card's camera looks down at a junction, in degrees.</summary>
    public const float CardPitch = 24;

    /// <summary>What a card's picture must show: what <see cref="Seen"/> names, and on a parking street the marked places.</summary>
    public static List<Vector3> Seen(Drawn d)
    {
        ArgumentNullException.ThrowIfNull(d);
        var seen = Seen(d.Actors, d.Signs, d.Fixtures.FirstOrDefault(f => f.Name == "semaforo")?.At);
        if (d.Road == Road.ParkingStreet) seen.AddRange(ParkingSeen(d.Places));
        // At a level crossing the near cross or barrier says what to do as much as a sign does.
        foreach (var f in d.Fixtures.Where(f => f.Name is "cruz1" or "barrera1")) seen.Add(f.At + new Vector3(0, 3.6f, 0));
        return seen;
    }

    /// <summary>
    /// The camera of a card's picture: looking the way the viewer's does, through <see cref="CardFov"/> of its road,
    /// nearer or further until what is seen fills <paramref name="open"/> (fractions of the card's width
    /// and height, from the top left: the part no bar or button covers).
    /// </summary>
    public static (Vector3 Eye, Vector3 Target) CardFrame(Drawn d, (float Left, float Top, float Right, float Bottom) open)
    {
        ArgumentNullException.ThrowIfNull(d);
        // From the viewer's side of the scene, lower where nothing stands in the way: what stands across a
        // junction, or far up a rural road, is foreshortened less. A roundabout's blocks would hide its entries.
        var back = d.Eye - d.Target;
        var flat = Vector2.Normalize(new Vector2(back.X, back.Z));
        var steepest = d.Road switch { Road.RuralRoad => 4, Road.Crossroads or Road.TJunction => CardPitch, _ => 90 };
        var pitch = MathF.Min(steepest, MathF.Atan2(back.Y, new Vector2(back.X, back.Z).Length()) * 180 / MathF.PI) * MathF.PI / 180;
        var eye = d.Target + back.Length() * new Vector3(flat.X * MathF.Cos(pitch), MathF.Sin(pitch), flat.Y * MathF.Cos(pitch));
        return Fit(eye, d.Target, Seen(d), CardFov(d.Road), open, closer: true);
    }

    private static (Vector3 Eye, Vector3 Target) Fit(Vector3 eye, Vector3 target, List<Vector3> seen, float fov, (float Left, float Top, float Right, float Bottom) clear, bool closer)
    {
        if (seen.Count == 0) return (eye, target);
        var t = MathF.Tan(fov * MathF.PI / 360f);
        var aspect = Ui.CanvasWidth / Ui.CanvasHeight;
        var (cx, cy) = ((clear.Left + clear.Right) - 1, 1 - (clear.Top + clear.Bottom));
        var (hw, hh) = (2 * (clear.Right - clear.Left), 2 * (clear.Bottom - clear.Top));
        // The nearest camera found that holds everything inside the clear part.
        (Vector3 Eye, Vector3 Target)? best = null;
        var bestFill = 0f;
        for (var step = 0; step < (closer ? 30 : 12); step++)
        {
            var rot = CameraRig.LookAngles(eye, target);
            for (var pass = 0; pass < 6; pass++)
            {
                var (min, max) = Bounds(eye, rot, seen, t, aspect);
                // Turn so the middle of what is seen falls on the middle of the clear part.
                var mid = (min + max) / 2;
                rot.Y -= MathF.Atan((mid.X - cx) * t * aspect) * 180 / MathF.PI * 0.9f;
                rot.X -= MathF.Atan((mid.Y - cy) * t) * 180 / MathF.PI * 0.9f;
            }
            var (lo, hi) = Bounds(eye, rot, seen, t, aspect);
            var f = CameraRig.Forward(rot);
            var along = Vector3.Dot(target - eye, f);
            target = eye + f * along;
            var fill = MathF.Max((hi.X - lo.X) / hw, (hi.Y - lo.Y) / hh);
            if (!closer)
            {
                if (fill <= 0.96f) break;
                eye = target + (eye - target) * 1.1f;
                continue;
            }
            var inside = lo.X >= cx - hw / 2 && hi.X <= cx + hw / 2 && lo.Y >= cy - hh / 2 && hi.Y <= cy + hh / 2;
            if (inside && fill > bestFill) (best, bestFill) = ((eye, target), fill);
            if (inside && fill >= 0.945f) break;
            // A card comes as near as what it shows allows, or steps back till it fits.
            eye = target + (eye - target) * Math.Clamp(fill / 0.96f, 0.6f, 1.6f);
        }
        return best ?? (eye, target);
    }

    /// <summary>Whether a point stands inside a 16:9 view from <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static bool InPicture(Vector3 eye, Vector3 target, Vector3 p)
    {
        var (min, max) = Bounds(eye, CameraRig.LookAngles(eye, target), [p], MathF.Tan(Fov * MathF.PI / 360f), Ui.CanvasWidth / Ui.CanvasHeight);
        return Vector3.Dot(p - eye, target - eye) > 0 && min.X >= -1 && max.X <= 1 && min.Y >= -1 && max.Y <= 1;
    }

    /// <summary>The least and greatest place of the points in the view, -1 to 1 across and from bottom to top.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Vector3 eye, Vector3 rot, List<Vector3> points, float t, float aspect)
    {
        var f = CameraRig.Forward(rot);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var p in points)
        {
            var d = p - eye;
            var z = MathF.Max(0.5f, Vector3.Dot(d, f));
            var q = new Vector2(Vector3.Dot(d, r) / (z * t * aspect), Vector3.Dot(d, u) / (z * t));
            (min, max) = (Vector2.Min(min, q), Vector2.Max(max, q));
        }
        return (min, max);
    }

    private sealed class Ctx(SituationTemplate t, Variant v, (string Name, string Word, Rgba Colour)[] colours, int turn, bool mirror, Dice dice)
    {
        public readonly SituationTemplate T = t;
        public readonly Variant V = v;
        public readonly int Turn = turn;
        public readonly bool Mirror = mirror;
        public readonly Dice Dice = dice;
        public readonly List<Actor> Actors = [];
        public readonly List<Sign> Signs = [];
        public readonly List<Place> Places = [];
        public readonly List<Fixture> Fixtures = [];
        private int next;

        public (string Name, string Caption, Rgba Colour) NextCar()
        {
            var c = colours[next++ % colours.Length];
            return ("auto" + c.Name, "El auto " + c.Word, c.Colour);
        }
    }

    /// <summary>A point drawn for the arm at +z, turned to the arm at that angle.</summary>
    public static Vector3 Arm(float arm, Vector3 p) => Vector3.Transform(p, Matrix4x4.CreateRotationY(arm * MathF.PI / 180f));

    private static Vector2 ArmHalf(float arm, Vector2 h) => ((int)MathF.Round(arm / 90) % 2 == 0) ? h : new Vector2(h.Y, h.X);

    private static float Norm(float a) => ((a % 360) + 360) % 360;

    // Crossroads and the T junction.

    private static void Junction(Ctx c)
    {
        var t = c.T;
        var wait = t.Actors.Any(a => a.Kind == Kind.Pedestrian) ? 16 : Wait;
        foreach (var row in t.Actors)
        {
            var local = c.Mirror ? Norm(360 - row.Arm) : row.Arm;
            var arm = Norm(local + c.Turn);
            var move = t.Road == Road.TJunction && local == 0 ? c.V.StemMove : row.Move;
            var sign = t.Road == Road.TJunction && local == 0 ? c.V.StemSign : row.Sign;
            var lane = move == Move.Left ? 1 : 2;
            var x = Crossroads.LaneOffset(lane);
            var yaw = Norm(arm + 180);
            if (row.Kind == Kind.Pedestrian)
            {
                var at = Arm(arm, new Vector3(x - 1.0f, Top, 9.7f));
                var shirt = c.Dice.Pick(Palette.Facades);
                var walk = new PathBuilder(at, Norm(arm + 270));
                walk.Wait(0.01f).To(Arm(arm, new Vector3(-Crossroads.Half - 1.8f, Top, 9.7f)), 1.4f);
                c.Actors.Add(new Actor("peaton", Kind.Pedestrian, "El peatón", shirt, at, Norm(arm + 270), Blinker.None, false, walk.Build("")));
                c.Places.Add(new Place(PlaceKind.Zebra, Arm(arm, new Vector3(0, 0, 9.7f)), ArmHalf(arm, new Vector2(Crossroads.Half, 1.5f))));
                continue;
            }
            var start = Arm(arm, new Vector3(x, Top, wait));
            var route = Route(arm, x, wait, move);
            var blinker = move switch { Move.Left => Blinker.Left, Move.Right => Blinker.Right, _ => Blinker.None };
            string name, caption;
            Rgba colour;
            var beacon = false;
            if (row.Kind == Kind.Emergency)
            {
                (name, caption, colour) = c.Dice.Pick(Services);
                beacon = true;
            }
            else if (t.Ask == Ask.WhatToDo && local == 0)
            {
                (name, caption, colour) = (Actor.You, "Vos", c.NextCar().Colour);
            }
            else
            {
                (name, caption, colour) = c.NextCar();
            }
            c.Actors.Add(new Actor(name, row.Kind, caption, colour, start, yaw, blinker, beacon, route));
            if (sign is { } s)
            {
                c.Signs.Add(new Sign(s, Arm(arm, new Vector3(Crossroads.Half + 1.2f, 0, Crossroads.StopLine + 0.9f)), yaw,
                    Arm(arm, new Vector3(x, 0, Crossroads.StopLine + 1.7f))));
            }
        }
    }

    /// <summary>A junction route drawn for the arm at +z (heading -z) and turned to its arm.</summary>
    public static AnimationClip Route(float arm, float x, float wait, Move move, float speed = 7)
    {
        var h = Crossroads.Half;
        var i = Crossroads.LaneOffset(1);
        var o = Crossroads.LaneOffset(2);
        var p = new PathBuilder(Arm(arm, new Vector3(x, Top, wait)), Norm(arm + 180));
        void To(float px, float pz, float v) => p.To(Arm(arm, new Vector3(px, Top, pz)), v);
        void Curve(float cx, float cz, float ex, float ez, float v) => p.Curve(Arm(arm, new Vector3(cx, Top, cz)), Arm(arm, new Vector3(ex, Top, ez)), v, 12);
        To(x, wait - 2, 3);
        switch (move)
        {
            case Move.Left:
                To(x, h + 0.5f, 5);
                Curve(x, -i, -h, -i, 5);
                To(-Far - 15, -i, speed);
                break;
            case Move.Right:
                To(x, h + 0.5f, 4);
                Curve(x, o, h + 0.5f, o, 4);
                To(Far + 15, o, speed);
                break;
            default:
                To(x, -Far, speed);
                break;
        }
        return p.Build("");
    }

    /// <summary>The traffic light's post, on the kerb to the right of the learner's stop line.</summary>
    public static Vector3 LightPost(float youYaw) => Arm(youYaw - 180, new Vector3(Crossroads.Half + 1.0f, Top, Crossroads.StopLine + 0.3f));

    // The roundabout: one lane round the island and no sign or give-way mark, so its own rule decides.

    public static readonly RingRoad Ring = new(Vector3.Zero, 9, 5.5f, 1, 8, 60, [0, 90, 180, 270]);

    private static float LaneRadius => Ring.LaneRadius(0);

    /// <summary>How far round the ring, from an arm, a car joins the lane or starts to leave it.</summary>
    private const float Sweep = 30;

    private static void Roundabout(Ctx c)
    {
        c.Places.Add(new Place(PlaceKind.Ring, Ring.Centre, new Vector2(Ring.IslandRadius, Ring.OuterRadius)));
        for (var n = 0; n < c.T.Actors.Length; n++)
        {
            var row = c.T.Actors[n];
            var arm = Norm(row.Arm + c.Turn);
            var exit = arm + row.Move switch { Move.Right => 90, Move.Left => 270, _ => 180 };
            string name, caption;
            Rgba colour;
            var beacon = row.Kind == Kind.Emergency;
            if (beacon) (name, caption, colour) = c.Dice.Pick(Services);
            else (name, caption, colour) = c.NextCar();
            var half = new Actor(name, row.Kind, caption, colour, Vector3.Zero, 0, Blinker.None, beacon, null).Half;
            Vector3 at;
            float yaw;
            PathBuilder p;
            if (row.OnRing)
            {
                var from = arm - c.Dice.Range(40, 70);
                at = OnRing(Ring.At(from, LaneRadius));
                yaw = Norm(from + 90);
                p = new PathBuilder(at, yaw);
                Round(p, from, exit - Sweep, 6);
            }
            else
            {
                at = OnRing(Ring.Entry(arm, Ring.GiveWayDistance + half.Y + 1.5f));
                yaw = Norm(arm + 180);
                p = new PathBuilder(at, yaw);
                var line = Ring.Entry(arm, Ring.GiveWayDistance + 2);
                p.To(OnRing(line), 3);
                var join = Ring.At(arm + Sweep, LaneRadius);
                p.Curve(OnRing(Meet(line, -Ring.At(arm, 1), join, RingRoad.RoundDirection(arm + Sweep))), OnRing(join), 5, 12);
                Round(p, arm + Sweep, exit - Sweep, 6);
            }
            var leave = Ring.At(exit - Sweep, LaneRadius);
            var outside = Ring.Exit(exit, Ring.GiveWayDistance + 1.5f);
            p.Curve(OnRing(Meet(leave, RingRoad.RoundDirection(exit - Sweep), outside, Ring.At(exit, 1))), OnRing(outside), 6, 12);
            // Out of sight each stops at its own distance, so two that leave by one exit never end on one spot.
            p.To(OnRing(Ring.Exit(exit, Ring.OuterRadius + 90 + 15 * n)), 8);
            c.Actors.Add(new Actor(name, row.Kind, caption, colour, at, yaw, Blinker.None, beacon, p.Build("")));
        }
    }

    private static Vector3 OnRing(Vector3 p) => p with { Y = RingRoad.Top };

    /// <summary>Along the ring's lane, anticlockwise, from one heading to another.</summary>
    private static void Round(PathBuilder p, float from, float to, float speed)
    {
        for (var a = from + 4; a < to; a += 4) p.To(OnRing(Ring.At(a, LaneRadius)), speed);
        p.To(OnRing(Ring.At(to, LaneRadius)), speed);
    }

    /// <summary>Where two lines on the ground meet, each a point and a direction: the control point of a bend from one to the other.</summary>
    private static Vector3 Meet(Vector3 p, Vector3 d, Vector3 q, Vector3 e)
    {
        var den = d.X * e.Z - d.Z * e.X;
        var t = ((q.X - p.X) * e.Z - (q.Z - p.Z) * e.X) / den;
        return p + d * t;
    }

    // The rural road: the learner behind a slower vehicle.

    private static void Rural(Ctx c)
    {
        var v = c.V;
        var lane = Streets.Lane / 2;
        var you = new Vector3(lane, Top, 10);
        var (slowName, slowCaption, slowKind) = v.Ahead == Kind.Cyclist ? ("ciclista", "El ciclista", Kind.Cyclist) : ("camion", "El camión", Kind.Truck);
        var slowX = v.Ahead == Kind.Cyclist ? Streets.Lane - 0.9f : lane;
        var slowZ = v.Ahead == Kind.Cyclist ? 1f : -2f;
        var slowSpeed = v.Ahead == Kind.Cyclist ? 4.5f : 6f;
        var slowAt = new Vector3(slowX, Top, slowZ);
        var slow = new PathBuilder(slowAt, 180).To(new Vector3(slowX, Top, -Far - 60), slowSpeed).Build("");
        var colour = c.NextCar().Colour;
        var follow = new PathBuilder(you, 180).To(new Vector3(lane, Top, -Far - 50), slowSpeed).Build("");
        var pass = new PathBuilder(you, 180)
            .To(new Vector3(lane, Top, 7), 11)
            .Curve(new Vector3(-lane, Top, 2), new Vector3(-lane, Top, -5), 11, 12)
            .To(new Vector3(-lane, Top, -48), 13)
            .Curve(new Vector3(-lane, Top, -56), new Vector3(lane, Top, -62), 13, 12)
            .To(new Vector3(lane, Top, -Far - 300), 13).Build("");
        c.Actors.Add(new Actor(Actor.You, Kind.Car, "Vos", colour, you, 180, Blinker.None, false, follow, pass));
        c.Actors.Add(new Actor(slowName, slowKind, slowCaption, c.Dice.Pick(new[] { Rgba.FromHex(0x2F6BD8), Rgba.FromHex(0xD64541), Rgba.FromHex(0x2E9E4F) }), slowAt, 180, v.AheadBlinker, false, slow));
        if (v.Oncoming)
        {
            var (name, caption, col) = c.NextCar();
            var at = new Vector3(-lane, Top, -62);
            c.Actors.Add(new Actor(name, Kind.Car, caption, col, at, 0, Blinker.None, false,
                new PathBuilder(at, 0).To(new Vector3(-lane, Top, Far), 12).Build("")));
        }
        if (v.SideRoad is { } z) c.Places.Add(new Place(PlaceKind.SideRoad, new Vector3(0, 0, z), new Vector2(60, Streets.Lane)));
    }

    // The street with parked cars: the learner next to a gap by the kerb.

    public const float GapZ = -2;
    public const float GapHalf = 3.75f;
    public static readonly float ParkedX = Crossroads.Lane + Streets.ParkingLane / 2;

    private static void Parking(Ctx c)
    {
        var lane = Crossroads.Lane / 2;
        var you = new Vector3(lane, Top, 14);
        var f = GapZ + (c.V.Feature ?? 0);
        var feature = c.T.Name switch
        {
            _ when c.T.Name.StartsWith("estacionar-senda", StringComparison.Ordinal) => new Place(PlaceKind.Zebra, new Vector3(0, 0, f), new Vector2(Streets.StreetHalf, 1.5f)),
            _ when c.T.Name.StartsWith("estacionar-parada", StringComparison.Ordinal) => new Place(PlaceKind.BusStop, new Vector3(Streets.StreetHalf + 1.6f, 0, f), new Vector2(0.8f, 1.7f)),
            _ => new Place(PlaceKind.Hospital, new Vector3(Streets.StreetHalf + Crossroads.Kerb + 0.6f, 0, f), new Vector2(1f, 1f)),
        };
        var gap = new Place(PlaceKind.ParkingGap, new Vector3(ParkedX, 0, GapZ), new Vector2(Streets.ParkingLane / 2, GapHalf));
        c.Places.Add(gap);
        c.Places.Add(feature);
        var colour = c.NextCar().Colour;
        var drive = new PathBuilder(you, 180).To(new Vector3(lane, Top, -Far), 6).Build("");
        var park = new PathBuilder(you, 180)
            .To(new Vector3(lane, Top, GapZ + 8), 5)
            .Curve(new Vector3(lane + 0.3f, Top, GapZ + 3), new Vector3(ParkedX, Top, GapZ - 0.4f), 3, 12)
            .To(new Vector3(ParkedX, Top, GapZ - 1.2f), 1.5f).Build("");
        c.Actors.Add(new Actor(Actor.You, Kind.Car, "Vos", colour, you, 180, Blinker.None, false, drive, park));
        var n = 0;
        foreach (var z in new[] { 6.5f, 12.5f, 18.5f, 24.5f, -6.5f, -12.5f, -18.5f, -24.5f, -30.5f })
        {
            var at = new Vector3(ParkedX, Top, GapZ + z);
            var clear = feature.Kind == PlaceKind.Zebra
                ? MathF.Abs(at.Z - feature.At.Z) > 2.15f + feature.Half.Y + 1
                : MathF.Abs(at.Z - feature.At.Z) > 10 + 2.15f;
            if (!clear) continue;
            var (_, _, col) = c.NextCar();
            n++;
            c.Actors.Add(new Actor("estacionado" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), Kind.Car, "", col, at, 180, Blinker.None, false, null));
        }
    }

    /// <summary>
    /// What a parking picture must show besides the learner: the marked place's corners and what the
    /// question measures from (the crossing's ends at the kerb and the middle, the stop's shelter, the
    /// hospital's door and its sign).
    /// </summary>
    public static IEnumerable<Vector3> ParkingSeen(IEnumerable<Place> places)
    {
        ArgumentNullException.ThrowIfNull(places);
        foreach (var p in places)
        {
            switch (p.Kind)
            {
                case PlaceKind.ParkingGap:
                    foreach (var x in new[] { -1f, 1f })
                    foreach (var z in new[] { -1f, 1f })
                        yield return p.At + new Vector3(x * p.Half.X, Top, z * p.Half.Y);
                    break;
                case PlaceKind.Zebra:
                    foreach (var z in new[] { -1f, 1f })
                    {
                        yield return p.At + new Vector3(Streets.StreetHalf, Top, z * p.Half.Y);
                        yield return p.At + new Vector3(0, Top, z * p.Half.Y);
                    }
                    break;
                case PlaceKind.BusStop:
                    yield return p.At + new Vector3(0, 2.6f, -p.Half.Y);
                    yield return p.At + new Vector3(0, 2.6f, p.Half.Y);
                    break;
                case PlaceKind.Hospital:
                    yield return HospitalDoor(p);
                    yield return HospitalDoor(p) + new Vector3(0, 2.6f, 0);
                    yield return HospitalSign(p) + new Vector3(0, 2.4f, 0);
                    break;
            }
        }
    }

    /// <summary>The foot of the hospital's door, on its front at the pavement's back.</summary>
    public static Vector3 HospitalDoor(Place hospital)
    {
        ArgumentNullException.ThrowIfNull(hospital);
        return new Vector3(hospital.At.X + 0.5f, Top, hospital.At.Z);
    }

    // The level crossing: the learner coming up to the tracks.

    /// <summary>
    /// Where the train's middle stands when the question is asked: close enough that a car speeding up
    /// from the learner's place is still on the tracks when the train's nose reaches its lane, so trying
    /// to beat the train ends in a hard stop, as every other way across does.
    /// </summary>
    public const float TrainStart = -30;

    private static void Level(Ctx c)
    {
        var v = c.V;
        var lane = Streets.Lane / 2;
        var you = new Vector3(lane, Top, 14);
        var colour = c.NextCar().Colour;
        c.Actors.Add(new Actor(Actor.You, Kind.Car, "Vos", colour, you, 180, Blinker.None, false,
            new PathBuilder(you, 180).To(new Vector3(lane, Top, -Far), 6).Build(""),
            new PathBuilder(you, 180).To(new Vector3(lane, Top, -Far), 12).Build("")));
        c.Places.Add(new Place(PlaceKind.Tracks, Vector3.Zero, new Vector2(60, 2.6f)));
        LevelFixtures(c);
        if (v.Train)
        {
            var at = new Vector3(TrainStart, Top, 0);
            c.Actors.Add(new Actor("tren", Kind.Train, "El tren", c.Dice.Pick(new[] { Rgba.FromHex(0x2F6BD8), Rgba.FromHex(0xD64541) }), at, 90, Blinker.None, false,
                new PathBuilder(at, 90).To(new Vector3(200, Top, 0), 14).Build("")));
        }
        if (v.ExitBlocked)
        {
            var (name, caption, col) = c.NextCar();
            c.Actors.Add(new Actor(name, Kind.Car, caption, col, new Vector3(lane, Top, -6.2f), 180, Blinker.None, false, null));
        }
    }

    /// <summary>The barriers' posts, each on the kerb side of its lane, facing the traffic that meets it; their arms reach across the lane.</summary>
    public static readonly (Vector3 At, float Yaw)[] BarrierPosts =
        [(new Vector3(Streets.Lane + 0.9f, Top, 4.2f), 180f), (new Vector3(-Streets.Lane - 0.9f, Top, -4.2f), 0f)];

    /// <summary>The Cruz de San Andrés where a crossing has no barriers, before the tracks on each side.</summary>
    public static readonly (Vector3 At, float Yaw)[] CrossPosts =
        [(new Vector3(Streets.Lane + 1.4f, Top, 4.6f), 180f), (new Vector3(-Streets.Lane - 1.4f, Top, -4.6f), 0f)];

    public const float ArmLength = Streets.Lane + 0.4f;

    /// <summary>Where the barrier arm of a post lies once it is down: from its pivot along the post's own +x.</summary>
    public static Vector3 ArmCentre((Vector3 At, float Yaw) post) => post.At + Arm(post.Yaw, new Vector3(ArmLength / 2, 0, 0));

    /// <summary>
    /// What a car could hit at the crossing: the posts, and an arm that is down or coming down (it is
    /// across the lane before a car could get under it, so a car that does not stop brakes short of it).
    /// </summary>
    private static void LevelFixtures(Ctx c)
    {
        var barrier = c.V.Barrier;
        var k = 0;
        foreach (var post in barrier == Barrier.None ? CrossPosts : BarrierPosts)
        {
            k++;
            var n = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (barrier == Barrier.None)
            {
                c.Fixtures.Add(new Fixture("cruz" + n, post.At, post.Yaw, new Vector2(0.1f, 0.1f)));
                continue;
            }
            c.Fixtures.Add(new Fixture("barrera" + n, post.At, post.Yaw, new Vector2(0.21f, 0.21f)));
            if (barrier is Barrier.Down or Barrier.Lowering)
            {
                c.Fixtures.Add(new Fixture("brazo" + n, ArmCentre(post), post.Yaw, new Vector2(ArmLength / 2, 0.05f)));
            }
        }
    }
}
