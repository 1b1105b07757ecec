using System.Numerics;

namespace Licencia.Engine;

public sealed class TextLabel
{
    private string text = "";

    /// <summary>A label inked in the theme of the tree it is built in.</summary>
    public TextLabel(SceneObject owner, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        Owner = owner;
        Color = theme.Text;
        HeadingColor = theme.Text;
        NoteColor = theme.Muted;
        RuleColor = theme.Accent;
        MarkColor = theme.Primary;
    }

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

    public Rgba Color;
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
    public Rgba HeadingColor;
    public Rgba NoteColor;
    /// <summary>With markup: the rule under a title, and the bullets and the bar beside a note.</summary>
    public Rgba RuleColor;
    public Rgba MarkColor;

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
