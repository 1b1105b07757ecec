using System.Numerics;

namespace Licencia.Engine;

public sealed class TextLabel
{
    private string text = "";

    public TextLabel(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; internal set; }

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (!ReferenceEquals(v, text) && v != text) Version++;
            text = v;
        }
    }

    public Rgba Color = Ui.Theme.Text;
    public float FontSize = 24;
    public bool Bold;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap = true;
    /// <summary>The box the text lays out in, centred on the owner's position.</summary>
    public Vector2 Box;
    /// <summary>Line spacing multiplier.</summary>
    public float LineSpacing = 1.15f;
    /// <summary>
    /// The text carries reading markup: "# " title and "## " heading lines, "- " bullets, "> " notes,
    /// **bold** runs, and a blank line between paragraphs.
    /// </summary>
    public bool Rich;
    /// <summary>With markup: the colour of headings and of notes.</summary>
    public Rgba HeadingColor = Ui.Theme.Text;
    public Rgba NoteColor = Ui.Theme.Muted;

    /// <summary>Grows with every change of the text, so renderers can cache layout.</summary>
    public int Version { get; private set; }

    public void SetText(string value) => Text = value;
    public void SetColor(Rgba color) => Color = color;

    internal TextLabel Clone()
    {
        var c = (TextLabel)MemberwiseClone();
        return c;
    }
}
