using Licencia.progress;
using Licencia.questions;

namespace Licencia.review;

/// <summary>One topic's light from its last answers.</summary>
public sealed record TopicLight(Topic Topic, int Answered, int Right, Light Light)
{
    /// <summary>The share right, rounded to the nearest for the eye; the light is judged on the exact fraction.</summary>
    public int Percent => Answered == 0 ? 0 : (Right * 200 + Answered) / (2 * Answered);

    public double Share => Answered == 0 ? 0 : (double)Right / Answered;
}

/// <summary>Every topic's light, the whole light, and whether the last mock exams passed.</summary>
public sealed record ReadinessReport(IReadOnlyList<TopicLight> Topics, Light Overall, bool SimulacrosPassed)
{
    /// <summary>Reads the last answers of every topic of the bank and the mock exams' results.</summary>
    public static ReadinessReport Read(Bank bank, ProgressStore store, ISimulacroHistory simulacros)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(simulacros);
        var recent = new Dictionary<string, TopicAnswers>(StringComparer.Ordinal);
        var ids = new HashSet<string>(bank.Topics.Select(t => t.Id), StringComparer.Ordinal);
        foreach (var t in store.RecentBankTopics(Readiness.Window, ids)) recent[t.Topic] = t;
        var topics = new List<TopicLight>(bank.Topics.Count);
        var lights = new List<Light>(bank.Topics.Count);
        foreach (var t in bank.Topics)
        {
            var (answered, right) = recent.TryGetValue(t.Id, out var a) ? (a.Answered, a.Right) : (0, 0);
            var light = Readiness.OfTopic(answered, right);
            topics.Add(new TopicLight(t, answered, right, light));
            lights.Add(light);
        }
        var last = simulacros.LastPassed(Readiness.Simulacros);
        return new ReadinessReport(topics, Readiness.Overall(lights, last), Readiness.SimulacrosPassed(last));
    }

    /// <summary>
    /// The topics short of green, weakest first: red, then amber (the lowest share right first), then
    /// those with too few answers. A topic with no answer at all is not weak, only not started.
    /// </summary>
    public IReadOnlyList<TopicLight> Weakest(int n)
    {
        static int Rank(Light l) => l switch { Light.Red => 0, Light.Amber => 1, _ => 2 };
        return [.. Topics.Where(t => t.Light != Light.Green && t.Answered > 0)
            .OrderBy(t => Rank(t.Light))
            .ThenBy(t => t.Light == Light.Grey ? t.Answered : t.Share)
            .Take(n)];
    }
}
