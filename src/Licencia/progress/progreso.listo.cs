using System.Globalization;
using Licencia.Engine;
using Licencia.host;
using Licencia.review;

namespace Licencia.progress;

/// <summary>
/// "¿Estoy listo?" on the progress page: the light in the header and its panel with the rules, the
/// mock exams' line and the weakest topics, each of which opens a practice round of that topic.
/// </summary>
public sealed partial class progreso
{
    public const int WeakestShown = 5;

    // Set by the scene data.
    public SceneObject discolisto = null!;
    public SceneObject iconolisto = null!;
    public TextLabel textolisto = null!;
    public SceneObject discolistogrande = null!;
    public SceneObject iconolistogrande = null!;
    public TextLabel textolistogrande = null!;
    public TextLabel textosimulacros = null!;
    public TextLabel textosinflojos = null!;
    public SceneObject[] weakRows = [];
    public TextLabel[] weakTitles = [];
    public TextLabel[] weakDetails = [];
    public SceneObject[] weakDiscs = [];
    public SceneObject[] weakIcons = [];

    // Looked up at set-up.
    public SceneObject panellisto = null!;

    private ReadinessReport? readiness;
    private IReadOnlyList<TopicLight> weakest = [];

    /// <summary>The light and topics as the page last read them.</summary>
    public ReadinessReport? Readiness => readiness;

    /// <summary>The topics the panel lists, weakest first.</summary>
    public IReadOnlyList<TopicLight> Weakest => weakest;

    /// <summary>Reads the light and paints the header's; opens the panel when the home page's light asked for it.</summary>
    private void ShowLight(bool asked)
    {
        readiness = ReadinessReport.Read(Service<questions.Bank>(), store, Service<ISimulacroHistory>());
        Paint(discolisto, iconolisto, readiness.Overall);
        textolisto.SetText(review.Readiness.Word(readiness.Overall));
        if (asked) listo();
    }

    private static void Paint(SceneObject disc, SceneObject icon, Light light)
    {
        icon.Rect!.Texture = review.Readiness.Icon(light);
        Palette.PaintDisc(disc, review.Readiness.Colour(light), icon);
    }

    public void listo()
    {
        arriba();
        var r = readiness!;
        Paint(discolistogrande, iconolistogrande, r.Overall);
        textolistogrande.SetText(review.Readiness.Word(r.Overall) + ": " + Verdict(r));
        textosimulacros.SetText(r.SimulacrosPassed
            ? "Aprobaste los últimos tres simulacros."
            : "Para el verde también tenés que aprobar los últimos tres simulacros.");
        weakest = r.Weakest(WeakestShown);
        for (var i = 0; i < weakRows.Length; i++)
        {
            if (i >= weakest.Count)
            {
                weakRows[i].Hide();
                continue;
            }
            var t = weakest[i];
            Paint(weakDiscs[i], weakIcons[i], t.Light);
            weakTitles[i].SetText(t.Topic.Title);
            weakDetails[i].SetText(Detail(t));
            weakRows[i].Show();
        }
        textosinflojos.SetText(weakest.Count > 0 ? ""
            : r.Topics.All(t => t.Light == Light.Green) ? "Todos tus temas están en verde. ¡Muy bien!"
            : "Todavía no hay temas flojos: los temas que no empezaste no cuentan acá.");
        panellisto.Show();
    }

    /// <summary>
    /// A topic's line under its title. One with too few answers says how far it is from being judged,
    /// not a share: "1 de 1 bien (100 %)" would read as strong next to the weak ones above it.
    /// </summary>
    public static string Detail(TopicLight t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.Light == Light.Grey)
        {
            // The legend's word, then what it still lacks: "1 de 5" alone would read as one right out of five.
            return review.Readiness.Word(t.Light) + " · " + Num(t.Answered) + " de " + Num(review.Readiness.MinAnswers) + " respuestas necesarias";
        }
        return review.Readiness.Word(t.Light) + " · " + Num(t.Right) + " de " + Num(t.Answered) + " bien (" + Num(t.Percent) + " %)";
    }

    private static string Verdict(ReadinessReport r) => r.Overall switch
    {
        Light.Green => "todos los temas en verde y tres simulacros aprobados.",
        Light.Amber => r.Topics.All(t => t.Light == Light.Green) ? "todos los temas en verde; faltan los simulacros." : "ningún tema en rojo, algunos en amarillo.",
        Light.Red => "hay temas con menos del 70\u00A0% bien.",
        _ => "te faltan respuestas en algunos temas.",
    };

    public void cerrarlisto() => panellisto.Hide();

    // One handler per row: a binding names its handler.
    public void flojo1() => PracticeWeak(0);
    public void flojo2() => PracticeWeak(1);
    public void flojo3() => PracticeWeak(2);
    public void flojo4() => PracticeWeak(3);
    public void flojo5() => PracticeWeak(4);

    private void PracticeWeak(int row)
    {
        if (!panellisto.ActiveSelf || row >= weakest.Count) return;
        Service<OpenRequest>().Ask(Opening.Topic, weakest[row].Topic.Id);
        LoadScene(questions.QuestionScene.Name);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
