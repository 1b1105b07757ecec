/*
 * Plays the sign quiz through a scene host, clicking objects by name and stepping frames, then
 * compares the screen and the ad log with the state of the quiz controller. Most tests open a game
 * with a fixed seed and repeat one cycle: wait until the answers appear, click one, close an ad if
 * it came, and click for the next sign. That order matters, because the answers stay hidden for
 * about a second after each sign and the next button shows only after a right answer. A second
 * class checks which handlers the scene's buttons are bound to, without playing.
 */
using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.signquiz;
using Licencia.Signs;

namespace Licencia.Tests.SignQuiz;

public class SignQuizTests
{
    /// <summary>
    /// Counted from 1, like the loop that uses them: 15 means the click on the 15th right answer
    /// brings the ad, not the click that follows it.
    /// </summary>
    private static readonly int[] AdAnswers = [15, 30, 45, 60];

    /// <summary>
    /// The sound setting is stored before the scene loads, since set-up is where the quiz applies
    /// it. The returned controller belongs to this one game: a retry makes another, so a test must
    /// ask the host again after one.
    /// </summary>
    private static (SceneHost Host, minijueg Quiz) Open(int seed, int sound = 1)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.traersonido, sound);
        var host = TestHost.Create(seed, settings);
        host.Load("minijuego");
        return (host, host.Controller<minijueg>());
    }

    /// <summary>
    /// Looks only at root objects and matches the suffix ordinally, so a sign left behind by an
    /// earlier turn would be counted too.
    /// </summary>
    private static List<SceneObject> Copies(SceneHost host) =>
        [.. host.Scene!.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal))];

    /// <summary>
    /// A missing object or label throws here and fails the test, rather than passing for an empty
    /// text.
    /// </summary>
    private static string Text(SceneHost host, string label) => host.Scene!.Get(label)!.Label!.Text;

    /// <summary>
    /// Counts over the whole log of the host, retries included, so a caller interested in one click
    /// has to compare the count before and after it.
    /// </summary>
    private static int Shows(SceneHost host) => host.Ads.Events.Count(e => e.Event == "interstitial.show");

    /// <summary>Waits for the answers, then picks the right one and closes an ad it brings up.</summary>
    private static void AnswerRight(SceneHost host)
    {
        // The click must wait for the reveal; 200 is the limit passed for the wait. The ad is
        // dismissed after every answer, whether or not one came up.
        host.StepUntil(() => host.IsShown("cmd1"), 200);
        host.Click("cmd1");
        host.DismissAd();
    }

    /// <summary>The sign on screen is the one of selector traer, with its row's four names.</summary>
    private static void AssertSignOnScreen(SceneHost host, minijueg quiz)
    {
        // Exactly one copy may exist, which also proves that the previous sign was removed when
        // the next one came.
        var copies = Copies(host);
        var copy = Assert.Single(copies);
        // The selector counts from 0 and the copies from 1: traer 0 gives "1(Clone)" and traer 64
        // gives "65(Clone)".
        Assert.Equal((quiz.traer + 1).ToString(CultureInfo.InvariantCulture) + "(Clone)", copy.Name);
        Assert.Equal(SignManifest.Quiz(quiz.traer), copy.Descendant("senal")!.Rect!.Texture);
        var row = SignNames.Row(quiz.traer);
        // The labels keep the order of the row whatever the shuffle did, because the shuffle moves
        // the buttons and not their texts.
        Assert.Equal(row.ToArray(), new[] { Text(host, "texto1"), Text(host, "texto2"), Text(host, "texto3"), Text(host, "texto4") });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(29)]
    public void A_won_game_shows_every_sign_once_and_an_ad_after_answers_15_30_45_60(int seed)
    {
        var (host, quiz) = Open(seed);
        Assert.Equal("Racha: 0", Text(host, "textocontador"));
        var seen = new List<int>();
        // Counting from 1 makes n the streak expected after the answer, and also the number
        // compared with the ad list.
        for (var n = 1; n <= 65; n++)
        {
            AssertSignOnScreen(host, quiz);
            seen.Add(quiz.traer);
            Assert.False(host.IsShown("cmdsiguiente"));

            host.StepUntil(() => host.IsShown("cmd1"), 200);
            // Taken just before the click, so the ad is tied to the answer itself and not to the
            // wait or to the next sign.
            var before = Shows(host);
            host.Click("cmd1");
            var adNow = AdAnswers.Contains(n);
            Assert.Equal(adNow ? before + 1 : before, Shows(host));
            Assert.Equal(adNow ? "interstitial" : null, host.Ads.OverlayKind);
            host.DismissAd();

            Assert.False(host.IsShown("cmdtodo"));
            Assert.Equal("si", quiz.clip1!.State);
            // The 65th answer wins the game, so there is no next sign to ask for and the counter
            // label changes from a streak to the winning text.
            if (n < 65)
            {
                Assert.Equal("Racha: " + n.ToString(CultureInfo.InvariantCulture), Text(host, "textocontador"));
                Assert.False(host.IsShown("ganaste"));
                host.Click("cmdsiguiente");
                Assert.Equal("no", quiz.clip1.State);
                Assert.False(host.IsShown("cmdsiguiente"));
                Assert.False(host.IsShown("cmdtodo"));
            }
        }

        Assert.Equal("¡Ganaste!", Text(host, "textocontador"));
        Assert.True(host.IsShown("ganaste"));
        Assert.False(host.IsShown("cmdsiguiente"));
        Assert.False(host.IsShown("cmdtodo"));
        // Exactly 65 selectors were collected, so matching 0 to 64 after sorting rules out both a
        // repeat and a gap.
        Assert.Equal(Enumerable.Range(0, 65), seen.Order());

        // Each shown interstitial is released and replaced by a freshly loaded one.
        host.StepFrames(300);
        var shows = host.Ads.Events.Where(e => e.Event == "interstitial.show").ToList();
        Assert.Equal(4, shows.Count);
        foreach (var s in shows)
        {
            // Matching by handle ties each release to the very ad that was shown; equal totals
            // alone could hide one ad released twice.
            Assert.Contains(host.Ads.Events, e => e.Event == "interstitial.release" && e.Handle == s.Handle);
        }
        // One ad is made when the game opens and one after each of the four shows: 1 + 4 = 5.
        Assert.Equal(5, host.Ads.Events.Count(e => e.Event == "interstitial.create"));
        Assert.Equal(5, host.Ads.Events.Count(e => e.Event == "interstitial.load"));
        Assert.All(host.Ads.Events.Where(e => e.Event.StartsWith("interstitial.", StringComparison.Ordinal)),
            e => Assert.Equal(host.AppSettings.InterstitialUnit, e.Unit));

        host.Click("cmdreintentarganaste");
        Assert.NotSame(quiz, host.Controller<minijueg>());
        Assert.Equal("Racha: 0", Text(host, "textocontador"));
    }

    /// <summary>
    /// The streaks sit at the edges: 0 loses on the first sign, 14 stops one answer short of the
    /// first ad, and 64 loses on the last sign. Together the rows press all three wrong buttons.
    /// </summary>
    [Theory]
    [InlineData(0, "cmd2")]
    [InlineData(1, "cmd3")]
    [InlineData(14, "cmd4")]
    [InlineData(64, "cmd2")]
    public void A_wrong_answer_ends_the_game_with_the_streak_and_the_missed_sign_left(int streak, string wrong)
    {
        var (host, quiz) = Open(streak + 5);
        for (var n = 0; n < streak; n++)
        {
            AnswerRight(host);
            host.Click("cmdsiguiente");
        }
        host.StepUntil(() => host.IsShown(wrong), 200);
        // Read before the click, so the later comparison would notice if losing moved the quiz on
        // to another sign.
        var missed = quiz.traer;
        host.Click(wrong);

        Assert.True(host.IsShown("perdiste"));
        Assert.False(host.IsShown("cmdtodo"));
        Assert.False(host.IsShown("cmdsiguiente"));
        Assert.False(host.IsShown("ganaste"));
        var expected = "Racha: " + streak.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Text(host, "textocontador"));
        // contador runs one ahead of the streak on the label: it starts at 1, so after 14 right
        // answers it is 15 while the label reads "Racha: 14".
        Assert.Equal(streak + 1, quiz.contador);
        AssertSignOnScreen(host, quiz);
        Assert.Equal(missed, quiz.traer);
        // The lost card names the right answer: the one on the first answer button.
        Assert.Contains(quiz.texto1.Text, Text(host, "perdistecorrecta"));

        // Nothing more happens until the player retries or leaves.
        host.StepFrames(300);
        Assert.Equal(streak + 1, quiz.contador);
        Assert.Equal(expected, Text(host, "textocontador"));
        Assert.True(host.IsShown("perdiste"));
        Assert.False(host.IsShown("cmdtodo"));
        AssertSignOnScreen(host, quiz);
        // Being shown is not enough here: the two ways out of the lost card must also accept a
        // press.
        Assert.Contains("cmdreintentar", host.PressableButtons().Select(b => b.Name));
        Assert.Contains("cmdvolverperdiste", host.PressableButtons().Select(b => b.Name));
    }

    [Fact]
    public void The_answers_show_on_the_first_step_whose_summed_durations_reach_one_second()
    {
        var (host, quiz) = Open(3);
        // The controller sums float step durations, so count steps the same way.
        var sum = 0f;
        // Counts the steps up to and including the one that reaches the limit. With steps of 0.25
        // seconds the sums would be 0.25, 0.5, 0.75 and 1.0, giving 4.
        var steps = 0;
        while (sum < 1.0f)
        {
            sum += host.StepDuration;
            steps++;
        }

        // Three signs in a row show that the timer starts again from zero each time; the third
        // also runs with the exit panel open.
        for (var sign = 0; sign < 3; sign++)
        {
            if (sign == 2)
            {
                // The strip and the exit panel pause nothing.
                host.Click("cmdabajo");
                host.Click("cmdsalir");
                Assert.True(host.IsShown("panelsalir"));
            }
            // Stops one step short, so the single step after it must be the one that reveals the
            // answers.
            host.StepFrames(steps - 1);
            Assert.True(quiz.invisible);
            Assert.True(quiz.tiempo < 1.0f);
            Assert.False(host.IsShown("cmdtodo"));
            host.StepFrame();
            Assert.False(quiz.invisible);
            Assert.True(host.Scene!.Get("cmdtodo")!.ActiveSelf);
            var revealedAt = quiz.tiempo;
            // Exact float equality is right here: both sides add the same durations in the same
            // order from zero, so they round alike.
            Assert.Equal(sum, revealedAt);

            // The timer stops at the reveal and is cleared only by the next sign.
            host.StepFrames(20);
            Assert.Equal(revealedAt, quiz.tiempo);
            // Leaves before answering, so the exit panel is still open for the check after the
            // loop.
            if (sign == 2) break;
            host.Click("cmd1");
            host.Click("cmdsiguiente");
            Assert.Equal(0f, quiz.tiempo);
            Assert.True(quiz.invisible);
        }
        Assert.True(host.IsShown("panelsalir"));
    }

    [Fact]
    public void Every_successful_shuffle_puts_the_four_buttons_on_the_four_home_positions()
    {
        var (host, quiz) = Open(11);
        var buttons = new[] { "cmd1", "cmd2", "cmd3", "cmd4" }.Select(n => host.Scene!.Get(n)!).ToArray();
        // The four home positions are the reference for all 30 signs, and they must differ or the
        // checks below would prove little.
        Vector3[] homes = [quiz.posiciona, quiz.posicionb, quiz.posicionc, quiz.posiciond];
        Assert.Equal(4, homes.Distinct().Count());
        var rightAt = new HashSet<Vector3>();

        for (var sign = 0; sign < 30; sign++)
        {
            // Failed attempts leave the buttons where they stand.
            while (!quiz.aleatoridaddetenida)
            {
                // Each step may try one arrangement. The positions are copied first, so a failed
                // try that moved even one button would be caught.
                var before = buttons.Select(b => b.Position).ToArray();
                host.StepFrame();
                if (!quiz.aleatoridaddetenida) Assert.Equal(before, buttons.Select(b => b.Position));
            }
            // Sorting both sides compares them as sets: every home is taken once, whichever button
            // stands there.
            Assert.Equal(homes.Order(Comparer<Vector3>.Create(ByXY)), buttons.Select(b => b.Position).Order(Comparer<Vector3>.Create(ByXY)));
            // The drawn numbers count from 1, hence the subtraction: aleatoria1 of 3 puts the
            // first button on homes[2], which is posicionc.
            Assert.Equal(homes[quiz.aleatoria1 - 1], buttons[0].Position);
            Assert.Equal(homes[quiz.aleatoria4 - 1], buttons[3].Position);
            rightAt.Add(buttons[0].Position);

            // The latch holds the arrangement until the next sign.
            var settled = buttons.Select(b => b.Position).ToArray();
            AnswerRight(host);
            Assert.Equal(settled, buttons.Select(b => b.Position));
            host.Click("cmdsiguiente");
        }
        // The right answer must have stood in all four places over the 30 signs. This also fails
        // if the latch were not cleared for a new sign, since the buttons would then stay put.
        Assert.Equal(4, rightAt.Count);
    }

    /// <summary>
    /// Vector3 has no order of its own, so sorting needs this one. Z is left out of the order only;
    /// the equality checks still compare it.
    /// </summary>
    private static int ByXY(Vector3 a, Vector3 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>
    /// The first game stops at 14 right answers, one short of an ad. A count carried over the retry
    /// would therefore bring an ad on the first right answer of the new game.
    /// </summary>
    [Fact]
    public void A_retry_starts_a_fresh_game_with_the_ad_count_at_zero()
    {
        var (host, quiz) = Open(8);
        for (var n = 0; n < 14; n++)
        {
            AnswerRight(host);
            host.Click("cmdsiguiente");
        }
        host.StepUntil(() => host.IsShown("cmd2"), 200);
        host.Click("cmd2");
        var creates = host.Ads.Events.Count(e => e.Event == "interstitial.create");

        host.Click("cmdreintentar");
        var fresh = host.Controller<minijueg>();
        Assert.NotSame(quiz, fresh);
        Assert.Equal(creates + 1, host.Ads.Events.Count(e => e.Event == "interstitial.create"));
        Assert.Equal("Racha: 0", Text(host, "textocontador"));
        Assert.Equal(1, fresh.contador);
        Assert.Equal(0, fresh.contadorpublicidad);
        Assert.False(host.IsShown("perdiste"));
        Assert.False(host.IsShown("cmdtodo"));
        Assert.False(host.IsShown("cmdsiguiente"));
        AssertSignOnScreen(host, fresh);
        // elemento holds each selector from 0 to 64 once, which is what lets a game show every
        // sign without repeats.
        Assert.Equal(Enumerable.Range(0, 65), fresh.elemento.Order());

        // The 15th right answer of the new game, not the first, brings the ad.
        for (var n = 1; n <= 15; n++)
        {
            host.StepUntil(() => host.IsShown("cmd1"), 200);
            host.Click("cmd1");
            // The log still includes the first game, so the zeros up to n = 14 also show that no
            // ad appeared there.
            Assert.Equal(n == 15 ? 1 : 0, Shows(host));
            host.DismissAd();
            host.Click("cmdsiguiente");
        }
    }

    /// <summary>
    /// Only a stored 1 turns the music on; 2 is treated like 0, so the setting is not a plain zero
    /// or non-zero test.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void Set_up_folds_the_strip_and_applies_the_music_setting(int stored, float volume)
    {
        var (host, quiz) = Open(2, stored);
        Assert.Equal(stored == 1, quiz.sonidoactivado);
        Assert.Equal(volume, quiz.musica!.Volume);
        Assert.Equal("quiz", quiz.musica.Track);
        Assert.True(host.IsShown("cmdabajo"));
        foreach (var hidden in new[] { "cmdarriba", "cmdsonido", "cmdsonidooff", "cmdvolver", "cmdsalir", "panelsalir", "perdiste", "ganaste" })
        {
            // The name is passed as the failure message, so a failing run tells which object was
            // visible.
            Assert.False(host.IsShown(hidden), hidden);
        }

        // In the quiz, closing the exit panel leaves the strip open.
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        host.Click("cmdno");
        Assert.False(host.IsShown("panelsalir"));
        Assert.True(host.IsShown("cmdvolver"));
        host.Click("cmdvolver");
        Assert.Equal("menu", host.Scene!.Name);
        Assert.Equal(1, host.Settings.GetInt(SettingKeys.traeranimacion));
    }

    [Fact]
    public void Near_alike_names_reach_the_buttons_as_the_different_texts_the_table_holds()
    {
        var (host, _) = Open(7);
        var shown = new HashSet<string>(StringComparer.Ordinal);
        // All the signs are played because each row reaches the labels only while its own sign is
        // up.
        for (var n = 1; n <= SignNames.Count; n++)
        {
            host.StepUntil(() => host.IsShown("cmd1"), 200);
            foreach (var label in new[] { "texto1", "texto2", "texto3", "texto4" }) shown.Add(Text(host, label));
            host.Click("cmd1");
            host.DismissAd();
            if (n < SignNames.Count) host.Click("cmdsiguiente");
        }
        var table = Enumerable.Range(0, SignNames.Count).SelectMany(SignNames.Row).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(table.Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
        // Texts that differ only in a capital or a trailing blank are different answers: had the quiz or
        // its labels trimmed or re-cased them, fewer texts would have reached the screen.
        var alike = shown.GroupBy(t => t.Trim().ToLowerInvariant()).Where(g => g.Count() > 1).ToList();
        // Guards against an empty proof: without such look-alikes in the table, the equality above
        // could not reveal trimming or re-casing. "Abc" and "abc " would fall into one group of
        // two.
        Assert.NotEmpty(alike);
        Assert.Contains(alike, g => g.Any(t => t != t.Trim()));
    }

    [Fact]
    public void The_table_has_65_rows_of_four_different_names_and_90_texts_in_all()
    {
        var rows = Enumerable.Range(0, SignNames.Count).Select(SignNames.Row).ToList();
        Assert.Equal(65, rows.Count);
        Assert.All(rows, r => Assert.Equal(4, r.Distinct(StringComparer.Ordinal).Count()));
        // The first name is the right answer, and no two signs share it. With 90 texts in all, 90
        // - 65 = 25 appear only as wrong answers, and the 260 cells reuse many names.
        Assert.Equal(65, rows.Select(r => r[0]).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(90, rows.SelectMany(r => r).Distinct(StringComparer.Ordinal).Count());
    }
}

public class SignQuizSceneDataTests
{
    [Fact]
    public void Every_button_binding_names_the_handler_it_runs()
    {
        var host = TestHost.Create(1);
        host.Load("minijuego");
        var buttons = host.Scene!.All().Where(o => o.Button != null).ToList();
        // This button is for the lost card, which is hidden at load, so finding it shows that the
        // search reaches hidden panels too.
        Assert.Contains(buttons, b => b.Name == "cmdreintentar");
        Assert.All(buttons, b => Assert.NotEmpty(b.Button!.Bindings));
        // Handlers are joined with commas, so an extra binding on a button checked below would
        // break its comparison. Two buttons with the same name would throw here.
        var handlers = buttons.ToDictionary(b => b.Name, b => string.Join(",", b.Button!.Bindings.Select(x => x.Handler)));
        Assert.Equal("cmdd1", handlers["cmd1"]);
        // The three wrong buttons share one handler, while the first has its own: right or wrong
        // is decided by which button is bound, not by its text.
        Assert.All(new[] { "cmd2", "cmd3", "cmd4" }, n => Assert.Equal("cmdd2", handlers[n]));
        Assert.Equal("siguiente", handlers["cmdsiguiente"]);
        Assert.Equal("reintentar", handlers["cmdreintentarganaste"]);
        Assert.Equal("volver", handlers["cmdvolverperdiste"]);
        Assert.Equal("volver", handlers["cmdvolverganaste"]);
        Assert.Equal("volver", handlers["cmdvolver"]);
        Assert.Equal("salir", handlers["cmdsalir"]);
        Assert.Equal(new[] { "cmd1", "cmd2", "cmd3", "cmd4" }, host.Scene.AnswerButtons!.Select(b => b.Name));
    }
}
