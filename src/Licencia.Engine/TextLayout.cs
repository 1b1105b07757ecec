using System.Text;

namespace Licencia.Engine;

/// <summary>How wide a run of text is, in canvas units, at a font size: the font's metrics.</summary>
public interface ITextMeasure
{
    float Measure(string text, float size, bool bold);
}

/// <summary>
/// Everything about a label that shapes its lines. A layout is kept while its key stays the same, so
/// anything added here both invalidates the cache and, through the renderer's looks, redraws.
/// </summary>
public readonly record struct TextLayoutKey(int Version, float BoxWidth, float BoxHeight, float FontSize, bool Bold, bool Wrap, float LineSpacing, bool Rich)
{
    public static TextLayoutKey Of(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        // The height counts too: at a larger text a label shrinks until its lines fit the box's height.
        return new(label.Version, label.Box.X, label.Box.Y, label.FontSize, label.Bold, label.Wrap, label.LineSpacing, label.Rich);
    }
}

/// <summary>A label's text broken into lines (or laid out as a page with markup), in canvas units.</summary>
public sealed class LaidText
{
    internal TextLayoutKey Key;
    internal float Scale = float.NaN;
    internal readonly List<string> lines = [];
    internal readonly List<float> widths = [];

    /// <summary>Whether there is no text to draw.</summary>
    public bool Empty { get; internal set; }
    /// <summary>The font size the text is drawn at.</summary>
    public float Size { get; internal set; }
    /// <summary>From one line's top to the next one's.</summary>
    public float LineHeight { get; internal set; }
    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<float> Widths => widths;
    /// <summary>Every line with its leading.</summary>
    public float Height { get; internal set; }
    /// <summary>The reading layout of a label with markup (null for plain labels).</summary>
    public RichText? Page { get; internal set; }
    /// <summary>
    /// What a renderer derives from these lines (their encoded bytes), kept across layouts so it can be
    /// reused; it is stale once <see cref="Generation"/> moves past the one it was made for.
    /// </summary>
    public object? Prepared { get; set; }

    /// <summary>Grows with every new layout.</summary>
    public int Generation { get; internal set; }
}

/// <summary>
/// Lays out labels with the font's metrics and keeps each layout until its label changes. The same
/// layout serves measuring (scroll extents, checks) and drawing.
/// </summary>
public sealed class TextLayout(ITextMeasure measure)
{
    private readonly Dictionary<TextLabel, LaidText> laid = new(ReferenceEqualityComparer.Instance);
    private readonly Func<string, float, bool, float> measureRun = measure.Measure;

    public ITextMeasure Metrics { get; } = measure;

    /// <summary>
    /// Every font size is multiplied by this before text is laid out and drawn: the one place a text-size
    /// setting changes. Changing it lays every label out again.
    /// </summary>
    public float TextScale { get; set; } = 1;

    /// <summary>Forgets the layouts of a scene that went away.</summary>
    public void Clear() => laid.Clear();

    /// <summary>The label's layout, laid out again if the label changed since.</summary>
    public LaidText Of(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!laid.TryGetValue(label, out var l))
        {
            l = new LaidText();
            laid[label] = l;
        }
        var key = TextLayoutKey.Of(label);
        if (l.Key == key && l.Scale == TextScale) return l;
        Relayout(l, label, key);
        return l;
    }

    // Apart from the lookup, so that what a new layout allocates is only allocated when the text changes.
    private void Relayout(LaidText l, TextLabel label, TextLayoutKey key)
    {
        l.Key = key;
        l.Scale = TextScale;
        l.Generation++;
        l.Empty = label.Text.Length == 0;
        l.lines.Clear();
        l.widths.Clear();
        if (label.Rich)
        {
            var size = label.FontSize * TextScale;
            l.Size = size;
            l.LineHeight = size * label.LineSpacing;
            l.Page = RichText.Lay(label.Text, label.Box.X, size, label.LineSpacing, measureRun);
            l.Height = l.Page.Height;
            return;
        }
        l.Page = null;
        // A larger text size grows a label as far as its box lets it, never below the size it was built
        // at: a box sized for its text at 100 % stays whole at every size. In a scroll view only the
        // width binds, since the view scrolls to what grows downwards; a button's caption keeps to its
        // button there too.
        var scale = TextScale;
        LayLines(l, label, scale);
        if (scale <= 1 || label.Box.X <= 0) return;
        var heightBinds = label.Box.Y > 0 && (Ui.EnclosingView(label.Owner) == null || label.Owner.Parent?.Button != null);
        while (scale > 1 && !Fits(l, label, heightBinds))
        {
            scale = MathF.Max(1, scale - FitStep);
            LayLines(l, label, scale);
        }
    }

    /// <summary>How much a label's scale drops at a time while its text does not fit its box.</summary>
    public const float FitStep = 0.05f;

    private void LayLines(LaidText l, TextLabel label, float scale)
    {
        l.lines.Clear();
        l.widths.Clear();
        var size = label.FontSize * scale;
        l.Size = size;
        l.LineHeight = size * label.LineSpacing;
        var bold = label.Bold;
        // One line that fits (a clock, a counter) is its own layout: a label changed every second lays out without allocating.
        if (!label.Text.Contains('\n', StringComparison.Ordinal))
        {
            var w = Metrics.Measure(label.Text, size, bold);
            if (!label.Wrap || label.Box.X <= 0 || w <= label.Box.X)
            {
                l.lines.Add(label.Text);
                l.widths.Add(w);
                l.Height = size * label.LineSpacing;
                return;
            }
        }
        WrapLines(l, label, size);
    }

    // Apart, so the measuring closure is only made for text that wraps.
    private void WrapLines(LaidText l, TextLabel label, float size)
    {
        var bold = label.Bold;
        foreach (var line in Wrap(label.Text, label.Box.X, label.Wrap, s => Metrics.Measure(s, size, bold)))
        {
            l.lines.Add(line);
            l.widths.Add(Metrics.Measure(line, size, bold));
        }
        l.Height = l.lines.Count * size * label.LineSpacing;
    }

    private static bool Fits(LaidText l, TextLabel label, bool heightBinds)
    {
        if (!label.Wrap)
        {
            foreach (var w in l.widths)
            {
                if (w > label.Box.X + 1) return false;
            }
        }
        return !heightBinds || InkHeight(l) <= label.Box.Y + 1;
    }

    // The leading below the last line is not ink.
    private static float InkHeight(LaidText l) => l.lines.Count == 0 ? 0 : (l.lines.Count - 1) * l.Size * l.Key.LineSpacing + l.Size;

    /// <summary>
    /// Greedy word wrap. Blanks between words are kept as written; at a break the run of blanks
    /// before the wrapped word is dropped. Line feeds always break.
    /// </summary>
    public static List<string> Wrap(string text, float width, bool wrap, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || width <= 0)
            {
                lines.Add(paragraph);
                continue;
            }
            var sb = new StringBuilder();
            var i = 0;
            var n = paragraph.Length;
            var lineHasWord = false;
            while (i < n)
            {
                var s = i;
                while (i < n && paragraph[i] == ' ') i++;
                var spaces = paragraph[s..i];
                var w = i;
                while (i < n && paragraph[i] != ' ') i++;
                var word = paragraph[w..i];
                if (word.Length == 0)
                {
                    sb.Append(spaces); // trailing blanks: invisible, kept
                    break;
                }
                var candidate = sb + spaces + word;
                if (!lineHasWord || measure(candidate) <= width)
                {
                    sb.Clear().Append(candidate);
                }
                else
                {
                    lines.Add(sb.ToString().TrimEnd(' '));
                    sb.Clear().Append(word);
                }
                lineHasWord = true;
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>The widest line and the height of a label's text as drawn, in canvas units.</summary>
    public (float Width, float Height) Extent(TextLabel label)
    {
        var l = Of(label);
        if (l.Page != null) return (0, l.Height);
        var w = 0f;
        foreach (var x in l.widths) w = MathF.Max(w, x);
        return (w, InkHeight(l));
    }

    /// <summary>Canvas y of the top of a label's text, its box centred at <paramref name="centerY"/>.</summary>
    public float TextTop(TextLabel label, float centerY)
    {
        ArgumentNullException.ThrowIfNull(label);
        var h = Of(label).Height;
        return label.VAlign switch
        {
            TextVAlign.Top => centerY - label.Box.Y / 2,
            TextVAlign.Bottom => centerY + label.Box.Y / 2 - h,
            _ => centerY - h / 2,
        };
    }

    /// <summary>Room kept under the last line of a scroll view's content.</summary>
    public const float ContentPadding = 24;

    /// <summary>
    /// How tall a scroll view's content is, from the top of the view: the lowest bottom of the shown
    /// labels in it (the content itself or its children), or the content's own box if that is lower.
    /// </summary>
    public float ContentHeight(SceneObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var viewH = view.Rect?.LaidSize.Y ?? 0;
        if (view.Children.Count == 0) return 0;
        var content = view.Children[0];
        var height = content.Rect?.Size.Y ?? 0;
        // A view grown to a taller window keeps its content at its top.
        var cy = content.Position.Y + content.LayoutOffset.Y + viewH / 2;
        height = Lowest(content, cy, height);
        if (content.ActiveSelf)
        {
            // By index: foreach over the interface boxes an enumerator on every frame.
            var children = content.Children;
            for (var i = 0; i < children.Count; i++) height = Lowest(children[i], cy + children[i].Position.Y, height);
        }
        return height;
    }

    private float Lowest(SceneObject o, float y, float height)
    {
        if (!o.ActiveSelf || o.Label is not { } l || l.Text.Length == 0) return height;
        return MathF.Max(height, TextTop(l, y) + Of(l).Height + ContentPadding);
    }
}
