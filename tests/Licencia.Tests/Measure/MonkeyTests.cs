/*
 * Runs the seeded random walk without a window and checks that it finds no failure, repeats itself
 * and survives quitting. MonkeyRun takes a seed, Run plays the given number of events and returns
 * null or a failure text, and the counters are read afterwards. The second class feeds the built
 * scenes into AppTexts and asks which strings it recognises as the app's own.
 */
using Licencia.Engine;
using Licencia.dev;
using Licencia.host;

namespace Licencia.Tests.Measure;

[Collection("console")]
public class MonkeyTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void A_few_thousand_random_events_hold_every_check(int seed)
    {
        using var run = new MonkeyRun(new AppSettings(), seed);
        var failure = run.Run(3000);
        Assert.True(failure == null, failure);
        Assert.Equal(3000, run.Events);
        Assert.True(run.Presses > 0 && run.StepRuns > 0, run.Summary(TimeSpan.Zero));
        // Presses lead out of the launch scene and the menu into the others.
        Assert.Contains("menu", run.Visits.Keys);
        Assert.True(run.Visits.Count >= 4, run.Summary(TimeSpan.Zero));
    }

    [Fact]
    public void Six_seeds_in_a_row_start_the_monkey_at_every_text_size_in_both_themes()
    {
        var starts = new HashSet<(float Scale, bool Night)>();
        // Seeds 3 to 8 make six runs, so six distinct pairs leave no room for a repeat: three text
        // sizes times two themes.
        for (var seed = 3; seed < 9; seed++)
        {
            using var run = new MonkeyRun(new AppSettings(), seed);
            Assert.Null(run.Run(5));
            starts.Add((run.Host.TextScale, run.Host.Scene!.Theme == Palette.Night));
        }
        Assert.Equal(6, starts.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = new MonkeyRun(new AppSettings(), 5);
        var b = new MonkeyRun(new AppSettings(), 5);
        Assert.Null(a.Run(1500));
        Assert.Null(b.Run(1500));
        // A zero duration goes into both summaries, so real elapsed time cannot make equal runs
        // differ.
        Assert.Equal(a.Summary(TimeSpan.Zero), b.Summary(TimeSpan.Zero));
        Assert.Equal(a.Steps, b.Steps);
    }

    [Fact]
    public void Quitting_starts_the_app_again_instead_of_ending_the_run()
    {
        using var run = new MonkeyRun(new AppSettings(), 3);
        Assert.Null(run.Run(5000));
        Assert.True(run.Quits > 0, run.Summary(TimeSpan.Zero));
        // The first start visits the launch scene too, so one quit must give at least two visits.
        Assert.True(run.Visits[SceneCatalog.Launch] > run.Quits, "every restart opens the launch scene");
    }

    [Fact]
    public void The_command_exits_zero_with_a_summary()
    {
        var (code, output, _) = InProcess.Run("--monkey", "400", "--seed", "9");
        Assert.Equal(0, code);
        Assert.Contains("400 events, seed 9", output);
        Assert.Contains("scenes visited", output);
    }
}

public class AppTextsTests
{
    private static readonly AppTexts Texts = BuildTexts();

    private static AppTexts BuildTexts()
    {
        var t = new AppTexts();
        var host = TestHost.Create();
        // Subscribed before the loads, because a scene built earlier would not reach AddScene.
        host.SceneBuilt += t.AddScene;
        foreach (var name in SceneCatalog.Names) host.Load(name);
        return t;
    }

    [Theory]
    [InlineData("Cargando…")]
    [InlineData("Volver al menú")]
    [InlineData("Podés cerrar en 2 segundos…")]
    [InlineData("¿Querés salir de Licencia?")]
    [InlineData("Volver al menú: 12")]
    [InlineData("Licencia 86%")]
    [InlineData("Salir\nVolver al menú\n\n")]
    public void Texts_the_app_writes_or_builds_from_its_own_pieces_are_known(string text) =>
        Assert.True(Texts.IsKnown(text), text);

    /// <summary>
    /// "Volver al menu" fails for its missing accent alone, so near matches do not count.
    /// </summary>
    [Theory]
    [InlineData("System.String[]")]
    [InlineData("hola mundo")]
    [InlineData("Licencia.Engine.TextLabel")]
    [InlineData("Volver al menu")]
    [InlineData("NaN")]
    public void Anything_else_is_not(string text) => Assert.False(Texts.IsKnown(text), text);
}
