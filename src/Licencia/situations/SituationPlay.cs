using System.Globalization;
using Licencia.Engine;

namespace Licencia.situations;

/// <summary>
/// A staged situation on screen: its road users' players, the lamps that blink, and which replay is
/// playing. Shared by the situation viewer and the question card: an answer plays the right order,
/// or first the chosen wrong one up to the hard stop and then the right order.
/// </summary>
public sealed class SituationPlay(Staged staged)
{
    public const string Still = "quieto";
    public const string RightState = "bien";

    public Staged Staged { get; } = staged;
    public Dictionary<string, AnimationPlayer> Players { get; } = [];

    /// <summary>What else moves with the replays (a level crossing's barrier arms): restarted with every state.</summary>
    public List<AnimationPlayer> Props { get; } = [];
    public List<LightSource> Blinkers { get; } = [];
    public List<LightSource> Beacons { get; } = [];
    public LightSource? Flashing { get; set; }
    public SceneObject Camera { get; set; } = null!;

    /// <summary>The state the road users are playing: "quieto", "bien" or "mal1" to "mal4".</summary>
    public string Playing { get; private set; } = Still;

    /// <summary>The rules' option the last answer named, -1 before any (or for an answer that names none).</summary>
    public int Chosen { get; private set; } = -1;

    public bool Answered { get; private set; }

    /// <summary>Whether the last answer was right; the replay is then the right order alone.</summary>
    public bool Right { get; private set; }

    private float clock;

    /// <summary>Blinks indicators, beacons and a flashing lamp; after a wrong replay has stopped, plays the right order.</summary>
    public void Step(float dt)
    {
        clock += dt;
        var on = clock % 1f < 0.5f;
        foreach (var l in Blinkers) l.SetIntensity(on ? 20 : 0);
        for (var i = 0; i < Beacons.Count; i++) Beacons[i].SetIntensity((clock % 0.6f < 0.3f) == (i % 2 == 0) ? 24 : 0);
        Flashing?.SetIntensity(on ? 20 : 0);
        if (Playing != RightState && Playing != Still && AllFinished()) Play(RightState);
    }

    // A loop, not All(): that would box the values' enumerator on every step of a replay.
    private bool AllFinished()
    {
        foreach (var p in Players.Values)
        {
            if (!p.Finished) return false;
        }
        return true;
    }

    /// <summary>
    /// Plays what an answer leads to. <paramref name="option"/> is the rules' option it names (-1: none
    /// of them, as a belief the law does not hold); <paramref name="right"/> whether it was the right answer.
    /// </summary>
    public void Answer(int option, bool right)
    {
        Answered = true;
        Right = right;
        Chosen = option;
        Replay();
    }

    /// <summary>Plays the last answer's replay again from the start.</summary>
    public void Replay()
    {
        if (!Answered) return;
        Play(Right ? RightState : WrongState());
    }

    /// <summary>The wrong replay of the chosen option, or of another wrong option when it names none.</summary>
    private string WrongState()
    {
        var k = Staged.Wrong.ContainsKey(Chosen) ? Chosen : -1;
        if (k < 0)
        {
            foreach (var o in Staged.Wrong.Keys)
            {
                if (k < 0 || o < k) k = o;
            }
        }
        return k < 0 ? RightState : k < WrongStates.Length ? WrongStates[k] : WrongName(k);
    }

    private static readonly string[] WrongStates = ["mal1", "mal2", "mal3", "mal4"];

    /// <summary>
    /// Puts every replay's first pose once and stands still again: each player finds its clips' objects
    /// the first time it plays them, which is then done before the answer rather than on it.
    /// </summary>
    public void Warm()
    {
        foreach (var p in Players.Values) Warm(p);
        foreach (var p in Props) Warm(p);
    }

    private void Warm(AnimationPlayer p)
    {
        p.Play(RightState);
        foreach (var k in Staged.Wrong.Keys) p.Play(k < WrongStates.Length ? WrongStates[k] : WrongName(k));
        p.Play(Still);
    }

    /// <summary>The state of the wrong replay of a rules' option.</summary>
    public static string WrongName(int option) => "mal" + (option + 1).ToString(CultureInfo.InvariantCulture);

    public void Play(string state)
    {
        Playing = state;
        foreach (var p in Players.Values) p.Play(state);
        foreach (var p in Props) p.Play(state);
    }
}
