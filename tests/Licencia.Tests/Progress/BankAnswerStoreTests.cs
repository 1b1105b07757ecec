using Licencia.Engine;
using Licencia.progress;
using Licencia.review;
using Microsoft.Data.Sqlite;

namespace Licencia.Tests.Progress;

/// <summary>The store keeps the bank's answers by question id, with each question's standing in the review beside them, and a file written before they existed keeps all it held.</summary>
public sealed class BankAnswerStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "licencia-banco-" + Guid.NewGuid().ToString("N"));

    public BankAnswerStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    private ProgressStore Open() => ProgressStore.Open(dir, line => Assert.Fail("unexpected report: " + line));

    [Fact]
    public void A_file_of_the_previous_schema_keeps_its_exams_games_scenarios_and_drills()
    {
        // Written by the app before the bank's answers were stored: three exams, two games, two scenarios, one drill.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Progress", "Fixtures", "progreso-v2.db"), Path.Combine(dir, ProgressStore.FileName));
        using (var store = Open())
        {
            Assert.Equal(ProgressStore.SchemaVersion, store.Version);
            var s = store.Summary();
            Assert.Equal((3, 2, 65, 2, 2, 1), (s.Exams, s.Passed, s.BestStreak, s.Games, s.Scenarios, s.ScenariosFirstTry));
            Assert.Equal([86, 100, 73], s.Percentages);
            Assert.Equal([(23, false), (65, true)], store.Games());
            Assert.Equal([(2, true), (5, false)], store.Scenarios());
            Assert.Equal(1, store.DrillCount);
            // Zone 7 was missed in one exam and in the drill.
            Assert.Equal((7, 2), (s.MostMissed[0].Zone, s.MostMissed[0].Times));
            Assert.Equal(4, store.LastExamAnswers().Count(a => !a.Correct));
            store.RecordBankAnswer("velocidades", "velocidades-003", correct: false);
        }
        using var again = Open();
        Assert.Equal(3, again.ExamCount);
        Assert.Equal(new QuestionHistory(1, false), again.BankHistory()["velocidades-003"]);
    }

    [Fact]
    public void Answers_count_per_question_and_per_topic_and_clearing_forgets_them()
    {
        using var store = Open();
        store.RecordBankAnswer("velocidades", "velocidades-001", correct: false);
        store.RecordBankAnswer("velocidades", "velocidades-001", correct: true);
        store.RecordBankAnswer("velocidades", "velocidades-002", correct: false);
        store.RecordBankAnswer("vehiculo", "vehiculo-010", correct: true);
        var history = store.BankHistory();
        Assert.Equal(new QuestionHistory(2, true), history["velocidades-001"]);
        Assert.Equal(new QuestionHistory(1, false), history["velocidades-002"]);
        Assert.False(history.ContainsKey("velocidades-003"));
        Assert.Equal([new TopicAnswers("vehiculo", 1, 1), new TopicAnswers("velocidades", 3, 1)], store.BankTopics());
        // Answers alone are something to show on the progress page.
        Assert.False(store.Summary().Empty);
        store.Clear();
        Assert.Empty(store.BankHistory());
        Assert.True(store.Summary().Empty);
    }
    private static readonly string[] Ids = [.. Enumerable.Range(1, 12).Select(i => "velocidades-" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Answers to a few questions, mostly right, their times running on with some put back.</summary>
    private static (string, string, bool, long)[] Log(int seed, int n)
    {
        var rng = new Random(seed);
        var t = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        return [.. Enumerable.Range(0, n).Select(_ => ("velocidades", Ids[rng.Next(Ids.Length)], rng.Next(4) > 0, t += rng.Next(-3, 9) * 43_200_000L))];
    }

    /// <summary>The boxes the store keeps equal the whole log folded one answer at a time.</summary>
    private static void KeptIsFolded(ProgressStore store)
    {
        var clock = new Clock();
        var kept = ReviewRound.Boxes(store, clock, 16);
        var folded = ReviewRound.BoxesFromLog(store, clock, 16);
        Assert.Equal(folded.Count, kept.Count);
        foreach (var id in Ids) Assert.True(folded.Entry(id) == kept.Entry(id), $"{id}: kept {kept.Entry(id)}, folded {folded.Entry(id)}");
    }

    [Fact]
    public void The_review_standing_kept_with_the_answers_is_the_log_folded_after_a_migration_an_import_and_a_clear()
    {
        using (var store = Open())
        {
            store.AddBankAnswers(Log(1, 300));
            KeptIsFolded(store);
            store.RecordBankAnswer("velocidades", Ids[0], correct: false);
            store.RecordBankAnswer("velocidades", Ids[1], correct: true);
            store.FinishSimulacro(new FinishedSimulacro(0, 2, 1, 1, true, false, [new SimulacroTopic("velocidades", 2, 1)]),
                [("velocidades", Ids[1], true), ("velocidades", Ids[2], false)]);
            KeptIsFolded(store);
        }
        // The file as the previous version left it: no standing kept, and no seed for a simulacro's pictures.
        SqliteConnection.ClearAllPools();
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(dir, ProgressStore.FileName)))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DROP TABLE repaso; ALTER TABLE simulacro_curso DROP COLUMN semilla; PRAGMA user_version=4;";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        using var migrated = Open();
        Assert.Equal(ProgressStore.SchemaVersion, migrated.Version);
        Assert.Equal(304, migrated.BankAnswerCount);
        KeptIsFolded(migrated);

        var export = migrated.Export(dir);
        Assert.True(export.Done, export.Message);
        using var empty = ProgressStore.InMemory();
        Assert.True(empty.Import(export.File!).Done);
        KeptIsFolded(empty);
        // Into a store with answers of its own, the imported ones join the log after them.
        using var busy = ProgressStore.InMemory();
        busy.AddBankAnswers(Log(2, 80));
        Assert.True(busy.Import(export.File!).Done);
        KeptIsFolded(busy);

        Assert.True(migrated.Clear());
        Assert.Equal(0, ReviewRound.Boxes(migrated, new Clock(), 16).Count);
        migrated.RecordBankAnswer("velocidades", Ids[3], correct: true);
        Assert.Equal(2, ReviewRound.Boxes(migrated, new Clock(), 16).BoxOf(Ids[3]));
    }
}

/// <summary>"Mi progreso" lists every topic of the bank with the answers given to it.</summary>
public sealed class ProgressByTopicTests
{
    [Fact]
    public void The_page_shows_answered_and_right_per_topic_and_says_which_topics_are_untouched()
    {
        var store = ProgressStore.InMemory();
        var host = new Licencia.Engine.SceneHost(new Licencia.Engine.AppSettings(), new Licencia.Engine.SettingsStore(), new Licencia.Engine.PlatformServices(null, _ => { }), 1);
        Licencia.host.SceneCatalog.RegisterAll(host, store);
        var bank = host.Services.Get<Licencia.questions.Bank>();
        var (a, b) = (bank.Topics[0], bank.Topics[1]);
        store.RecordBankAnswer(a.Id, a.Questions[0].Id, correct: true);
        store.RecordBankAnswer(a.Id, a.Questions[1].Id, correct: false);
        store.RecordBankAnswer(a.Id, a.Questions[0].Id, correct: true);
        host.Load(Licencia.host.SceneCatalog.Progress);
        // Answers alone make the page show its content, not the empty state.
        Assert.True(host.IsShown("contenido"));
        host.Click("cmdportema");
        var text = host.Scene!.Find("textoportema")!.Label!.Text;
        Assert.Contains($"## {a.Title}\n3 respuestas · 2 bien", text, StringComparison.Ordinal);
        Assert.Contains($"## {b.Title}\nTodavía no respondiste preguntas de este tema.", text, StringComparison.Ordinal);
        host.Click("cmdcerrartemas");
        Assert.False(host.IsShown("paneltemas"));
    }
}
