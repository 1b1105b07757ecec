using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.priority;
using Licencia.situations;
using Barrier = Licencia.situations.Barrier;

namespace Licencia.Tests.Situations;

/// <summary>
/// The replays as the situation viewer plays them: in the right order whoever gives way waits until the
/// one before it is clear, the same on the first play and on "Ver de nuevo"; a level crossing's barrier
/// moves with every replay as the rule shown says; no wrong way over a closed crossing gets across; and a
/// wrong answer's part hands over to the right order soon after what it leads to, not once its cars are far away.
/// </summary>
public class SituationReplayTests
{
    public static TheoryData<string, int> OrderDraws()
    {
        var data = new TheoryData<string, int>();
        foreach (var t in SituationTemplates.All.Where(t => t.Ask.IsOrder()))
        {
            foreach (var seed in new[] { 1, 2, 3, 5 }) data.Add(t.Name, seed);
        }
        return data;
    }

    private static (SceneHost Host, situac C) Open(string template, int seed)
    {
        var host = TestHost.Create(seed);
        host.Services.Get<SituationCursor>().Show(template);
        host.Load(SituationScene.Name);
        return (host, host.Controller<situac>());
    }

    /// <summary>Every road user's pose, frame by frame, until the right order has played through.</summary>
    private static List<Dictionary<string, (Vector3 At, float Yaw)>> Record(SceneHost host, situac c, List<SceneObject> users)
    {
        var frames = new List<Dictionary<string, (Vector3, float)>>();
        for (var i = 0; i < 4000 && !(c.Playing == SituationPlay.RightState && c.Players.Values.All(p => p.Finished)); i++)
        {
            host.StepFrame();
            frames.Add(users.ToDictionary(u => u.Name, u => (u.Position, u.Rotation.Y)));
        }
        return frames;
    }

    [Theory]
    [MemberData(nameof(OrderDraws))]
    public void Whoever_gives_way_waits_until_the_one_before_is_clear_on_the_first_play_and_again(string template, int seed)
    {
        var (host, c) = Open(template, seed);
        var users = host.Scene!.Roots.Where(r => c.Players.ContainsKey(r.Name)).ToList();
        var half = c.Staged.Drawn.Actors.ToDictionary(a => a.Name, a => a.Half);
        var order = c.Staged.Verdict.Order;
        host.Click("cmdopcion" + (c.Staged.Verdict.Answer + 1));
        var first = Record(host, c, users);
        host.Click("cmdvernuevo");
        var again = Record(host, c, users);

        // A second of the frames at the fixed step: where the one before stood that long ago is still its place.
        var back = (int)MathF.Round(1.0f / host.StepDuration);
        foreach (var (play, frames) in new[] { ("first play", first), ("Ver de nuevo", again) })
        {
            for (var f = 0; f < frames.Count; f++)
            {
                for (var i = 0; i < order.Length; i++)
                {
                    for (var j = i + 1; j < order.Length; j++)
                    {
                        var (before, after) = (order[i], order[j]);
                        var now = frames[f][after];
                        for (var k = Math.Max(0, f - back); k <= f; k++)
                        {
                            var then = frames[k][before];
                            Assert.False(Footprint.Overlaps(now.At, now.Yaw, half[after], then.At, then.Yaw, half[before]),
                                $"{template} seed {seed}, {play}: {after} is at frame {f} where {before} was at frame {k}");
                        }
                    }
                }
            }
        }
        Assert.Equal(first.Count, again.Count);
        for (var f = 0; f < first.Count; f++)
        {
            foreach (var u in users) Assert.True(Vector3.Distance(first[f][u.Name].At, again[f][u.Name].At) < 1e-3f, $"{template} seed {seed}: {u.Name} differs at frame {f} on Ver de nuevo");
        }
    }

    /// <summary>The viewer opened on the first host seed whose draw has this barrier, with or without a train.</summary>
    private static (SceneHost Host, situac C) OpenWith(string template, Barrier barrier, bool train)
    {
        for (var seed = 1; ; seed++)
        {
            var (host, c) = Open(template, seed);
            if (c.Staged.Drawn.Variant is var v && v.Barrier == barrier && v.Train == train) return (host, c);
        }
    }

    public static TheoryData<string, Barrier, bool> Crossings => new()
    {
        { "paso-nivel-barrera-bajando", Barrier.Lowering, false },
        { "paso-nivel", Barrier.Lowering, false },
        { "paso-nivel", Barrier.Down, true },
        { "paso-nivel-barrera-baja", Barrier.Down, false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_barrier_moves_with_every_replay_as_the_rule_shown_says(string template, Barrier barrier, bool train)
    {
        var (host, c) = OpenWith(template, barrier, train);
        var arms = new[] { "barrera1", "barrera2" }.Select(n => host.Scene!.Get(n)!.Descendant("brazo")!).ToList();
        var tren = host.Scene!.Get("tren");
        var trainHalf = c.Staged.Drawn.Actors.FirstOrDefault(a => a.Kind == Kind.Train)?.Half.Y ?? 0;
        // The learner takes a while over the question: long past the time a lowering arm needs.
        host.StepFrames(700);
        foreach (var play in new[] { "answer", "Ver de nuevo" })
        {
            host.Click(play == "answer" ? "cmdopcion" + (c.Staged.Verdict.Answer + 1) : "cmdvernuevo");
            var angles = new List<float>();
            var trainOnRoad = false;
            for (var i = 0; i < 1500 && (i < 50 || !(c.Players.Values.All(p => p.Finished) && c.Play.Props.All(p => p.Finished))); i++)
            {
                host.StepFrame();
                Assert.Equal(arms[0].Rotation.Z, arms[1].Rotation.Z);
                angles.Add(arms[0].Rotation.Z);
                if (tren != null && MathF.Abs(tren.Position.X) - trainHalf < Streets.Lane + 1)
                {
                    trainOnRoad = true;
                    Assert.True(arms[0].Rotation.Z < 1, $"{template}, {play}: the barrier stands at {arms[0].Rotation.Z:0} while the train is on the road");
                }
            }
            if (barrier == Barrier.Lowering)
            {
                Assert.True(angles[0] > SituationScene.ArmHalfWay - 3, $"{template}, {play}: the replay starts with the barrier at {angles[0]:0}, not coming down");
                Assert.Contains(angles, a => a is > 10 and < 35);
            }
            else if (!train)
            {
                Assert.All(angles, a => Assert.True(a < 1, $"{template}, {play}: a barrier that is down stands at {a:0}"));
            }
            else
            {
                Assert.True(trainOnRoad, $"{template}, {play}: no train crossed");
                Assert.True(angles[^1] > SituationScene.ArmUp - 1, $"{template}, {play}: the barrier stays at {angles[^1]:0} after the train");
            }
            if (barrier != Barrier.Down || !train) Assert.True(angles[^1] < 1, $"{template}, {play}: the barrier ends at {angles[^1]:0}");
        }
    }

    public static TheoryData<string, int> ClosedCrossings()
    {
        var data = new TheoryData<string, int>();
        foreach (var t in new[] { "paso-nivel", "paso-nivel-tren", "paso-nivel-barrera-baja", "paso-nivel-barrera-bajando" })
        {
            foreach (var seed in new[] { 1, 2, 3, 4, 5, 6 }) data.Add(t, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosedCrossings))]
    public void Every_wrong_way_over_a_closed_crossing_ends_in_a_hard_stop_short_of_the_rails(string template, int seed)
    {
        // Speeding up to beat the train included: the replay must not show that it works.
        var (host, c) = Open(template, seed);
        var v = c.Staged.Drawn.Variant;
        if (v.Barrier is not (Barrier.Down or Barrier.Lowering) && !v.Train) return;
        var car = host.Scene!.Get(Actor.You)!;
        var start = car.Position;
        var half = c.Staged.Drawn.Actors.First(a => a.Name == Actor.You).Half.Y;
        foreach (var k in c.Staged.Wrong.Keys)
        {
            host.Click("cmdopcion" + (k + 1));
            var nose = float.MaxValue;
            for (var i = 0; i < 1500 && c.Playing != SituationPlay.RightState; i++)
            {
                host.StepFrame();
                if (c.Playing != SituationPlay.RightState) nose = MathF.Min(nose, car.Position.Z - half);
            }
            Assert.Equal(SituationPlay.RightState, c.Playing);
            Assert.True(start.Z - half - nose > 3, $"{template} seed {seed} option {k + 1}: the car never set off");
            Assert.True(nose > Streets.RailGauge / 2, $"{template} seed {seed} option {k + 1}: the car's nose reaches z {nose:0.0}, over the rails");
        }
    }

    /// <summary>How soon, at most, the right order starts after a wrong answer on each kind of road; a person on foot and an overtake take longest.</summary>
    public static TheoryData<string, int, float> WrongReplays()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 }) data.Add("t-senal", seed, 6);
        foreach (var (t, limit) in new[] { ("cruce-tres", 7f), ("cruce-peaton", 10f), ("semaforo", 6f), ("rotonda-entrar", 10f), ("estacionar-senda", 10f), ("ruta-adelantar", 6f), ("ruta-cruce", 15f), ("paso-nivel-barreras-arriba", 8f) })
        {
            foreach (var seed in new[] { 1, 2, 3 }) data.Add(t, seed, limit);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WrongReplays))]
    public void A_wrong_answer_s_part_hands_over_to_the_right_order_once_it_has_shown_what_the_answer_leads_to(string template, int seed, float limit)
    {
        var (host, c) = Open(template, seed);
        var users = host.Scene!.Roots.Where(r => c.Players.ContainsKey(r.Name)).ToList();
        foreach (var k in c.Staged.Wrong.Keys.Where(k => k < c.Staged.Options.Length))
        {
            host.Click("cmdopcion" + (k + 1));
            var start = users.ToDictionary(u => u.Name, u => u.Position);
            var frames = new List<Dictionary<string, Vector3>>();
            for (var i = 0; i < 3000 && host.Scene.Get("textofasetexto")!.Label!.Text != ReplayCaption.Correct; i++)
            {
                frames.Add(users.ToDictionary(u => u.Name, u => u.Position));
                host.StepFrame();
            }
            var took = frames.Count * host.StepDuration;
            Assert.True(took <= limit, $"{template} seed {seed} option {k + 1}: the right order starts {took:0.0} s after the answer");
            if (c.Staged.Drawn.Road is not (Road.Crossroads or Road.TJunction)) continue;
            // Every car that set off is out of the junction or has been brought to a stop in it.
            var last = frames[^1];
            var before = frames[Math.Max(0, frames.Count - 1 - (int)(0.5f / host.StepDuration))];
            foreach (var a in c.Staged.Drawn.Actors.Where(a => a.Kind != Kind.Pedestrian && Vector3.Distance(last[a.Name], start[a.Name]) > 1))
            {
                var p = last[a.Name];
                var outside = MathF.Abs(p.X) > Crossroads.Half || MathF.Abs(p.Z) > Crossroads.Half;
                var stopped = Vector3.Distance(p, before[a.Name]) < 0.05f;
                Assert.True(outside || stopped, $"{template} seed {seed} option {k + 1}: {a.Name} is still crossing at {p} when the right order starts");
            }
        }
    }
}
