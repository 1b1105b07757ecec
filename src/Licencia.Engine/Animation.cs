using System.Numerics;

namespace Licencia.Engine;

public enum TrackProperty { Position, Rotation, Scale, Alpha }

/// <summary>Keys of one property of one object (a path relative to the player's object; "" is the object itself).</summary>
public sealed class Track
{
    public Track(string path, TrackProperty property, float[] times, Vector3[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a track needs as many times as values");
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1]) throw new ArgumentException("track times must not decrease");
        }
        Path = path;
        Property = property;
        Times = times;
        Values = values;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public float[] Times { get; }
    public Vector3[] Values { get; }
    public float End => Times[^1];

    public Vector3 Sample(float t)
    {
        var times = Times;
        if (t <= times[0]) return Values[0];
        var last = times.Length - 1;
        if (t >= times[last]) return Values[last];
        // Binary search for the segment; tracks of long drives have many keys.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        var span = times[hi] - times[lo];
        var f = span <= 0 ? 1f : (t - times[lo]) / span;
        return Vector3.Lerp(Values[lo], Values[hi], f);
    }
}

/// <summary>A named animation state: tracks played together; a finished clip holds its last pose.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, params Track[] tracks)
    {
        Name = name;
        Tracks = tracks;
        foreach (var t in tracks) Duration = MathF.Max(Duration, t.End);
    }

    public string Name { get; }
    public Track[] Tracks { get; }
    public float Duration { get; }
    public bool Loop { get; init; }

    /// <summary>Motion for looks, not for teaching: with less motion it stands at its end (a loop at its start).</summary>
    public bool Decorative { get; init; }

    /// <summary>The same clip, marked decorative.</summary>
    public AnimationClip AsDecorative() => new(Name, Tracks) { Loop = Loop, Decorative = true };

    /// <summary>Shorthand for a clip of one track.</summary>
    public static AnimationClip Of(string name, string path, TrackProperty property, params (float Time, Vector3 Value)[] keys) =>
        new(name, new Track(path, property, keys.Select(k => k.Time).ToArray(), keys.Select(k => k.Value).ToArray()));
}

public sealed class AnimationPlayer
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, SceneObject?[]> targets = [];
    private SceneObject?[]? currentTargets;

    internal AnimationPlayer(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public AnimationClip? Current { get; private set; }
    public string? State => Current?.Name;
    public float Time { get; private set; }
    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;
    public bool Finished => Current != null && !Current.Loop && Time >= Current.Duration;

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    /// <summary>Starts the state the scene opens with, without any controller asking.</summary>
    public AnimationPlayer Default(string state)
    {
        Play(state);
        return this;
    }

    /// <summary>Plays a named state from its start; an unknown state is a fault of the scene data.</summary>
    public void Play(string state)
    {
        if (!clips.TryGetValue(state, out var clip))
        {
            throw new InvalidOperationException($"animation player '{Owner.Path}' has no state '{state}'");
        }
        Current = clip;
        Time = 0;
        currentTargets = Resolve(clip);
        Apply();
    }

    private SceneObject?[] Resolve(AnimationClip clip)
    {
        if (targets.TryGetValue(clip, out var t)) return t;
        t = new SceneObject?[clip.Tracks.Length];
        for (var i = 0; i < t.Length; i++) t[i] = Owner.Descendant(clip.Tracks[i].Path);
        targets[clip] = t;
        return t;
    }

    internal void Advance(float dt)
    {
        if (Current == null) return;
        Time += dt;
        if (Current.Loop && Current.Duration > 0 && Time > Current.Duration) Time %= Current.Duration;
    }

    /// <summary>Writes the current pose; a finished clip keeps writing its last pose.</summary>
    internal void Apply(bool calm = false)
    {
        var clip = Current;
        var objs = currentTargets;
        if (clip == null || objs == null) return;
        if (calm && clip.Decorative) Time = clip.Loop ? 0 : clip.Duration;
        var t = Time;
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            var o = objs[i];
            if (o == null || o.destroyed) continue;
            var v = tracks[i].Sample(t);
            switch (tracks[i].Property)
            {
                case TrackProperty.Position: o.Position = v; break;
                case TrackProperty.Rotation: o.Rotation = v; break;
                case TrackProperty.Scale: o.Scale = v; break;
                case TrackProperty.Alpha: o.Alpha = v.X; break;
            }
        }
    }

    internal AnimationPlayer CloneFor(SceneObject owner)
    {
        var p = new AnimationPlayer(owner);
        foreach (var kv in clips) p.clips[kv.Key] = kv.Value;
        if (Current != null)
        {
            p.Current = Current;
            p.Time = Time;
        }
        return p;
    }

    internal void Rebind()
    {
        targets.Clear();
        if (Current != null) currentTargets = Resolve(Current);
    }
}

/// <summary>Builds a drive clip from waypoints and speeds: position keys plus a heading that follows the path.</summary>
public sealed class PathBuilder
{
    private readonly List<float> times = [];
    private readonly List<Vector3> points = [];
    private readonly List<float> yaws = [];
    private float t;

    public PathBuilder(Vector3 start, float startYaw)
    {
        times.Add(0);
        points.Add(start);
        yaws.Add(startYaw);
    }

    public Vector3 End => points[^1];
    public float EndYaw => yaws[^1];
    public float Duration => t;

    /// <summary>A straight stretch at the given speed (units per second).</summary>
    public PathBuilder To(Vector3 p, float speed) => Leg(p, speed, false);

    private PathBuilder Leg(Vector3 p, float speed, bool reverse)
    {
        var from = points[^1];
        var d = Vector3.Distance(from, p);
        if (d < 1e-4f) return this;
        var yaw = Unwrap(Heading(from, p) + (reverse ? 180f : 0f), yaws[^1]);
        t += d / speed;
        times.Add(t);
        points.Add(p);
        yaws.Add(yaw);
        if (yaws.Count == 2) yaws[0] = yaw;
        return this;
    }

    /// <summary>A quadratic curve through a control point, sampled finely so the heading turns smoothly.</summary>
    public PathBuilder Curve(Vector3 control, Vector3 end, float speed, int samples = 14) => Arc(control, end, speed, samples, false);

    /// <summary>The same curve driven in reverse.</summary>
    public PathBuilder BackCurve(Vector3 control, Vector3 end, float speed, int samples = 14) => Arc(control, end, speed, samples, true);

    private PathBuilder Arc(Vector3 control, Vector3 end, float speed, int samples, bool reverse)
    {
        var from = points[^1];
        for (var i = 1; i <= samples; i++)
        {
            var s = i / (float)samples;
            var a = Vector3.Lerp(from, control, s);
            var b = Vector3.Lerp(control, end, s);
            Leg(Vector3.Lerp(a, b, s), speed, reverse);
        }
        return this;
    }

    /// <summary>Slows down into a point over the given distance (a gentle stop).</summary>
    public PathBuilder StopAt(Vector3 p, float speed, int samples = 6)
    {
        var from = points[^1];
        var total = Vector3.Distance(from, p);
        if (total < 1e-4f) return this;
        for (var i = 1; i <= samples; i++)
        {
            var s = i / (float)samples;
            var eased = 1 - (1 - s) * (1 - s);
            var v = speed * MathF.Max(0.25f, 1 - s);
            To(Vector3.Lerp(from, p, eased), v);
        }
        return this;
    }

    public PathBuilder Wait(float seconds)
    {
        t += seconds;
        times.Add(t);
        points.Add(points[^1]);
        yaws.Add(yaws[^1]);
        return this;
    }

    public AnimationClip Build(string name, string path = "")
    {
        var rot = new Vector3[yaws.Count];
        for (var i = 0; i < rot.Length; i++) rot[i] = new Vector3(0, yaws[i], 0);
        return new AnimationClip(name,
            new Track(path, TrackProperty.Position, [.. times], [.. points]),
            new Track(path, TrackProperty.Rotation, [.. times], rot));
    }

    public static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    private static float Unwrap(float yaw, float previous)
    {
        while (yaw - previous > 180f) yaw -= 360f;
        while (yaw - previous < -180f) yaw += 360f;
        return yaw;
    }
}
