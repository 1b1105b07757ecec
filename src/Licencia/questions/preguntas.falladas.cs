using Licencia.Engine;
using Licencia.frame;

namespace Licencia.questions;

/// <summary>The objects of one missed question at the round's end.</summary>
public sealed record MissedRow(SceneObject Row, SceneObject Frame, SceneObject Picture, TextLabel Question, TextLabel Given, SceneObject GivenIcon, TextLabel Right, SceneObject RightIcon, TextLabel Explanation);

/// <summary>
/// The round's end lists each missed question with its sign (a question about "esta señal" means
/// nothing without it), the answer given, the right one, the explanation and the source.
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
            if (q.Picture != null)
            {
                ReviewCard.ShowPicture(row.Picture, q.Picture);
                row.Frame.Show();
            }
            else
            {
                row.Frame.Hide();
            }
            row.Question.SetText(q.Text);
            var given = missed[i].Given;
            row.Given.SetText("Respondiste: " + (given >= 0 && given < q.Options.Count ? q.Options[given].Trim() : ""));
            row.Right.SetText("Correcta: " + q.RightOption.Trim());
            row.Explanation.SetText(q.Explanation + "\n\n> Fuente: " + q.Source);
        }
        ArrangeMissed();
    }

    /// <summary>Stacks the rows by the height their texts take, from the top of the list.</summary>
    private void ArrangeMissed()
    {
        var y = 0f;
        foreach (var row in missedRows)
        {
            if (!row.Row.ActiveSelf) continue;
            var inner = PlaceMissed(row.Question, 0) + 10;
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
