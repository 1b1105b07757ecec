using System.Globalization;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// The four answer buttons "cmd1" to "cmd4", each with its label "texto1" to "texto4", at four places
/// given in reading order; keys 1 to 4 press them by place. The scenes put the right answer on cmd1
/// and shuffle the places with <see cref="AnswerShuffle"/>.
/// </summary>
public static class AnswerButtons
{
    /// <summary>Builds the buttons under <paramref name="parent"/>, binds one handler each and returns their four labels.</summary>
    public static TextLabel[] Build(SceneBuilder b, SceneObject parent, (float X, float Y)[] places, float width, float height, Action[] handlers)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(handlers);
        var buttons = new SceneObject[4];
        var labels = new TextLabel[4];
        for (var i = 0; i < 4; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var btn = Ui.Button(parent, "cmd" + k, places[i].X, places[i].Y, width, height, "", ButtonStyle.Answer, labelName: "texto" + k, textSize: 26);
            buttons[i] = btn;
            labels[i] = btn.Descendant("texto" + k)!.Label!;
        }
        for (var i = 0; i < 4; i++) buttons[i].Button!.Bind(handlers[i]);
        b.Scene.AnswerButtons = buttons;
        return labels;
    }

    /// <summary>
    /// A small key cap with the button's number at <paramref name="x"/> of the button: the keys 1 to 4
    /// press the answers, and nothing else on screen says so.
    /// </summary>
    public static SceneObject KeyCap(SceneObject button, int n, float x)
    {
        ArgumentNullException.ThrowIfNull(button);
        var k = n.ToString(CultureInfo.InvariantCulture);
        var cap = Ui.Panel(button, "tecla" + k, x, 0, 28, 28, Palette.Paper, 7);
        cap.Rect!.Raycast = false;
        cap.Rect.Border = Rgba.FromHex(0xC9D6E3);
        cap.Rect.BorderWidth = 2;
        Ui.Label(cap, "teclatexto" + k, 0, 0, 28, 26, k, 16, Palette.Muted, bold: true);
        return cap;
    }
}
