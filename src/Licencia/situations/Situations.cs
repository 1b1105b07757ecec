using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.priority;

namespace Licencia.situations;

/// <summary>A drawn situation made ready to show: its answer, the right replay and one wrong replay per wrong option.</summary>
public sealed record Staged(Drawn Drawn, Verdict Verdict, string[] Options, Dictionary<string, AnimationClip> Right, Dictionary<int, Dictionary<string, AnimationClip>> Wrong);

/// <summary>
/// The situations by template name: drawing one with a seed, staging it, and the check the question bank
/// runs on every <c>situation:&lt;template&gt;</c> picture when it loads.
/// </summary>
public static class Situations
{
    public const string Prefix = "situation:";

    /// <summary>How many seeds the load-time check lays out.</summary>
    public const int CheckedSeeds = 12;

    public static IEnumerable<string> Names => SituationTemplates.All.Select(t => t.Name);

    /// <summary>Draws and stages a template; throws on a template the kit cannot lay out.</summary>
    public static Staged Stage(string name, int seed)
    {
        var t = SituationTemplates.Find(name) ?? throw new ArgumentException($"no situation named '{name}'", nameof(name));
        var problem = Stage(t, seed, out var staged);
        return staged ?? throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// Null when the template lays out with every checked seed: every vehicle on the road, nobody touching
    /// at the start or at any step of any replay, and an answer the rules can decide. Otherwise the problem,
    /// naming the template.
    /// </summary>
    public static string? Validate(string name) => Validate(SituationTemplates.Find(name), name, CheckedSeeds);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Checked = new(StringComparer.Ordinal);

    /// <summary>
    /// The bank's load-time check, once per template and process (many questions share one): every
    /// checked seed lays out (on the road, nobody overlapping) and the rules decide it. The replays are
    /// not sampled here, which would cost start-up far more; the tests sample them for every template.
    /// </summary>
    public static string? Check(string name)
    {
        var r = Checked.GetOrAdd(name, n =>
        {
            var t = SituationTemplates.Find(n);
            if (t == null) return $"situation '{n}' does not exist";
            for (var seed = 1; seed <= CheckedSeeds; seed++)
            {
                if (Layout(t, seed, out _) is { } problem) return problem;
            }
            return "";
        });
        return r.Length == 0 ? null : r;
    }

    public static string? Validate(SituationTemplate? t, string name, int seeds)
    {
        if (t == null) return $"situation '{name}' does not exist";
        for (var seed = 1; seed <= seeds; seed++)
        {
            var problem = Stage(t, seed, out _);
            if (problem != null) return problem;
        }
        return null;
    }

    private static string? Stage(SituationTemplate t, int seed, out Staged? staged)
    {
        staged = null;
        if (Layout(t, seed, out var d) is { } laid) return laid;
        var at = string.Create(CultureInfo.InvariantCulture, $"situation '{t.Name}' (seed {seed})");
        var verdict = SituationRules.Decide(d.View())!;
        var options = d.Options();
        if (options.Length is < 2 or > 4) return $"{at}: {options.Length} options";
        var right = SituationReplay.Right(d, verdict, "bien");
        var wrong = new Dictionary<int, Dictionary<string, AnimationClip>>();
        for (var k = 0; k < options.Length; k++)
        {
            if (SituationReplay.Wrong(d, verdict, k, "mal" + (k + 1).ToString(CultureInfo.InvariantCulture)) is { } w) wrong[k] = w;
        }
        foreach (var (label, clips) in wrong.Select(w => ("wrong " + w.Key, w.Value)).Prepend(("right", right)))
        {
            if (FirstTouch(d, clips) is { } touch) return $"{at}: in the {label} replay {touch}";
        }
        staged = new Staged(d, verdict, options, right, wrong);
        return null;
    }

    /// <summary>Draws a seed and checks what the kit and the rules must give: everyone on the road, nobody overlapping, an answer decided.</summary>
    private static string? Layout(SituationTemplate t, int seed, out Drawn d)
    {
        d = SituationDraw.Draw(t, seed);
        var at = string.Create(CultureInfo.InvariantCulture, $"situation '{t.Name}' (seed {seed})");
        foreach (var a in d.Actors)
        {
            if (!OnRoad(d, a, a.At, a.Yaw)) return $"{at}: {a.Name} stands off the road";
            foreach (var route in new[] { a.Go, a.Alt })
            {
                if (route == null || a.Kind is Kind.Pedestrian or Kind.Train) continue;
                for (var s = 0f; s <= route.Duration; s += 0.1f)
                {
                    var p = route.Tracks[0].Sample(s);
                    if (Ahead(d, p) && !OnRoad(d, a, p, null)) return $"{at}: {a.Name} drives off the road";
                }
            }
        }
        for (var i = 0; i < d.Actors.Length; i++)
        {
            for (var j = i + 1; j < d.Actors.Length; j++)
            {
                var (a, b) = (d.Actors[i], d.Actors[j]);
                if (Footprint.Overlaps(a.At, a.Yaw, a.Half, b.At, b.Yaw, b.Half)) return $"{at}: {a.Name} and {b.Name} overlap";
            }
            foreach (var f in d.Fixtures)
            {
                if (Footprint.Overlaps(d.Actors[i].At, d.Actors[i].Yaw, d.Actors[i].Half, f.At, f.Yaw, f.Half)) return $"{at}: {d.Actors[i].Name} stands on {f.Name}";
            }
        }
        var verdict = SituationRules.Decide(d.View());
        if (verdict == null) return $"{at}: the rules cannot decide an answer";
        return null;
    }

    /// <summary>The first two road users that touch along these clips, or one that runs into a fixed figure, sampled at the fixed step.</summary>
    public static string? FirstTouch(Drawn d, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(clips);
        var end = clips.Values.Max(c => c.Duration);
        for (var t = 0f; t <= end; t += 0.02f)
        {
            for (var i = 0; i < d.Actors.Length; i++)
            {
                var a = d.Actors[i];
                var ca = clips[a.Name];
                for (var j = i + 1; j < d.Actors.Length; j++)
                {
                    var b = d.Actors[j];
                    var cb = clips[b.Name];
                    if (Footprint.Overlaps(ca.Tracks[0].Sample(t), ca.Tracks[1].Sample(t).Y, a.Half, cb.Tracks[0].Sample(t), cb.Tracks[1].Sample(t).Y, b.Half))
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"{a.Name} and {b.Name} touch at {t:0.00} s");
                    }
                }
                foreach (var f in d.Fixtures)
                {
                    if (Footprint.Overlaps(ca.Tracks[0].Sample(t), ca.Tracks[1].Sample(t).Y, a.Half, f.At, f.Yaw, f.Half))
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"{a.Name} runs into {f.Name} at {t:0.00} s");
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Whether a point is still in the stretch the scene lays out (routes run on out of sight).</summary>
    private static bool Ahead(Drawn d, Vector3 p) => MathF.Abs(p.X) < 60 && MathF.Abs(p.Z) < 60;

    /// <summary>Whether a road user stands on its road: vehicles on asphalt (with their corners when a heading is given), a person on the zebra or the pavement, a train on the tracks.</summary>
    public static bool OnRoad(Drawn d, Actor a, Vector3 p, float? yaw)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(a);
        if (a.Kind == Kind.Train) return MathF.Abs(p.Z) < 0.5f;
        if (a.Kind == Kind.Pedestrian) return d.Places.Any(z => z.Kind == PlaceKind.Zebra && MathF.Abs(p.X - z.At.X) <= z.Half.X && MathF.Abs(p.Z - z.At.Z) <= z.Half.Y);
        if (yaw is not { } y) return Asphalt(d, p);
        var f = SituationRules.Forward(y);
        var r = SituationRules.Right(f);
        foreach (var (sf, sr) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var c = new Vector2(p.X, p.Z) + f * a.Half.Y * sf + r * a.Half.X * sr;
            if (!Asphalt(d, new Vector3(c.X, 0, c.Y))) return false;
        }
        return true;
    }

    private static bool Asphalt(Drawn d, Vector3 p)
    {
        var (x, z) = (MathF.Abs(p.X), p.Z);
        return d.Road switch
        {
            Road.Crossroads => x <= Crossroads.Half || MathF.Abs(z) <= Crossroads.Half,
            Road.TJunction => MathF.Abs(z) <= Crossroads.Half || (x <= Crossroads.Half && z >= 0),
            Road.ParkingStreet => x <= Streets.StreetHalf,
            Road.Roundabout => SituationDraw.Ring.OnRoad(p with { Y = 0 }),
            Road.RuralRoad => x <= Streets.Lane || d.Places.Any(s => s.Kind == PlaceKind.SideRoad && MathF.Abs(z - s.At.Z) <= s.Half.Y),
            _ => x <= Streets.Lane,
        };
    }
}
