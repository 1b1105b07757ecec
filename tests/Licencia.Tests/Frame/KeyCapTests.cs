/*
 * Opens the practice round and the simulacro from the menu by clicks, then compares the key cap
 * drawn on each visible answer button with the button's number. It then presses the last visible
 * answer by its key position and reads the controller's recorded answer, which shows that the
 * press reached that button.
 */
using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.Tests.Frame;

/// <summary>The practice round's and the simulacro's answer buttons each show the key that presses them, and that key presses that very button.</summary>
public sealed class KeyCapTests
{
    /// <summary>
    /// Builds the host by hand with fresh settings and an in-memory progress store, so a round
    /// begins with no earlier answers.
    /// </summary>
    private static SceneHost Open(string menuButton)
    {
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 4);
        SceneCatalog.RegisterAll(host, ProgressStore.InMemory());
        host.Load(SceneCatalog.Menu);
        host.Click(menuButton);
        return host;
    }

    /// <summary>
    /// The menu button, then the one or two clicks that lead to the first question; an empty third
    /// value means there is no second click.
    /// </summary>
    public static TheoryData<string, string, string> Scenes => new()
    {
        { "cmdpreguntas", "cmdtema1", "cmdempezar" },
        { "cmdsimulacro", "cmdempezar", "" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_answer_button_shows_its_key_and_the_key_presses_it(string menu, string first, string second)
    {
        var host = Open(menu);
        host.Click(first);
        if (second != "") host.Click(second);
        for (var k = 1; k <= 4; k++)
        {
            var button = host.Scene!.Get("cmd" + k)!;
            // A question with fewer than four options leaves the remaining buttons hidden, and
            // those need no cap.
            if (!button.ShownInHierarchy) continue;
            var cap = button.Descendant("tecla" + k);
            Assert.NotNull(cap);
            Assert.True(cap.ShownInHierarchy);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), cap.Descendant("teclatexto" + k)!.Label!.Text);
        }
        // The key of the last button shown presses that button, not another.
        var last = Enumerable.Range(1, 4).Last(k => host.Scene!.Get("cmd" + k)!.ShownInHierarchy);
        // Positions count from zero and button names from one: with three buttons shown, last is 3
        // and the position pressed is 2.
        Assert.Equal(PressResult.Pressed, host.PressAnswerAt(last - 1));
        if (host.Scene!.Name == SimulacroScene.Name)
        {
            var c = host.Controller<simulacro>();
            // Options may be shown in another order than they are stored, so the recorded answer
            // is the option at that position, not the position itself.
            Assert.Equal(c.Orders[0][last - 1], c.Answers[0]);
        }
        else
        {
            var c = host.Controller<preguntas>();
            Assert.Equal(c.ShownOptions[last - 1], c.Answers.Single().Given);
        }
    }
}
