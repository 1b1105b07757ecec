using Licencia.Engine;
using Licencia.frame;

namespace Licencia.situations;

/// <summary>
/// The chip over a replay after a wrong answer: first what that answer leads to, then the right order.
/// Its words and its icon (a cross, then a tick) tell the two apart, not its colour alone.
/// </summary>
public sealed class ReplayCaption
{
    public const string Yours = "Con tu respuesta:";
    public const string Correct = "Lo correcto:";

    private readonly SceneObject chip;
    private readonly SceneObject icon;
    private readonly TextLabel text;
    private readonly UiTheme theme;

    private ReplayCaption(SceneObject chip, SceneObject icon, TextLabel text)
    {
        this.chip = chip;
        this.icon = icon;
        this.text = text;
        theme = chip.Theme;
    }

    public SceneObject Chip => chip;

    public TextLabel Text => text;

    /// <summary>A chip <paramref name="w"/> by <paramref name="h"/> centred at (x, y) of its parent, hidden until a wrong answer.</summary>
    public static ReplayCaption Build(SceneObject parent, string name, float x, float y, float w, float h, float textSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var chip = Ui.Panel(parent, name, x, y, w, h, Palette.SkyDark.WithAlpha(0.9f), MathF.Min(h / 2, 14), shadow: true);
        chip.Rect!.Raycast = false;
        var side = h - 14;
        var icon = Ui.Image(chip, name + "icono", -w / 2 + 10 + side / 2, 0, side, side, "icons/mal");
        icon.Rect!.Raycast = false;
        var label = Ui.Label(chip, name + "texto", side / 2 + 4, 0, w - side - 28, h - 6, "", textSize, Rgba.White, TextAlign.Left, bold: true);
        chip.Hide();
        return new ReplayCaption(chip, icon, label);
    }

    /// <summary>The words a replay's phase carries: none after a right answer or before any.</summary>
    public static string For(SituationPlay? play)
    {
        if (play is not { Answered: true, Right: false }) return "";
        return play.Playing == SituationPlay.Still ? "" : play.Playing == SituationPlay.RightState ? Correct : Yours;
    }

    /// <summary>Follows the replay: shows the chip with the phase's words and icon, or hides it.</summary>
    public void Follow(SituationPlay? play)
    {
        var words = For(play);
        if (words.Length == 0)
        {
            chip.Hide();
            return;
        }
        if (text.Text != words)
        {
            var right = words == Correct;
            text.SetText(words);
            icon.Rect!.Texture = right ? "icons/bien" : "icons/mal";
            icon.Rect.Tint = right ? theme.Right : theme.Wrong;
        }
        chip.Show();
    }
}
