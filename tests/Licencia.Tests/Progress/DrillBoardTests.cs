/*
 * Plays one whole drill on the progress page, built from a history with eight missed zones, and
 * checks every question before and after its answer. Before the answer it looks at the picture and
 * at where the board stands; after it, at the text, colour and icon of the feedback. Right and
 * wrong answers alternate so that one run covers both forms, and Span supplies the edges for
 * comparing places.
 */
using Licencia.Engine;
using Licencia.exam;
using Licencia.progress;
using Licencia.Signs;

namespace Licencia.Tests.Progress;

/// <summary>The drill shows what each question asks about on its board, and after an answer says what was given and what was right, each with its mark.</summary>
public class DrillBoardTests
{
    /// <summary>
    /// Canvas Y grows downwards, so Top is the smaller number: a centre at Y 100 with height 40
    /// gives Top 80 and Bottom 120. The object needs a Rect.
    /// </summary>
    private static (float Top, float Bottom, float Left, float Right) Span(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var s = o.Rect!.Size;
        return (c.Y - s.Y / 2, c.Y + s.Y / 2, c.X - s.X / 2, c.X + s.X / 2);
    }

    [Fact]
    public void Each_drilled_question_shows_its_sign_on_the_board_and_marks_the_answer_given_and_the_right_one()
    {
        var host = new History().Add(1, 2, 3, 7, 9, 12, 14, 15).Add(1, 3).Open();
        host.Click("cmdpracticar");
        var c = host.Controller<progreso>();
        var scene = host.Scene!;
        for (var q = 0; q < c.Drill.Count; q++)
        {
            var f = c.Drill[q];
            host.StepFrames(20);
            Assert.True(host.IsShown("imagenpractica"));
            var picture = scene.Get("imagenpractica")!.Rect!.Texture;
            // The picture depends on the zone, tested in this order: an exam zone's own sign, then
            // a still held in View instead of a texture, then an icon.
            if (SignManifest.ExamZones.Contains(f.Zone)) Assert.Equal(SignManifest.ExamZone(f.Zone), picture);
            else if (StopStill.Has(f.Zone)) Assert.NotNull(scene.Get("imagenpractica")!.View);
            else Assert.StartsWith("icons/", picture);

            // The board stands between the header and the question, over neither.
            var board = Span(scene.Get("tarjetapractica")!);
            Assert.True(Span(scene.Get("cabecerapractica")!).Bottom < board.Top || Span(scene.Get("cabecerapractica")!).Right < board.Left);
            Assert.True(board.Bottom < Span(scene.Get("fondopreguntas")!).Top);

            // Odd indexes answer wrongly. The button cmd3 carries Answer3 and cmd1 the right
            // answer, wherever they stand on the panel.
            var wrong = q % 2 == 1;
            host.Click(wrong ? "cmd3" : "cmd1");
            Assert.Equal(wrong, host.IsShown("textorespondiste"));
            Assert.True(host.IsShown("textodevolucionicono"));
            var right = scene.Get("textodevolucion")!.Label!;
            Assert.Equal(Palette.Right, right.Color);
            if (wrong)
            {
                var given = scene.Get("textorespondiste")!.Label!;
                Assert.Equal("Respondiste: " + f.Answer3.Trim(), given.Text);
                Assert.Equal(Palette.Wrong, given.Color);
                Assert.True(host.IsShown("textorespondisteicono"));
                Assert.Equal("Correcta: " + f.Right.Trim(), right.Text);
            }
            else
            {
                Assert.Equal("¡Bien! Era «" + f.Right.Trim() + "».", right.Text);
            }
            host.Click("cmdsiguiente");
        }
        Assert.True(host.IsShown("resultado"));
        Assert.False(host.IsShown("pizarra"));
    }
}
