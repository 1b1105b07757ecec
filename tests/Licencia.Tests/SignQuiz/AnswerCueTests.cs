using Licencia.Engine;

namespace Licencia.Tests.SignQuiz;

/// <summary>A sign-quiz answer says right or wrong with an icon and a word as well as its colour.</summary>
public class AnswerCueTests
{
    [Theory]
    [InlineData("cmd1", "insignia", "insigniaicono", "icons/bien", "insigniatexto", "¡Correcto!")]
    [InlineData("cmd3", "perdiste", "perdisteicono", "icons/mal", "perdistetitulo", "¡Uy! Esa no era.")]
    public void An_answer_shows_its_icon_and_its_word(string press, string panel, string icon, string texture, string label, string word)
    {
        var host = TestHost.Create(3);
        host.Load("minijuego");
        host.StepUntil(() => host.IsShown(press), 200);
        host.Click(press);
        Assert.True(host.IsShown(panel));
        Assert.Equal(texture, host.Scene!.Get(icon)!.Rect!.Texture);
        Assert.True(host.IsShown(icon));
        Assert.Equal(word, host.Scene.Get(label)!.Label!.Text);
        Assert.True(host.IsShown(label));
    }
}
