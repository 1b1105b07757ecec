using System.Numerics;
using Licencia.Engine;
using Licencia.priority;

namespace Licencia.situations;

/// <summary>
/// The replay of a situation. The right order: each road user starts once it can go without coming near
/// the ones before it. A chosen wrong order: the ones who think they go first set off together, and at the
/// first conflict every vehicle brakes hard, short of the others and of what stands fixed by the road (a
/// lowered barrier arm, a post); a train and a person on foot keep on. Each replay is one clip per road
/// user, sampled from its route.
/// </summary>
public static class SituationReplay
{
    public const float Dt = 0.05f;

    /// <summary>How long a hard stop takes: at 7 m/s it covers about 2 m.</summary>
    public const float Brake = 0.6f;

    private const float Margin = 0.5f;

    /// <summary>
    /// In the right order of who goes first, how long a spot stays the one's who went before: whoever
    /// gives way only takes it this much later, so it waits until the other is clear instead of
    /// slipping in half a metre behind.
    /// </summary>
    public const float Clearance = 1.2f;

    private const float ClearanceStep = 0.2f;

    private sealed record Motion(Actor Actor, AnimationClip? Route, float Delay)
    {
        public bool Brakes => Actor.Kind is not (Kind.Train or Kind.Pedestrian);
    }

    /// <summary>The right order's clips, one per road user, by object name.</summary>
    public static Dictionary<string, AnimationClip> Right(Drawn d, Verdict v, string state) =>
        Bake(d, Schedule(d, Plan(d, v, v.Answer, true), d.Ask.IsOrder() ? Clearance : 0), null, state);

    /// <summary>The clips of a chosen wrong option played until the conflict; null for the right option.</summary>
    public static Dictionary<string, AnimationClip>? Wrong(Drawn d, Verdict v, int option, string state)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (option == v.Answer) return null;
        var motions = Plan(d, v, option, false);
        motions.AddRange(d.Actors.Where(a => !a.Moves).Select(a => new Motion(a, null, 0)));
        var brakeAt = BrakeTime(motions, d.Fixtures);
        return Bake(d, motions, brakeAt, state, brakeAt is { } tb ? tb + Brake + 1.5f : MathF.Min(motions.Max(End), Shown(d, motions) + After));
    }

    /// <summary>How long a wrong replay without a clash runs on once its road users have left the picture.</summary>
    public const float After = 1;

    /// <summary>
    /// When what a wrong answer leads to without a clash has been seen: the last moment a road user that
    /// moves is still in the picture and on the ground the still picture showed (where everyone stood,
    /// the signs and what is marked on the road). Past it they only drive on.
    /// </summary>
    private static float Shown(Drawn d, List<Motion> motions)
    {
        var (lo, hi) = Ground(d);
        var last = 0f;
        foreach (var m in motions.Where(m => m.Route != null))
        {
            for (var t = End(m); t > last; t -= Dt)
            {
                var p = Pose(m, t).At;
                if (p.X >= lo.X && p.X <= hi.X && p.Z >= lo.Y && p.Z <= hi.Y && SituationDraw.InPicture(d.Eye, d.Target, p + new Vector3(0, 0.8f, 0)))
                {
                    last = t;
                    break;
                }
            }
        }
        return last;
    }

    /// <summary>The ground the still picture is about, on the road's plane, with a margin.</summary>
    private static (Vector2 Lo, Vector2 Hi) Ground(Drawn d)
    {
        var (lo, hi) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        void Add(Vector3 at, Vector2 half)
        {
            lo = Vector2.Min(lo, new Vector2(at.X - half.X, at.Z - half.Y));
            hi = Vector2.Max(hi, new Vector2(at.X + half.X, at.Z + half.Y));
        }
        // A road user may stand turned any way; a place is marked square to the road.
        foreach (var a in d.Actors) Add(a.At, new Vector2(MathF.Max(a.Half.X, a.Half.Y)));
        foreach (var s in d.Signs) Add(s.At, Vector2.Zero);
        foreach (var p in d.Places) Add(p.At, p.Half);
        return (lo - new Vector2(GroundMargin), hi + new Vector2(GroundMargin));
    }

    private const float GroundMargin = 2;

    /// <summary>Who moves along which route, in the order they go.</summary>
    private static List<Motion> Plan(Drawn d, Verdict v, int option, bool right)
    {
        ArgumentNullException.ThrowIfNull(d);
        var movers = d.Actors.Where(a => a.Moves).ToList();
        if (d.Ask.IsOrder())
        {
            if (right) return [.. v.Order.Select(n => movers.First(m => m.Name == n)).Select(a => new Motion(a, a.Go, 0))];
            // The one chosen and the one who was first both set off; the rest wait.
            var chosen = movers[option];
            var first = movers.First(m => m.Name == v.Order[0]);
            return [.. movers.Select(a => new Motion(a, a == chosen || a == first ? a.Go : null, 0))];
        }
        var you = d.Actors.First(a => a.Name == Actor.You);
        var yours = (d.Ask, d.Road, option) switch
        {
            (Ask.Overtake or Ask.Park, _, 0) => you.Alt,
            (Ask.Overtake or Ask.Park, _, _) => you.Go,
            (Ask.WhatToDo, Road.LevelCrossing, 0) => null,
            (Ask.WhatToDo, Road.LevelCrossing, 1) => you.Alt,
            (Ask.WhatToDo, _, 0 or 1) => null,
            _ => you.Go,
        };
        return [.. movers.Where(a => a != you).Select(a => new Motion(a, a.Go, 0)), new Motion(you, yours, 0)];
    }

    private static (Vector3 At, float Yaw) Pose(Motion m, float t, float? brakeAt = null)
    {
        if (m.Route == null) return (m.Actor.At, m.Actor.Yaw);
        if (brakeAt is { } tb && m.Brakes && t > tb)
        {
            var u = MathF.Min(t - tb, Brake);
            t = tb + u - u * u / (2 * Brake);
        }
        var s = Math.Clamp(t - m.Delay, 0, m.Route.Duration);
        return (m.Route.Tracks[0].Sample(s), m.Route.Tracks[1].Sample(s).Y);
    }

    private static bool Touch(Motion a, (Vector3 At, float Yaw) pa, Motion b, (Vector3 At, float Yaw) pb, float margin) =>
        Footprint.Overlaps(pa.At, pa.Yaw, a.Actor.Half + new Vector2(margin / 2), pb.At, pb.Yaw, b.Actor.Half + new Vector2(margin / 2));

    private static bool Hits(Motion a, (Vector3 At, float Yaw) pa, Fixture f, float margin) =>
        Footprint.Overlaps(pa.At, pa.Yaw, a.Actor.Half + new Vector2(margin / 2), f.At, f.Yaw, f.Half + new Vector2(margin / 2));

    private static float End(Motion m) => m.Route == null ? 0 : m.Delay + m.Route.Duration;

    /// <summary>
    /// Each mover, in order, gets the shortest wait that keeps it clear of everyone, the ones still
    /// waiting included, and off the spots the ones before it held within the last <paramref name="clearance"/> seconds.
    /// </summary>
    private static List<Motion> Schedule(Drawn d, List<Motion> order, float clearance)
    {
        var moving = order.Select(m => m.Actor).ToHashSet();
        var placed = new List<Motion>();
        var standing = d.Actors.Where(a => !moving.Contains(a)).Select(a => new Motion(a, null, 0)).ToList();
        for (var k = 0; k < order.Count; k++)
        {
            var m = order[k];
            var waiting = order.Skip(k + 1).Select(a => a with { Route = null }).Concat(standing).ToList();
            var chosen = m;
            for (var delay = 0f; delay < 60; delay += 0.1f)
            {
                var candidate = m with { Delay = delay };
                if (Clear(candidate, placed, waiting, d.Fixtures, clearance)) { chosen = candidate; break; }
            }
            placed.Add(chosen);
        }
        return [.. placed, .. standing];
    }

    private static bool Clear(Motion m, List<Motion> placed, List<Motion> waiting, Fixture[] fixtures, float clearance)
    {
        if (m.Route == null) return true;
        var end = MathF.Max(End(m), placed.Count == 0 ? 0 : placed.Max(End));
        for (var t = m.Delay; t <= end + Dt; t += Dt)
        {
            var p = Pose(m, t);
            foreach (var o in placed)
            {
                for (var back = 0f; back <= clearance + 1e-3f; back += ClearanceStep)
                {
                    if (Touch(m, p, o, Pose(o, t - back), Margin)) return false;
                }
            }
            foreach (var o in waiting)
            {
                if (Touch(m, p, o, Pose(o, t), Margin)) return false;
            }
            foreach (var f in fixtures)
            {
                if (Hits(m, p, f, Margin)) return false;
            }
        }
        return true;
    }

    /// <summary>When the vehicles brake: the latest moment from which a hard stop leaves everyone clear, or null with no conflict.</summary>
    private static float? BrakeTime(List<Motion> motions, Fixture[] fixtures)
    {
        var end = motions.Max(End);
        float? conflict = null;
        for (var t = 0f; t <= end && conflict == null; t += Dt)
        {
            if (AnyTouch(motions, fixtures, t, null, Margin)) conflict = t;
        }
        if (conflict is not { } tc) return null;
        for (var tb = tc; tb >= 0; tb -= Dt)
        {
            var clear = true;
            for (var t = tb; t <= end + Brake && clear; t += Dt)
            {
                clear = !AnyTouch(motions, fixtures, t, tb, 0.25f);
            }
            if (clear) return tb;
        }
        return 0;
    }

    private static bool AnyTouch(List<Motion> ms, Fixture[] fixtures, float t, float? brakeAt, float margin)
    {
        for (var i = 0; i < ms.Count; i++)
        {
            var pi = Pose(ms[i], t, brakeAt);
            if (ms[i].Route != null && fixtures.Any(f => Hits(ms[i], pi, f, margin))) return true;
            for (var j = i + 1; j < ms.Count; j++)
            {
                if (ms[i].Route == null && ms[j].Route == null) continue;
                if (Touch(ms[i], pi, ms[j], Pose(ms[j], t, brakeAt), margin)) return true;
            }
        }
        return false;
    }

    /// <summary>Samples every road user's pose into a clip of the given state name.</summary>
    private static Dictionary<string, AnimationClip> Bake(Drawn d, List<Motion> motions, float? brakeAt, string state, float? until = null)
    {
        var end = until ?? motions.Max(End);
        var clips = new Dictionary<string, AnimationClip>();
        foreach (var a in d.Actors)
        {
            var m = motions.FirstOrDefault(x => x.Actor == a) ?? new Motion(a, null, 0);
            var n = (int)MathF.Ceiling(end / Dt) + 1;
            var times = new float[n];
            var pos = new Vector3[n];
            var rot = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                var t = i * Dt;
                var p = Pose(m, t, brakeAt);
                times[i] = t;
                pos[i] = p.At;
                rot[i] = new Vector3(0, p.Yaw, 0);
            }
            clips[a.Name] = new AnimationClip(state,
                new Track("", TrackProperty.Position, times, pos),
                new Track("", TrackProperty.Rotation, times, rot));
        }
        return clips;
    }
}
