using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// One reviewed question as a card: the picture of what it asks about, the question, the answer given
/// in the wrong colour with its cross and the right one in the right colour with its tick, so neither
/// colour is the only cue.
/// </summary>
public sealed class ReviewCard
{
    public const float Height = 118;
    public const float PictureSize = 86;

    private static readonly Rgba Slot = Rgba.FromHex(0xEAF2FA);

    /// <summary>The frame behind a card's picture: a pale blue by day, the night's button face.</summary>
    public static Rgba SlotOf(UiTheme t) => Palette.IsNight(t) ? t.Face : Slot;

    private ReviewCard(SceneObject root, SceneObject picture, TextLabel question, TextLabel given, TextLabel right)
    {
        Root = root;
        Picture = picture;
        Question = question;
        Given = given;
        Right = right;
    }

    public SceneObject Root { get; }

    /// <summary>The picture slot: it takes any asset id, a sign's or an icon's.</summary>
    public SceneObject Picture { get; }

    public TextLabel Question { get; }
    public TextLabel Given { get; }
    public TextLabel Right { get; }

    /// <summary>A card <paramref name="w"/> wide centred at (x, y) of its parent, named after <paramref name="name"/>.</summary>
    public static ReviewCard Build(SceneObject parent, string name, float x, float y, float w)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        var root = Ui.Panel(parent, name, x, y, w, Height, Palette.CardOf(t, Rgba.White), 16, shadow: true);
        root.Rect!.Raycast = false;
        root.Rect.Border = Palette.IsNight(t) ? t.Border : Rgba.FromHex(0xD8E3EE);
        root.Rect.BorderWidth = 2;
        var left = -w / 2;
        var frame = Ui.Panel(root, name + "marco", left + 14 + PictureSize / 2, 0, PictureSize, PictureSize, SlotOf(t), 14);
        frame.Rect!.Raycast = false;
        var picture = Ui.Image(frame, name + "imagen", 0, 0, PictureSize - 8, PictureSize - 8, "");
        picture.Rect!.Raycast = false;
        picture.Rect.Texture = null;

        var textLeft = left + 14 + PictureSize + 18;
        var textW = w / 2 - 18 - textLeft;
        var cx = textLeft + textW / 2;
        var question = Ui.Label(root, name + "pregunta", cx, -22, textW, 56, "", 21, t.Text, TextAlign.Left, bold: true);
        var half = textW / 2;
        var given = Line(root, name + "respondiste", textLeft, 34, half - 12, "icons/mal", t.Wrong);
        var right = Line(root, name + "correcta", textLeft + half, 34, half, "icons/bien", t.Right);
        return new ReviewCard(root, picture, question, given, right);
    }

    /// <summary>An icon and a text in one colour, starting at <paramref name="x"/>.</summary>
    public static TextLabel Line(SceneObject parent, string name, float x, float y, float w, string icon, Rgba colour, float size = 20)
    {
        var mark = Ui.Image(parent, name + "icono", x + 13, y, 26, 26, icon);
        mark.Rect!.Raycast = false;
        mark.Rect.Tint = colour;
        return Ui.Label(parent, name, x + 34 + (w - 34) / 2, y, w - 34, 30, "", size, colour, TextAlign.Left, bold: true);
    }

    /// <summary>Shows one question: what it asks about, the answer given and the right one.</summary>
    public void Fill(string picture, string question, string given, string right)
    {
        ShowPicture(Picture, picture);
        Question.SetText(question);
        Given.SetText("Respondiste: " + given.Trim());
        Right.SetText("Correcta: " + right.Trim());
    }

    /// <summary>A still of a street stop in the picture slot in place of its picture, or none.</summary>
    public static void ShowStill(SceneObject slot, WorldView? still)
    {
        slot.View = still;
        if (still == null) return;
        slot.Rect!.Texture = null;
        // The still fills the slot; an icon's room around it would only shrink the street.
        slot.Rect.Padding = 0;
    }

    /// <summary>A sign is drawn as it is; an icon in the chrome's blue, with room around it.</summary>
    public static void ShowPicture(SceneObject slot, string asset)
    {
        var r = slot.Rect!;
        r.Texture = asset;
        var icon = asset.StartsWith("icons/", StringComparison.Ordinal);
        r.Tint = icon ? Palette.BlueOf(slot.Theme) : Rgba.White;
        r.Padding = icon ? r.Size.X * 0.18f : 0;
    }
}
