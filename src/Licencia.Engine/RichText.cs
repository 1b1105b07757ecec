/*
 * Turns marked-up text into positioned runs, decoration marks and line boxes, and draws nothing
 * itself. Lay takes one source line at a time, picks its kind, size and indent from the prefix,
 * has Pieces split it at the bold marks, and passes the result to Wrap, which adds runs and lines
 * to the page and returns the y below them. That y and a pending gap carry over, so source lines
 * must be laid in order.
 */
using System.Text;

namespace Licencia.Engine;

/// <summary>
/// The reading layout of a text with markup: "# " a title, "## " a heading, "- " a bullet, "> " a
/// note, **bold** inside any line, and a blank line between paragraphs. Positions are canvas units
/// from the top left of the label's box; a run's y is where its glyphs are drawn from.
/// </summary>
public sealed class RichText
{
    public enum RunKind { Body, Title, Heading, Bullet, Note }
    public enum MarkKind { Rule, Bar }

    /// <summary>
    /// Size is already scaled for the kind, and X includes the indent. A bullet item's text has
    /// kind Body; only its dot has kind Bullet.
    /// </summary>
    public readonly record struct Run(string Text, float X, float Y, float Size, bool Bold, RunKind Kind);
    public readonly record struct Mark(MarkKind Kind, float X, float Y, float W, float H);

    /// <summary>One laid-out line: its top and bottom, for checks that nothing is cut.</summary>
    public readonly record struct Line(float Top, float Bottom);

    public List<Run> Runs { get; } = [];
    public List<Mark> Marks { get; } = [];
    public List<Line> Lines { get; } = [];
    /// <summary>
    /// Bottom of the last laid line. A gap still pending after it is not counted, and text with
    /// only blank lines gives 0.
    /// </summary>
    public float Height { get; private set; }

    private readonly record struct Piece(string Text, bool Bold);

    /// <summary>Lays out <paramref name="text"/> in a column <paramref name="width"/> wide.</summary>
    public static RichText Lay(string text, float width, float size, float spacing, Func<string, float, bool, float> measure)
    {
        var page = new RichText();
        var y = 0f;
        var gap = 0f;
        var first = true;
        foreach (var raw in text.Split('\n'))
        {
            // Also drops the '\r' of Windows line ends. A bare "#" or "-" loses its blank here and
            // so becomes body text.
            var line = raw.TrimEnd();
            if (line.Length == 0)
            {
                // Gaps combine by maximum, not by sum: at size 20 two blank lines still give 14,
                // and a heading after them raises that to 22.
                gap = MathF.Max(gap, size * 0.7f);
                continue;
            }
            var (kind, body) = line switch
            {
                _ when line.StartsWith("# ", StringComparison.Ordinal) => (RunKind.Title, line[2..]),
                _ when line.StartsWith("## ", StringComparison.Ordinal) => (RunKind.Heading, line[3..]),
                _ when line.StartsWith("- ", StringComparison.Ordinal) => (RunKind.Bullet, line[2..]),
                _ when line.StartsWith("> ", StringComparison.Ordinal) => (RunKind.Note, line[2..]),
                _ => (RunKind.Body, line),
            };
            var lineSize = kind switch
            {
                RunKind.Title => size * 1.5f,
                RunKind.Heading => size * 1.17f,
                RunKind.Note => size * 0.92f,
                _ => size,
            };
            // Headings sit closer to what they introduce than to what came before.
            gap = kind switch
            {
                RunKind.Heading => MathF.Max(gap, size * 1.1f),
                RunKind.Bullet => MathF.Max(gap, size * 0.25f),
                _ => gap,
            };
            // The gap is spent only before a line with content, so blank lines at the top leave no
            // space.
            if (!first) y += gap;
            first = false;
            gap = 0;

            var indent = kind switch
            {
                RunKind.Bullet => size * 1.3f,
                RunKind.Note => size * 0.9f,
                _ => 0f,
            };
            var lineH = lineSize * spacing;
            var top = y;
            if (kind == RunKind.Bullet)
            {
                page.Runs.Add(new Run("•", size * 0.35f, y + (lineH - lineSize) / 2, lineSize, true, RunKind.Bullet));
            }
            var bold = kind is RunKind.Title or RunKind.Heading;
            y = page.Wrap(Pieces(body, bold), indent, width - indent, y, lineSize, lineH, kind, measure);
            switch (kind)
            {
                case RunKind.Title:
                    // The rule lies in the gap that follows, from 0.2 to 0.42 of size below the
                    // title, within the 1.1 reserved, so y does not move.
                    page.Marks.Add(new Mark(MarkKind.Rule, 0, y + size * 0.2f, size * 3f, size * 0.22f));
                    gap = size * 1.1f;
                    break;
                case RunKind.Heading:
                    gap = size * 0.3f;
                    break;
                case RunKind.Note:
                    // From top to y spans every wrapped row of the note, so one bar runs beside
                    // them all, 2 units short at each end.
                    page.Marks.Add(new Mark(MarkKind.Bar, 0, top + 2, size * 0.2f, y - top - 4));
                    break;
            }
        }
        page.Height = y;
        return page;
    }

    /// <summary>Splits a line at its "**" marks into plain and bold pieces.</summary>
    private static List<Piece> Pieces(string line, bool allBold)
    {
        var list = new List<Piece>();
        // Each "**" flips the weight, so an unclosed one leaves the rest of the line bold. "a
        // **b** c" gives "a ", bold "b" and " c".
        var bold = false;
        var start = 0;
        for (var i = 0; ; )
        {
            var at = line.IndexOf("**", i, StringComparison.Ordinal);
            var end = at < 0 ? line.Length : at;
            if (end > start) list.Add(new Piece(line[start..end], allBold || bold));
            if (at < 0) break;
            bold = !bold;
            i = start = at + 2;
        }
        return list;
    }

    /// <summary>Greedy wrap of pieces at blanks; a word may change weight inside (as in **PARE**,).</summary>
    private float Wrap(List<Piece> pieces, float x0, float width, float y, float size, float lineH, RunKind kind,
        Func<string, float, bool, float> measure)
    {
        // Words: runs of non-blank characters, each a list of pieces.
        var words = new List<List<Piece>>();
        // Stays open across pieces, since only a blank ends a word: "**PARE**," is one word of
        // bold "PARE" and plain ",", never split between rows.
        var current = new List<Piece>();
        foreach (var p in pieces)
        {
            var sb = new StringBuilder();
            foreach (var ch in p.Text)
            {
                if (ch == ' ')
                {
                    if (sb.Length > 0) current.Add(new Piece(sb.ToString(), p.Bold));
                    sb.Clear();
                    // Repeated blanks add no empty word, so they collapse to one.
                    if (current.Count > 0) words.Add(current);
                    current = [];
                }
                else
                {
                    sb.Append(ch);
                }
            }
            if (sb.Length > 0) current.Add(new Piece(sb.ToString(), p.Bold));
        }
        if (current.Count > 0) words.Add(current);

        var drawKind = kind == RunKind.Bullet ? RunKind.Body : kind;
        var space = measure(" ", size, false);
        var glyphY = (lineH - size) / 2;
        var x = 0f;
        var lineStarted = false;
        StringBuilder? run = null;
        var runX = 0f;
        var runBold = false;
        // Reads y when it runs, so it must be called before y moves to the next row.
        void Flush()
        {
            if (run is { Length: > 0 }) Runs.Add(new Run(run.ToString(), x0 + runX, y + glyphY, size, runBold, drawKind));
            run = null;
        }
        foreach (var word in words)
        {
            var w = 0f;
            foreach (var p in word) w += measure(p.Text, size, p.Bold);
            // Without lineStarted, a word wider than the column would leave an empty row above it;
            // as it is, the word overruns its own row.
            if (lineStarted && x + space + w > width)
            {
                Flush();
                Lines.Add(new Line(y, y + lineH));
                y += lineH;
                x = 0;
                lineStarted = false;
            }
            var sep = lineStarted;
            foreach (var p in word)
            {
                // Text of the same weight joins the open run; a change of weight starts a new run
                // at x, past any blank. Only a word's first piece can have sep set, so no blank
                // falls inside a word.
                if (run != null && run.Length > 0 && runBold == p.Bold)
                {
                    if (sep) run.Append(' ');
                }
                else
                {
                    Flush();
                    if (sep) x += space;
                    run = new StringBuilder();
                    runX = x;
                    runBold = p.Bold;
                    sep = false;
                    run.Append(p.Text);
                    x += measure(p.Text, size, p.Bold);
                    continue;
                }
                if (sep) x += space;
                sep = false;
                run.Append(p.Text);
                x += measure(p.Text, size, p.Bold);
            }
            lineStarted = true;
        }
        Flush();
        // Closes the last row even when there were no words, so a line of only "**" still takes
        // one row.
        Lines.Add(new Line(y, y + lineH));
        return y + lineH;
    }
}
