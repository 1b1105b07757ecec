using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Microsoft.Data.Sqlite;

namespace Licencia.Tests.Progress;

/// <summary>A history written while zone 13 still took "Solo 20 Km/h" as right loads, and reads "Nunca" as right.</summary>
public sealed class MendedAnswerTests : IDisposable
{
    private const string Overtaking = "¿Puedo pasar los limites de velocidad para adelantar?";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "licencia-enmienda-" + Guid.NewGuid().ToString("N"));

    public MendedAnswerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Exams 1 and 2 answered "Nunca" and were judged wrong, exam 3 answered "Solo 20 Km/h" and was
    /// judged right, all three against the old answer; exam 4 is from after the change. Exam 3 also
    /// missed zone 7, which nothing has changed.
    /// </summary>
    private const string OldResults = """
        INSERT INTO examen VALUES (1, 1000, 14), (2, 2000, 14), (3, 3000, 14), (4, 4000, 14);
        INSERT INTO respuesta (examen, cuando, zona, pregunta, respondida, correcta, bien) VALUES
            (1, 1000, 13, '¿Puedo pasar los limites de velocidad para adelantar?', 'Nunca', 'Solo 20 Km/h', 0),
            (2, 2000, 13, '¿Puedo pasar los limites de velocidad para adelantar?', 'Nunca', 'Solo 20 Km/h', 0),
            (3, 3000, 13, '¿Puedo pasar los limites de velocidad para adelantar?', 'Solo 20 Km/h', 'Solo 20 Km/h', 1),
            (3, 3000, 7, '¿Quién tiene la prioridad de paso?', 'Yo', 'El otro', 0),
            (4, 4000, 13, '¿Puedo pasar los limites de velocidad para adelantar?', 'Solo 30 Km/h', 'Nunca', 0);
        """;

    private ProgressStore OpenWithOldResults()
    {
        // The file as this version makes it, then filled the way the earlier release recorded its exams.
        ProgressStore.Open(dir, line => Assert.Fail("unexpected report: " + line)).Dispose();
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(dir, ProgressStore.FileName) + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = OldResults;
            cmd.ExecuteNonQuery();
        }
        return ProgressStore.Open(dir, line => Assert.Fail("unexpected report: " + line));
    }

    [Fact]
    public void The_old_answers_load_and_count_as_misses_only_where_they_differ_from_Nunca()
    {
        using var store = OpenWithOldResults();
        var summary = store.Summary();
        Assert.Equal(4, summary.Exams);
        Assert.Equal([93, 93, 93, 93], summary.Percentages);
        var missed = summary.MostMissed;
        Assert.Equal([13, 7], missed.Select(m => m.Zone));
        Assert.Equal((Overtaking, "Nunca", 2, 4000L), (missed[0].Question, missed[0].Right, missed[0].Times, missed[0].LastMissed));
        Assert.Equal(("El otro", 1), (missed[1].Right, missed[1].Times));
        // The stored rows themselves are left as they were written.
        Assert.Equal("Solo 30 Km/h", store.LastExamAnswers().Single().Given);
    }

    [Fact]
    public void The_progress_page_and_the_drill_show_Nunca_as_the_right_answer()
    {
        using var store = OpenWithOldResults();
        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, store);
        host.Load(ProgressScene.Name);
        string Text(string label) => host.Scene!.Get(label)!.Label!.Text;

        Assert.Equal(Overtaking, Text("textofallada1"));
        Assert.Equal("Respuesta correcta: Nunca · fallada 2 veces", Text("textocorrecta1"));

        host.Click("cmdpracticar");
        Assert.Equal(Overtaking, Text("texto"));
        Assert.Equal("Nunca", Text("texto1"));
        host.Click("cmd1");
        Assert.Equal("¡Bien! Era «Nunca».", Text("textodevolucion"));
    }
}
