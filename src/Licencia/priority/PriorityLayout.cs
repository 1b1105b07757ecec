using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.priority;

/// <summary>The four vehicles by their code (the number of their button).</summary>
public enum Vehiculo { Verde = 1, Gris = 2, Rojo = 3, Amarillo = 4 }

/// <summary>
/// Where the puzzle's vehicles wait and how they cross. Each one waits on its own approach, in the
/// kerb lane: green comes from the south heading north, yellow from the east, red from the north,
/// grey from the west. So green has yellow on its right, yellow has red, red has grey and grey has
/// green: with one approach empty the rule of the right gives a strict order, and the signs and the
/// two turning cars (green towards red's side of the avenue, yellow towards grey's) change it.
/// A car that turns first changes into the lane next to the centre line and then turns left, across
/// the way of the car coming the other way; that is why it gives way to it.
/// </summary>
public static class PriorityLayout
{
    /// <summary>How far from the centre a vehicle waits, measured along its approach.</summary>
    public const float Espera = 13f;

    /// <summary>How far a crossing vehicle drives on, well out of the camera's view.</summary>
    public const float Lejos = 80f;

    public const float Arranque = 3f;
    public const float Crucero = 7f;

    /// <summary>Time left between one vehicle leaving the crossing box and the next entering it.</summary>
    public const float Margen = 0.35f;

    /// <summary>The crossing box: where the two avenues overlap.</summary>
    public const float Cruce = Crossroads.Half;

    public static readonly Vector3 Camara = new(-5, 33, 33);
    public static readonly Vector3 Mira = new(-8.5f, 0, -1.5f);
    public const float Fov = 46;

    /// <summary>Heading of each vehicle on its approach.</summary>
    public static float Rumbo(Vehiculo v) => v switch
    {
        Vehiculo.Verde => 180,
        Vehiculo.Amarillo => 270,
        Vehiculo.Rojo => 0,
        _ => 90,
    };

    /// <summary>Half the footprint (width, length) of each vehicle.</summary>
    public static Vector2 Huella(Vehiculo v) => v == Vehiculo.Gris ? new Vector2(1.0f, 2.4f) : new Vector2(1.0f, 2.15f);

    /// <summary>Where a vehicle waits: its kerb lane, before the stop line.</summary>
    public static Vector3 Puesto(Vehiculo v) => Girar(v, new Vector3(Crossroads.LaneOffset(2), Crossroads.RoadTop, Espera));

    /// <summary>Behind the camera, where a vehicle that takes no part in a scenario is parked.</summary>
    public static Vector3 Fuera(Vehiculo v) => new(v == Vehiculo.Rojo ? -8 : 8, 0, 95);

    /// <summary>The vehicles that change lanes and turn in each scenario (the blinking ones).</summary>
    public static bool Gira(Vehiculo v, int escenario) => (v, escenario) switch
    {
        (Vehiculo.Verde, 3 or 5) => true,
        (Vehiculo.Amarillo, 4 or 5) => true,
        _ => false,
    };

    /// <summary>The expected order of each scenario, as the puzzle's codes.</summary>
    public static string Orden(int escenario) => escenario switch
    {
        1 => "412",
        2 => "241",
        3 => "312",
        4 => "124",
        _ => "2431",
    };

    public static Vehiculo[] Secuencia(int escenario) =>
        [.. Orden(escenario).Select(c => (Vehiculo)(c - '0'))];

    /// <summary>A point drawn for green's approach, turned to the approach of <paramref name="v"/>.</summary>
    public static Vector3 Girar(Vehiculo v, Vector3 p) =>
        Vector3.Transform(p, Matrix4x4.CreateRotationY((Rumbo(v) - 180) * MathF.PI / 180f));

    /// <summary>
    /// The path of a vehicle crossing, drawn for green (heading -z from +z) and turned to its
    /// approach. <paramref name="espera"/> is how long it waits for the ones before it.
    /// </summary>
    public static AnimationClip Paso(Vehiculo v, bool gira, float espera, string nombre)
    {
        var o = Crossroads.LaneOffset(2);
        var i = Crossroads.LaneOffset(1);
        var p = new PathBuilder(Puesto(v), Rumbo(v));
        if (espera > 0) p.Wait(espera);
        var y = Crossroads.RoadTop;
        var to = (float x, float z, float speed) => p.To(Girar(v, new Vector3(x, y, z)), speed);
        to(o, Espera - 2, Arranque);
        if (gira)
        {
            // Into the lane by the centre line, then left across the avenue.
            p.Curve(Girar(v, new Vector3(o, y, Espera - 3.6f)), Girar(v, new Vector3((o + i) / 2, y, Espera - 4.4f)), Crucero * 0.6f, 8);
            p.Curve(Girar(v, new Vector3(i, y, Espera - 5.2f)), Girar(v, new Vector3(i, y, Espera - 6.8f)), Crucero * 0.6f, 8);
            p.Curve(Girar(v, new Vector3(i, y, -i)), Girar(v, new Vector3(-Crossroads.Half, y, -i)), Crucero * 0.7f, 16);
            to(-Lejos, -i, Crucero);
        }
        else
        {
            to(o, -Lejos, Crucero);
        }
        return p.Build(nombre);
    }

    /// <summary>A one-pose state: the vehicle standing still.</summary>
    public static AnimationClip Quieto(string nombre, Vector3 at, float yaw) =>
        new(nombre,
            new Track("", TrackProperty.Position, [0f], [at]),
            new Track("", TrackProperty.Rotation, [0f], [new Vector3(0, yaw, 0)]));

    /// <summary>
    /// The solution clips of a scenario: each vehicle starts once the one before it has cleared the
    /// crossing box, so they cross one at a time, in the expected order.
    /// </summary>
    public static Dictionary<Vehiculo, AnimationClip> Solucion(int escenario)
    {
        var clips = new Dictionary<Vehiculo, AnimationClip>();
        var n = escenario.ToString(CultureInfo.InvariantCulture);
        float libre = 0;
        foreach (var v in Secuencia(escenario))
        {
            var gira = Gira(v, escenario);
            var probe = Paso(v, gira, 0, "");
            var (entra, sale) = EnElCruce(probe, Huella(v));
            var espera = MathF.Max(0, libre + Margen - entra);
            clips[v] = Paso(v, gira, espera, Nombre(v, escenario));
            libre = espera + sale;
        }
        return clips;
    }

    /// <summary>The state names: the prefix and the scenario number.</summary>
    public static string Nombre(Vehiculo v, int escenario) => Prefijo(v) + escenario.ToString(CultureInfo.InvariantCulture);

    public static string Prefijo(Vehiculo v) => v switch
    {
        Vehiculo.Verde => "ver",
        Vehiculo.Gris => "gri",
        Vehiculo.Rojo => "roj",
        _ => "amarill",
    };

    /// <summary>When the vehicle's footprint first and last overlaps the crossing box along a clip.</summary>
    private static (float Entra, float Sale) EnElCruce(AnimationClip clip, Vector2 huella)
    {
        const float dt = 0.02f;
        float entra = -1, sale = -1;
        for (var t = 0f; t <= clip.Duration; t += dt)
        {
            var pos = clip.Tracks[0].Sample(t);
            var yaw = clip.Tracks[1].Sample(t).Y;
            if (Footprint.Overlaps(pos, yaw, huella, Vector3.Zero, 0, new Vector2(Cruce, Cruce)))
            {
                if (entra < 0) entra = t;
                sale = t;
            }
        }
        return (entra, sale);
    }
}

/// <summary>Rectangles on the ground, turned by a heading: the footprints of vehicles and boxes.</summary>
public static class Footprint
{
    /// <summary>Whether two turned rectangles (centre, heading in degrees, half width and half length) overlap.</summary>
    public static bool Overlaps(Vector3 a, float yawA, Vector2 halfA, Vector3 b, float yawB, Vector2 halfB)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var (fa, ra) = Axes(yawA);
        var (fb, rb) = Axes(yawB);
        axes[0] = fa; axes[1] = ra; axes[2] = fb; axes[3] = rb;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        foreach (var axis in axes)
        {
            var ea = halfA.X * MathF.Abs(Vector2.Dot(ra, axis)) + halfA.Y * MathF.Abs(Vector2.Dot(fa, axis));
            var eb = halfB.X * MathF.Abs(Vector2.Dot(rb, axis)) + halfB.Y * MathF.Abs(Vector2.Dot(fb, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ea + eb) return false;
        }
        return true;
    }

    private static (Vector2 Forward, Vector2 Side) Axes(float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(r), MathF.Cos(r));
        return (f, new Vector2(-f.Y, f.X));
    }
}
