using System.Globalization;
using System.Numerics;

namespace Licencia.situations;

/// <summary>
/// The answers a bank question may give about a situation, phrased by role ("El que viene por la
/// derecha", "El peatón") or by action ("Detenerte antes del cruce y esperar"), never by colour: a
/// mirrored or recoloured draw puts another car where the question means, and the role still names
/// it. Each phrase reads the drawn scene and names one of the rules' options (an index into
/// <see cref="Drawn.Options"/>), or none. The bank stores the phrase; the rules decide, on every draw,
/// whether it is the right one.
/// </summary>
public static class SituationPhrases
{
    /// <summary>What a phrase names in a draw: an option of the rules, or -1 for none.</summary>
    private delegate int Names(View v);

    /// <summary>What an option names when it names none of the rules' options.</summary>
    public const int None = -1;

    private static readonly Dictionary<string, Names> Order = new(StringComparer.Ordinal)
    {
        ["El que viene por la derecha"] = v => One(v, (a, m) => Vehicle(a) && m.Any(b => RightOf(a, b))),
        ["El que viene por la izquierda"] = v => One(v, (a, m) => Vehicle(a) && m.Any(b => RightOf(b, a))),
        ["El que no tiene a nadie a su derecha"] = v => One(v, (a, m) => Vehicle(a) && m.Any(b => Crossing(a, b)) && !m.Any(b => RightOf(b, a))),
        ["El que no tiene a nadie a su izquierda"] = v => One(v, (a, m) => Vehicle(a) && m.Any(b => Crossing(a, b)) && !m.Any(b => RightOf(a, b))),
        ["El que tiene a otro a su derecha y a otro a su izquierda"] = v => One(v, (a, m) => Vehicle(a) && m.Any(b => RightOf(b, a)) && m.Any(b => RightOf(a, b))),
        ["El auto que tiene al otro auto a su derecha"] = v => One(v, (a, m) => a.Kind == Kind.Car && m.Any(b => b.Kind == Kind.Car && RightOf(b, a))),
        ["El que tiene el cartel de PARE"] = v => One(v, (a, _) => SituationRules.SignFacing(v, a) == SignKind.Pare),
        ["El que tiene el cartel de CEDA EL PASO"] = v => One(v, (a, _) => SituationRules.SignFacing(v, a) == SignKind.Ceda),
        ["El que tiene el cartel"] = v => One(v, (a, _) => Vehicle(a) && SituationRules.SignFacing(v, a) != null),
        ["El que no tiene cartel"] = v => One(v, (a, _) => Vehicle(a) && SituationRules.SignFacing(v, a) == null),
        ["El que sigue derecho"] = v => One(v, (a, _) => Vehicle(a) && a.Blinker == Blinker.None),
        ["El que va a doblar"] = v => One(v, (a, _) => Vehicle(a) && a.Blinker != Blinker.None),
        ["El que gira a la izquierda"] = v => One(v, (a, _) => Vehicle(a) && a.Blinker == Blinker.Left),
        ["El peatón"] = v => One(v, (a, _) => a.Kind == Kind.Pedestrian),
        ["El vehículo de emergencia"] = v => One(v, (a, _) => a.Kind == Kind.Emergency && a.Beacon),
        ["El que ya circula por la rotonda"] = v => One(v, (a, _) => SituationRules.Circulating(v, a)),
        ["El auto que ya circula por la rotonda"] = v => One(v, (a, _) => a.Kind == Kind.Car && SituationRules.Circulating(v, a)),
        ["El que quiere entrar a la rotonda"] = v => One(v, (a, _) => SituationRules.Entering(v, a)),
        ["El auto que quiere entrar a la rotonda"] = v => One(v, (a, _) => a.Kind == Kind.Car && SituationRules.Entering(v, a)),
        // Never the answer: what people believe and the law does not say.
        ["El que llegó primero al cruce"] = _ => None,
        ["El que va más rápido"] = _ => None,
        ["Pasan todos a la vez"] = _ => None,
        ["El que está en la calle más ancha"] = _ => None,
    };

    private static readonly Dictionary<string, Names> YesNo = new(StringComparer.Ordinal)
    {
        ["Sí"] = _ => 0,
        ["Sí, por la izquierda"] = _ => 0,
        ["Sí, paralelo al cordón"] = _ => 0,
        ["No"] = _ => 1,
        ["No, acá no"] = _ => 1,
        ["Sí, pero solo si tocás bocina antes"] = _ => None,
        ["Sí, si lo hacés rápido y sin pasar la velocidad máxima"] = _ => None,
        ["Sí, si no tardás más de 5 minutos"] = _ => None,
        ["Sí, si dejás las balizas encendidas"] = _ => None,
        ["Solo de noche"] = _ => None,
    };

    private static readonly Dictionary<string, Names> Actions = Build();

    private static Dictionary<string, Names> Build()
    {
        var d = new Dictionary<string, Names>(StringComparer.Ordinal);
        for (var i = 0; i < SituationRules.LightOptions.Length; i++)
        {
            var k = i;
            d[SituationRules.LightOptions[i]] = v => v.Light != null ? k : None;
        }
        for (var i = 0; i < SituationRules.CrossingOptions.Length; i++)
        {
            var k = i;
            d[SituationRules.CrossingOptions[i]] = v => v.Light == null ? k : None;
        }
        d["Tocar bocina y seguir"] = _ => None;
        d["Seguir sin cambiar la velocidad"] = _ => None;
        return d;
    }

    private static Dictionary<string, Names> For(Ask ask) => ask switch
    {
        Ask.WhoFirst or Ask.WhoLast => Order,
        Ask.Overtake or Ask.Park => YesNo,
        _ => Actions,
    };

    /// <summary>Whether the text is a phrase a question of this kind may offer.</summary>
    public static bool Known(Ask ask, string text) => For(ask).ContainsKey(text);

    /// <summary>The phrases a question of this kind may offer.</summary>
    public static IEnumerable<string> All(Ask ask) => For(ask).Keys;

    /// <summary>The rules' option this phrase names in the draw, or -1 when it names none.</summary>
    public static int Option(Drawn d, string text)
    {
        ArgumentNullException.ThrowIfNull(d);
        return For(d.Ask).TryGetValue(text, out var f) ? f(d.View()) : None;
    }

    /// <summary>
    /// Null when, on every checked seed, the stored answer names the rules' right option, no other
    /// option does, and each option names a road user on every draw or on none (a role that points at
    /// someone on one draw and at nobody on another talks about what that picture lacks, such as a sign
    /// the seed did not draw); otherwise what is wrong. Every option must be a known phrase.
    /// </summary>
    public static string? Agrees(string template, IReadOnlyList<string> options, int answer, int seeds = Situations.CheckedSeeds)
    {
        ArgumentNullException.ThrowIfNull(options);
        var t = SituationTemplates.Find(template);
        if (t == null) return $"situation '{template}' does not exist";
        for (var k = 0; k < options.Count; k++)
        {
            if (!Known(t.Ask, options[k])) return $"option {Digits(k + 1)} \"{options[k]}\" is not a phrase the rules read for situation '{template}' (by role or by action)";
        }
        var named = new int[options.Count];
        for (var seed = 1; seed <= seeds; seed++)
        {
            var d = SituationDraw.Draw(t, seed);
            var v = SituationRules.Decide(d.View());
            if (v == null) return $"situation '{template}' (seed {Digits(seed)}): the rules cannot decide an answer";
            if (Option(d, options[answer]) != v.Answer) return $"situation '{template}' (seed {Digits(seed)}): the rules do not give the stored answer \"{options[answer]}\"";
            for (var k = 0; k < options.Count; k++)
            {
                var o = Option(d, options[k]);
                if (k != answer && o == v.Answer) return $"situation '{template}' (seed {Digits(seed)}): the rules give option {Digits(k + 1)} \"{options[k]}\", not the stored answer";
                if (o != None) named[k]++;
                if (named[k] > 0 && named[k] < seed) return $"situation '{template}' (seed {Digits(seed)}): option {Digits(k + 1)} \"{options[k]}\" names a road user on some draws and nobody on others";
            }
        }
        return null;
    }

    // Roles among the road users that take part, read from what is on screen.

    private static int One(View v, Func<Seen, List<Seen>, bool> holds)
    {
        var movers = v.Actors.Where(a => a.TakesPart).ToList();
        var found = None;
        for (var i = 0; i < movers.Count; i++)
        {
            var others = movers.Where(b => b != movers[i]).ToList();
            if (!holds(movers[i], others)) continue;
            if (found != None) return None;
            found = i;
        }
        return found;
    }

    private static bool Vehicle(Seen a) => a.Kind is not (Kind.Pedestrian or Kind.Train);

    private static bool Crossing(Seen a, Seen b) =>
        Vehicle(b) && MathF.Abs(Vector2.Dot(SituationRules.Forward(a.Yaw), SituationRules.Forward(b.Yaw))) <= 0.3f;

    /// <summary>Whether <paramref name="a"/> comes from the right of <paramref name="b"/>, on a crossing road.</summary>
    private static bool RightOf(Seen a, Seen b)
    {
        if (!Vehicle(a) || !Crossing(a, b)) return false;
        var d = new Vector2(a.At.X - b.At.X, a.At.Z - b.At.Z);
        return Vector2.Dot(d, SituationRules.Right(SituationRules.Forward(b.Yaw))) > 0;
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
