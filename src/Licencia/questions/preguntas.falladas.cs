using Licencia.Engine;
using Licencia.frame;
using Licencia.situations;

namespace Licencia.questions;

/// <summary>The objects of one missed question at the round's end.</summary>
public sealed record MissedRow(SceneObject Row, SceneObject Frame, SceneObject Picture, TextLabel Question, TextLabel Given, SceneObject GivenIcon, TextLabel Right, SceneObject RightIcon, TextLabel Explanation, SituationCard Situation);

/// <summary>
/// The round's end lists each missed question with its sign (a question about "esta señal" means
/// nothing without it) or its situation drawn as it was asked and replaying the answer given, the answer
/// given, the right one, the explanation and the source.
/// </summary>
public sealed partial class preguntas
{
    public const float MissedGap = 26;

    // Set by the scene data.
    public MissedRow[] missedRows = [];
    public SceneObject contenidofalladas = null!;

    private void ShowMissed()
    {
        var missed = answers.Where(a => !a.Correct).ToList();
        textofalladas.SetText(missed.Count == 0 ? "No fallaste ninguna pregunta de esta ronda. ¡Excelente!" : "");
        for (var i = 0; i < missedRows.Length; i++)
        {
            var row = missedRows[i];
            if (i >= missed.Count)
            {
                row.Row.Hide();
                continue;
            }
            var q = missed[i].Question;
            row.Row.Show();
            row.Situation.Review(Host.Scene!, q, missed[i].Seed, missed[i].Given, row.Frame, row.Picture);
            row.Question.SetText(q.Text);
            var given = missed[i].Given;
            row.Given.SetText("Respondiste: " + (given >= 0 && given < q.Options.Count ? q.Options[given].Trim() : ""));
            row.Right.SetText("Correcta: " + q.RightOption.Trim());
            row.Explanation.SetText(q.Explanation + "\n\n> Fuente: " + q.Source);
        }
        ArrangeMissed();
    }

    /// <summary>Leaves the round's end: its situations go with it.</summary>
    private void HideEnd()
    {
        foreach (var r in missedRows) r.Situation.Clear(Host.Scene!);
        final.Hide();
    }

    private void ReplayMissed(int i)
    {
        if (final.ActiveSelf && i < missedRows.Length) missedRows[i].Situation.Replay();
    }

    // One handler per row: a binding names its handler.
    public void vernuevofallada1() => ReplayMissed(0);
    public void vernuevofallada2() => ReplayMissed(1);
    public void vernuevofallada3() => ReplayMissed(2);
    public void vernuevofallada4() => ReplayMissed(3);
    public void vernuevofallada5() => ReplayMissed(4);
    public void vernuevofallada6() => ReplayMissed(5);
    public void vernuevofallada7() => ReplayMissed(6);
    public void vernuevofallada8() => ReplayMissed(7);
    public void vernuevofallada9() => ReplayMissed(8);
    public void vernuevofallada10() => ReplayMissed(9);

    /// <summary>The missed rows' replay handlers in order, for the scene data.</summary>
    public Action[] MissedReplayHandlers =>
    [
        vernuevofallada1, vernuevofallada2, vernuevofallada3, vernuevofallada4, vernuevofallada5,
        vernuevofallada6, vernuevofallada7, vernuevofallada8, vernuevofallada9, vernuevofallada10,
    ];

    /// <summary>Stacks the rows by the height their texts take, from the top of the list.</summary>
    private void ArrangeMissed()
    {
        var y = 0f;
        foreach (var row in missedRows)
        {
            if (!row.Row.ActiveSelf) continue;
            var inner = PlaceMissed(row.Question, 0) + 10;
            if (row.Situation.Panel.ActiveSelf)
            {
                var panel = row.Situation.Panel;
                panel.Position = panel.Position with { Y = inner + panel.Rect!.Size.Y / 2 };
                inner += panel.Rect.Size.Y + 12;
            }
            inner = PlaceMissed(row.Given, inner, row.GivenIcon) + 6;
            inner = PlaceMissed(row.Right, inner, row.RightIcon) + 10;
            inner = PlaceMissed(row.Explanation, inner);
            inner = MathF.Max(inner, ReviewCard.PictureSize);
            row.Row.Position = row.Row.Position with { Y = y };
            y += inner + MissedGap;
        }
        var viewH = contenidofalladas.Parent!.Rect!.Size.Y;
        var h = MathF.Max(y, viewH);
        contenidofalladas.Rect!.Size = contenidofalladas.Rect.Size with { Y = h };
        contenidofalladas.Position = contenidofalladas.Position with { Y = (h - viewH) / 2 };
        foreach (var row in missedRows) row.Row.Position = row.Row.Position with { Y = row.Row.Position.Y - h / 2 };
        // The empty line stands at the top of the list.
        textofalladas.Owner.Position = textofalladas.Owner.Position with { Y = -h / 2 + textofalladas.Box.Y / 2 + 4 };
    }

    private float PlaceMissed(TextLabel l, float y, SceneObject? icon = null)
    {
        float h;
        if (Host.Text is { } text)
        {
            l.Box = l.Box with { Y = 10_000 };
            h = text.Of(l).Height;
        }
        else
        {
            var perLine = MathF.Max(1, l.Box.X / (l.FontSize * 0.52f));
            h = MathF.Max(1, MathF.Ceiling(l.Text.Length / perLine)) * l.FontSize * l.LineSpacing;
        }
        l.Box = l.Box with { Y = h };
        l.Owner.Position = l.Owner.Position with { Y = y + h / 2 };
        if (icon != null) icon.Position = icon.Position with { Y = y + l.FontSize * 0.7f };
        return y + h;
    }
}
