/*
 * Drives the question scene by button name and reads its labels back, so a test sees what a
 * learner sees, next to what the store holds. Open builds a new host and stops on the topic list.
 * From there a test presses a topic, leaves its summary to start the round, then answers and steps
 * forward in turn until the results show. KeyFor must be asked again for each question, because
 * the options are shuffled. Expected texts come mostly from the controller's Topics, Round and
 * Answers, so the bank's wording can change without breaking them.
 */
using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Questions;

/// <summary>A round played through the headless host shows each verdict with the explanation and source, records every answer by id, and asks the least-seen questions first.</summary>
public sealed class PracticeRoundTests
{
    private static (SceneHost Host, ProgressStore Store) Open(int seed = 4, ProgressStore? store = null)
    {
        // The returned store is the one the scenes are registered with, so what a test reads from
        // it is what the round wrote.
        store ??= ProgressStore.InMemory();
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), seed);
        // Registration has to come before Load, which looks the menu up by name.
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        Assert.Equal(QuestionScene.Name, host.Scene!.Name);
        return (host, store);
    }

    private static string Text(SceneHost host, string name) => host.Scene!.Find(name)!.Label!.Text;

    /// <summary>The button place (1 to 4, reading order) that shows the right option, or a wrong one.</summary>
    private static string KeyFor(preguntas c, bool right)
    {
        var q = c.Round[c.Current];
        for (var b = 0; b < 4; b++)
        {
            // A negative entry marks a place with no option and is skipped. With ShownOptions 2,
            // 0, 1, -1 and Answer 0, asking for the right one gives cmd2 and asking for a wrong
            // one gives cmd1, the first that fits.
            if (c.ShownOptions[b] >= 0 && (c.ShownOptions[b] == q.Answer) == right) return "cmd" + (b + 1);
        }
        throw new InvalidOperationException("no such option");
    }

    [Fact]
    public void A_round_shows_every_verdict_and_explanation_records_each_answer_and_ends_with_the_missed_ones()
    {
        var (host, store) = Open();
        var c = host.Controller<preguntas>();
        var topic = c.Topics[0];
        host.Click("cmdtema1");
        Assert.Equal("Repasá el tema", Text(host, "tituloresumen"));
        Assert.Equal(topic.Summary, Text(host, "textoresumen"));
        Assert.Equal(PressResult.Pressed, host.PressEnter());

        for (var i = 0; i < preguntas.RoundSize; i++)
        {
            // Taken by the loop's own index, while KeyFor goes by c.Current, so the checks also
            // fail if the round skips or repeats a place.
            var q = c.Round[i];
            Assert.Equal(q.Text, Text(host, "textopregunta"));
            Assert.Equal($"Pregunta {i + 1} de {preguntas.RoundSize}", Text(host, "textocontador"));
            // Every option is on screen once, shuffled.
            var shown = new[] { "texto1", "texto2", "texto3", "texto4" }.Select(n => host.Scene!.Find(n)?.Label!.Text).Where(t => t != null);
            // Both sides are sorted the same way, so the shuffle does not matter; a place that is
            // missing from the scene drops out as null, which allows for three options.
            Assert.Equal(q.Options.OrderBy(o => o, StringComparer.Ordinal), shown.OrderBy(o => o, StringComparer.Ordinal));
            Assert.False(host.IsShown("devolucion"));
            // Wrong at 0, 3, 6 and 9, right at the other six: the score of 6 and the missed rows
            // further down follow from this pattern.
            var right = i % 3 != 0;
            var key = KeyFor(c, right);
            host.Click(key);
            Assert.Equal(right ? "¡Correcto!" : "Incorrecto", Text(host, "textoveredicto"));
            // The right option and a wrong choice say so in a word on the button, besides colour and icon.
            for (var b = 1; b <= 4; b++)
            {
                var name = "cmd" + b;
                var word = host.Scene!.Find("marcatexto" + b);
                // On a right answer the first case already takes the pressed button, so no
                // "Incorrecta" is expected at all; a button that is neither right nor pressed must
                // have no word object.
                Assert.Equal(name == KeyFor(c, true) ? "Correcta" : name == key ? "Incorrecta" : null, word?.Label!.Text);
                if (word != null) Assert.Equal(name, word.Parent!.Parent!.Name);
            }
            Assert.Equal(q.Explanation, Text(host, "textoexplicacion"));
            Assert.Equal("Fuente: " + q.Source, Text(host, "textofuente"));
            // The right option is marked whatever was answered.
            Assert.True(host.IsShown("marca" + KeyFor(c, true)[3..]));
            // The count of 1 also shows that the question was not asked before in this round.
            Assert.Equal(new QuestionHistory(1, right), store.BankHistory()[q.Id]);
            // A second answer to the same question changes nothing.
            host.Click(KeyFor(c, !right));
            Assert.Equal(i + 1, store.BankAnswerCount);
            Assert.Equal(PressResult.Pressed, host.PressEnter());
        }

        Assert.True(c.RoundOver);
        Assert.Equal("6 de 10", Text(host, "textopuntaje"));
        // The missed ones in order, each with the answer given and the right one.
        var missedAt = new[] { 0, 3, 6, 9 };
        for (var m = 0; m < missedAt.Length; m++)
        {
            var k = m + 1;
            var a = c.Answers[missedAt[m]];
            Assert.Equal(a.Question.Text, Text(host, "preguntafallada" + k));
            // Given indexes the question's own option list, not the shuffled place on screen.
            Assert.Equal("Respondiste: " + a.Question.Options[a.Given].Trim(), Text(host, "respondistefallada" + k));
            Assert.Equal("Correcta: " + a.Question.RightOption.Trim(), Text(host, "correctafallada" + k));
            Assert.True(host.IsShown("respondistefallada" + k + "icono"));
            Assert.Equal("icons/mal", host.Scene!.Find("respondistefallada" + k + "icono")!.Rect!.Texture);
            Assert.Contains(a.Question.Explanation, Text(host, "explicacionfallada" + k), StringComparison.Ordinal);
        }
        // Four misses fill four rows, so the fifth must stay hidden.
        Assert.False(host.IsShown("fallada5"));
        Assert.Equal("", Text(host, "textofalladas"));
        Assert.Equal([new TopicAnswers(topic.Id, 10, 6)], store.BankTopics());

        host.Click("cmdvolvertemas");
        // The topic's detail counts all its questions, not the ten just asked.
        Assert.Equal($"{topic.Questions.Count} preguntas · 6 acertadas", Text(host, "cmdtema1detalle"));
    }

    /// <summary>
    /// 7 and 6 stand on either side of the limit for the cup; 10 has a message of its own, and 0 is
    /// the lowest score.
    /// </summary>
    [Theory]
    [InlineData(10, "icons/trofeo", "¡Todas bien!")]
    [InlineData(7, "icons/trofeo", "¡Muy bien!")]
    [InlineData(6, "icons/reintentar", "Repasá el tema")]
    [InlineData(0, "icons/reintentar", "Repasá el tema")]
    public void A_round_s_end_shows_the_cup_only_for_a_good_round(int rightAnswers, string icon, string message)
    {
        var (host, _) = Open();
        var c = host.Controller<preguntas>();
        host.Click("cmdtema1");
        host.PressEnter();
        // The loop ends when the round's panel closes. The first rightAnswers questions are
        // answered right and the rest wrong: with 7, questions 0 to 6 are right and 7 to 9 wrong.
        for (var i = 0; c.ronda.ActiveSelf; i++)
        {
            host.Click(KeyFor(c, right: i < rightAnswers));
            host.PressEnter();
        }
        Assert.Equal($"{rightAnswers} de 10", Text(host, "textopuntaje"));
        Assert.StartsWith(message, Text(host, "textomensaje"), StringComparison.Ordinal);
        Assert.Equal(icon, host.Scene!.Find("iconopuntaje")!.Rect!.Texture);
    }

    [Fact]
    public void The_missed_questions_at_the_end_show_their_signs()
    {
        var (host, _) = Open();
        var c = host.Controller<preguntas>();
        // The first topic on the list where most questions carry a sign.
        var at = c.Topics.ToList().FindIndex(t => t.Questions.Count(q => q.Picture != null) * 2 > t.Questions.Count);
        host.Click("cmdtema" + (at + 1));
        host.PressEnter();
        // Missing every question gives each one a row at the end, so row k belongs to answer k -
        // 1.
        while (c.ronda.ActiveSelf)
        {
            host.Click(KeyFor(c, right: false));
            host.PressEnter();
        }
        Assert.True(c.RoundOver);
        for (var i = 0; i < preguntas.RoundSize; i++)
        {
            var q = c.Answers[i].Question;
            var k = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(q.Text, Text(host, "preguntafallada" + k));
            // A sign in the slot beside the texts; a situation is drawn in 3D instead, never as a sign.
            var sign = q.Picture != null && SituationCard.Template(q) == null;
            Assert.Equal(sign, host.IsShown("imagenfallada" + k));
            if (sign) Assert.Equal(q.Picture, host.Scene!.Find("imagenfallada" + k)!.Rect!.Texture);
        }
        // Without this the loop above could pass on a round that had no picture in it.
        Assert.Contains(c.Answers, a => a.Question.Picture != null);
    }

    [Fact]
    public void The_next_round_asks_the_questions_not_yet_seen_first()
    {
        var (host, store) = Open(seed: 9);
        var c = host.Controller<preguntas>();
        var topic = c.Topics[1];
        // Two rounds without a shared question need twice RoundSize; a smaller topic would have to
        // repeat some, and the empty intersection below could not hold.
        Assert.True(topic.Questions.Count >= 2 * preguntas.RoundSize, "the test needs a topic of at least 20 questions");
        host.Click("cmdtema2");
        host.Click("cmdempezar");
        var first = c.Round.Select(q => q.Id).ToList();
        for (var i = 0; i < preguntas.RoundSize; i++)
        {
            // Right or wrong is left to chance here, as it is having been seen that puts a
            // question behind the others.
            host.Click("cmd1");
            host.Click("cmdsiguiente");
        }
        host.Click("cmdrepetir");
        var second = c.Round.Select(q => q.Id).ToList();
        Assert.Empty(first.Intersect(second));
        Assert.Equal(preguntas.RoundSize, second.Distinct().Count());
        // The second round has been drawn but not answered, so the log still holds the first ten.
        Assert.Equal(10, store.BankAnswerCount);
    }

    [Fact]
    public void The_same_seed_asks_the_same_round_in_the_same_order_with_the_same_options()
    {
        // Each call opens its own host with an empty store, so the seed alone differs between
        // calls. The string holds the round's ids in order and the option places of the first
        // question, read before anything is answered.
        string Play(int seed)
        {
            var (host, _) = Open(seed);
            host.Click("cmdtema3");
            host.Click("cmdempezar");
            var c = host.Controller<preguntas>();
            return string.Join(";", c.Round.Select(q => q.Id)) + "|" + string.Join(",", c.ShownOptions);
        }
        Assert.Equal(Play(5), Play(5));
        Assert.NotEqual(Play(5), Play(6));
    }
}
