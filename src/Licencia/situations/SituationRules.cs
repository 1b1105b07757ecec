using System.Numerics;
using Licencia.frame;

namespace Licencia.situations;

/// <summary>
/// The one rules model of the road situations: right of way (art. 41 and its exceptions in the order of
/// the article, the roundabout of 41 f and 43 e, the turning car of 41 g, PARE and CEDA EL PASO), overtaking (art. 42), parking (art. 49),
/// traffic lights (art. 44) and level crossings (art. 48 k, 51 e). It reads only what is on screen: where
/// each road user stands and heads, its indicator and beacons, the signs and who they face, the lights,
/// the centre line, the barriers and the places marked on the ground.
/// </summary>
public static class SituationRules
{
    public const string Yes = "Sí";
    public const string No = "No";

    public static readonly string[] LightOptions =
    [
        "Detenerte y esperar la luz verde",
        "Detenerte antes de la línea, salvo que ya no puedas frenar con seguridad",
        "Detenerte por completo y seguir cuando el paso esté libre",
        "Cruzar con precaución",
    ];

    public static readonly string[] CrossingOptions =
    [
        "Detenerte antes del cruce y esperar",
        "Acelerar para cruzar antes que el tren",
        "Cruzar a no más de 20 km/h, después de mirar que no venga un tren",
        "Cruzar sin detenerte sobre las vías",
    ];

    /// <summary>The options of a question: the road users that take part, or yes and no, or what to do.</summary>
    public static string[] Options(View v, IReadOnlyDictionary<string, string> captions)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(captions);
        return v.Ask switch
        {
            Ask.WhoFirst or Ask.WhoLast => [.. v.Actors.Where(a => a.TakesPart).Select(a => captions[a.Name])],
            Ask.Overtake or Ask.Park => [Yes, No],
            _ => v.Light != null ? LightOptions : CrossingOptions,
        };
    }

    /// <summary>The right answer, or null when the rules cannot decide one.</summary>
    public static Verdict? Decide(View v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return v.Ask switch
        {
            Ask.WhoFirst or Ask.WhoLast => RightOfWay(v),
            Ask.Overtake => Overtaking(v),
            Ask.Park => Parking(v),
            _ => v.Light is { } l ? Light(l) : LevelCrossing(v),
        };
    }

    // Right of way.

    private static Verdict? RightOfWay(View v)
    {
        var movers = v.Actors.Where(a => a.TakesPart).ToList();
        if (movers.Count < 2) return null;
        var left = new List<Seen>(movers);
        var order = new List<string>();
        string? reason = null;
        while (left.Count > 0)
        {
            var free = left.Where(a => !left.Any(b => b != a && Yields(v, a, b) != null)).ToList();
            if (free.Count != 1) return null;
            if (reason == null)
            {
                reason = left.Where(a => a != free[0]).Select(a => Yields(v, a, free[0])).FirstOrDefault(r => r != null);
                if (reason == null) return null;
            }
            order.Add(free[0].Name);
            left.Remove(free[0]);
        }
        var asked = v.Ask == Ask.WhoLast ? order[^1] : order[0];
        return new Verdict(movers.FindIndex(m => m.Name == asked), reason!, [.. order]);
    }

    public const string SignPare = "Con PARE te detenés y cedés el paso a los demás (art. 41 a).";
    public const string SignCeda = "Con CEDA EL PASO cedés el paso a los demás (art. 41 a).";
    public const string TrainFirst = "El tren tiene prioridad sobre todos (art. 41 b).";
    public const string EmergencyFirst = "Un vehículo de emergencia con las balizas encendidas pasa primero (art. 41 c).";
    public const string PedestrianFirst = "El peatón que cruza por la senda peatonal tiene prioridad (art. 41 e).";
    public const string RingFirst = "En la rotonda, el que ya circula por ella tiene prioridad sobre el que quiere entrar (art. 43 e).";
    public const string TurnerYields = "El que va a girar cede el paso al que sigue derecho (art. 41 g).";
    public const string RightHand = "En un cruce se cede el paso al que viene por la derecha (art. 41).";

    /// <summary>
    /// Why <paramref name="a"/> must let <paramref name="b"/> go first, or null. The exceptions of art. 41
    /// come in the article's order: the first that tells the two apart decides; then the right-hand rule.
    /// </summary>
    public static string? Yields(View v, Seen a, Seen b)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var sa = SignFacing(v, a);
        var sb = SignFacing(v, b);
        if ((sa == null) != (sb == null)) return sa == null ? null : sa == SignKind.Pare ? SignPare : SignCeda;
        if ((a.Kind == Kind.Train) != (b.Kind == Kind.Train)) return b.Kind == Kind.Train ? TrainFirst : null;
        var ea = a.Kind == Kind.Emergency && a.Beacon;
        var eb = b.Kind == Kind.Emergency && b.Beacon;
        if (ea != eb) return eb ? EmergencyFirst : null;
        var pa = a.Kind == Kind.Pedestrian && OnZebraAhead(v, a, b);
        var pb = b.Kind == Kind.Pedestrian && OnZebraAhead(v, b, a);
        if (pa != pb) return pb ? PedestrianFirst : null;
        if (a.Kind == Kind.Pedestrian || b.Kind == Kind.Pedestrian) return null;
        if (v.Places.Any(p => p.Kind == PlaceKind.Ring))
        {
            // At a roundabout its own rule stands for the right-hand one; two cars waiting at two entries are not ordered by it.
            if (Entering(v, a) && Circulating(v, b)) return RingFirst;
            if (Entering(v, a) || Circulating(v, a)) return null;
        }
        var ta = a.Blinker != Blinker.None;
        var tb = b.Blinker != Blinker.None;
        if (ta != tb) return ta ? TurnerYields : null;
        var fa = Forward(a.Yaw);
        var fb = Forward(b.Yaw);
        if (MathF.Abs(Vector2.Dot(fa, fb)) > 0.3f) return null;
        return Vector2.Dot(Flat(b.At - a.At), Right(fa)) > 0 ? RightHand : null;
    }

    /// <summary>The sign that faces a road user: read by its traffic, standing near it, not behind it.</summary>
    public static SignKind? SignFacing(View v, Seen a)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(a);
        var f = Forward(a.Yaw);
        foreach (var s in v.Signs)
        {
            var d = Flat(s.At - a.At);
            if (Vector2.Dot(Forward(s.Yaw), f) > 0.9f && d.Length() < 9 && Vector2.Dot(d, f) > -3) return s.Kind;
        }
        return null;
    }

    /// <summary>
    /// Whether a road user goes round a roundabout on screen: on its ring, heading along it. Which way
    /// round is the draw's business (the island on the left here); a mirrored picture of traffic that
    /// keeps left still has its circulating car.
    /// </summary>
    public static bool Circulating(View v, Seen a)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(a);
        foreach (var ring in v.Places.Where(p => p.Kind == PlaceKind.Ring))
        {
            var d = Flat(a.At - ring.At);
            var r = d.Length();
            if (r < ring.Half.X || r > ring.Half.Y) continue;
            if (MathF.Abs(Vector2.Dot(Forward(a.Yaw), Right(d / r))) > 0.7f) return true;
        }
        return false;
    }

    /// <summary>Whether a road user waits to enter a roundabout on screen: outside its ring, close by, heading for its centre.</summary>
    public static bool Entering(View v, Seen a)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(a);
        foreach (var ring in v.Places.Where(p => p.Kind == PlaceKind.Ring))
        {
            var d = Flat(a.At - ring.At);
            var r = d.Length();
            if (r <= ring.Half.Y || r > ring.Half.Y + 12) continue;
            if (Vector2.Dot(Forward(a.Yaw), -d / r) > 0.9f) return true;
        }
        return false;
    }

    /// <summary>Whether a pedestrian stands on a zebra that lies across the way ahead of the vehicle.</summary>
    private static bool OnZebraAhead(View v, Seen walker, Seen vehicle)
    {
        var f = Forward(vehicle.Yaw);
        foreach (var z in v.Places.Where(p => p.Kind == PlaceKind.Zebra))
        {
            if (!Inside(z, walker.At, 0.5f)) continue;
            for (var s = 0f; s < 25; s += 0.5f)
            {
                if (Inside(z, vehicle.At + new Vector3(f.X, 0, f.Y) * s, 0)) return true;
            }
        }
        return false;
    }

    // Overtaking.

    public const string SolidLine = "Con línea continua no se la puede cruzar para adelantar.";
    public const string OncomingNear = "Para adelantar el carril contrario tiene que estar libre en una distancia suficiente (art. 42 a).";
    public const string JunctionAhead = "No se adelanta cuando te acercás a un cruce (art. 42 b).";
    public const string LeftBlinkerAhead = "Si el de adelante pone el guiño izquierdo, no lo adelantes (art. 42 f).";
    public const string MayOvertake = "Con línea discontinua, el carril contrario libre y sin un cruce adelante, podés adelantar por la izquierda (art. 42).";

    private static Verdict? Overtaking(View v)
    {
        var you = v.Actors.FirstOrDefault(a => a.Name == Actor.You);
        if (you == null || v.Line == null) return null;
        var f = Forward(you.Yaw);
        var ahead = v.Actors.Where(a => a != you && a.TakesPart && Vector2.Dot(Forward(a.Yaw), f) > 0.9f)
            .Where(a => Vector2.Dot(Flat(a.At - you.At), f) > 0 && MathF.Abs(Vector2.Dot(Flat(a.At - you.At), Right(f))) < 1.6f)
            .OrderBy(a => Vector2.Dot(Flat(a.At - you.At), f)).FirstOrDefault();
        if (ahead == null) return null;
        string? no = null;
        if (v.Line == CentreLine.Solid) no = SolidLine;
        else if (ahead.Blinker == Blinker.Left) no = LeftBlinkerAhead;
        else if (v.Actors.Any(a => a.TakesPart && Vector2.Dot(Forward(a.Yaw), f) < -0.9f && Vector2.Dot(Flat(a.At - you.At), f) is > 0 and < 150)) no = OncomingNear;
        else if (v.Places.Any(p => p.Kind == PlaceKind.SideRoad && Vector2.Dot(Flat(p.At - you.At), f) is > 0 and < 80)) no = JunctionAhead;
        return no == null ? new Verdict(0, MayOvertake, []) : new Verdict(1, no, []);
    }

    // Parking.

    public const string OnZebra = "No se estaciona sobre la senda peatonal (art. 49).";
    public const string NearBusStop = "No se estaciona a menos de 10 m antes o después de una parada de colectivos (art. 49).";
    public const string NearHospital = "No se estaciona frente a la puerta de un hospital, hasta 10 m a cada lado (art. 49).";
    public const string MayPark = "Nada lo prohíbe acá: estacioná paralelo al cordón (art. 49).";

    private static Verdict? Parking(View v)
    {
        var gap = v.Places.FirstOrDefault(p => p.Kind == PlaceKind.ParkingGap);
        if (gap == null) return null;
        string? no = null;
        foreach (var p in v.Places)
        {
            // Along the kerb, from the stop or the door to the nearer end of the gap.
            var along = MathF.Max(0, MathF.Abs(p.At.Z - gap.At.Z) - gap.Half.Y - p.Half.Y);
            no ??= p.Kind switch
            {
                PlaceKind.Zebra when along <= 0 => OnZebra,
                PlaceKind.BusStop when along < 10 => NearBusStop,
                PlaceKind.Hospital when along < 10 => NearHospital,
                _ => null,
            };
        }
        return no == null ? new Verdict(0, MayPark, []) : new Verdict(1, no, []);
    }

    // Lights and level crossings.

    public const string RedLight = "Con luz roja te detenés y no avanzás hasta que se ponga verde (art. 44).";
    public const string AmberLight = "Con luz amarilla te detenés, salvo que ya no puedas frenar con seguridad antes de la línea (art. 44).";
    public const string FlashingRedLight = "La luz roja intermitente es como un PARE: te detenés y seguís cuando el paso está libre (art. 44).";
    public const string FlashingAmberLight = "La luz amarilla intermitente indica cruzar con precaución (art. 44).";

    private static Verdict Light(Lamp l) => l switch
    {
        Lamp.Red => new Verdict(0, RedLight, []),
        Lamp.Amber => new Verdict(1, AmberLight, []),
        Lamp.FlashingRed => new Verdict(2, FlashingRedLight, []),
        _ => new Verdict(3, FlashingAmberLight, []),
    };

    public const string TrainComing = "El tren tiene prioridad: no entres al cruce si se acerca uno (art. 41 b y 48 k).";
    public const string BarrierLowering = "La barrera que empieza a bajar es como una luz amarilla: te detenés (art. 44).";
    public const string BarrierDown = "Con la barrera baja no se entra al cruce (art. 48 k).";
    public const string ExitBlocked = "No entres al cruce si no tenés lugar para salir del otro lado (art. 48 k).";
    public const string NoBarriers = "Sin barreras ni luces, a no más de 20 km/h y después de mirar que no venga un tren (art. 51).";
    public const string BarriersUp = "Con las barreras arriba y la salida libre, cruzá sin detenerte sobre las vías (art. 48 k).";

    private static Verdict? LevelCrossing(View v)
    {
        var you = v.Actors.FirstOrDefault(a => a.Name == Actor.You);
        var tracks = v.Places.FirstOrDefault(p => p.Kind == PlaceKind.Tracks);
        if (you == null || tracks == null) return null;
        var f = Forward(you.Yaw);
        var beyond = v.Actors.Any(a => a != you && a.Kind != Kind.Train && Vector2.Dot(Forward(a.Yaw), f) > 0.9f
            && MathF.Abs(Vector2.Dot(Flat(a.At - you.At), Right(f))) < 1.6f
            && Vector2.Dot(Flat(a.At - tracks.At), f) is > 0 and < 10);
        string? stop = v.Actors.Any(a => a.Kind == Kind.Train) ? TrainComing
            : v.Barrier == Barrier.Lowering ? BarrierLowering
            : v.Barrier == Barrier.Down ? BarrierDown
            : beyond ? ExitBlocked
            : null;
        if (stop != null) return new Verdict(0, stop, []);
        return v.Barrier == Barrier.None ? new Verdict(2, NoBarriers, []) : new Verdict(3, BarriersUp, []);
    }

    // Geometry on the ground: x and z of the world as a plane.

    public static Vector2 Forward(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), MathF.Cos(yaw * MathF.PI / 180));

    /// <summary>A driver's right, heading <paramref name="f"/>: clockwise seen from above.</summary>
    public static Vector2 Right(Vector2 f) => new(-f.Y, f.X);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Inside(Place p, Vector3 at, float slack) =>
        MathF.Abs(at.X - p.At.X) <= p.Half.X + slack && MathF.Abs(at.Z - p.At.Z) <= p.Half.Y + slack;
}
