using Licencia.Engine;
using Licencia.frame;

namespace Licencia.review;

/// <summary>
/// "¿Estoy listo?": a topic is green at 90 % or more of its last 20 answers, amber at 70 % or more,
/// red below, grey before 5 answers. The whole light is green only when every topic is green and the
/// last three mock exams passed; red when any topic is red; grey while any topic has too few answers;
/// amber otherwise.
/// </summary>
public static class Readiness
{
    public const int Window = 20;
    public const int MinAnswers = 5;
    public const int GreenPercent = 90;
    public const int AmberPercent = 70;
    public const int Simulacros = 3;

    public static Light OfTopic(int answered, int right)
    {
        if (answered < MinAnswers) return Light.Grey;
        // Whole numbers: 18 of 20 is exactly 90 %.
        if (right * 100 >= GreenPercent * answered) return Light.Green;
        if (right * 100 >= AmberPercent * answered) return Light.Amber;
        return Light.Red;
    }

    public static Light Overall(IReadOnlyList<Light> topics, IReadOnlyList<bool> lastSimulacros)
    {
        ArgumentNullException.ThrowIfNull(topics);
        ArgumentNullException.ThrowIfNull(lastSimulacros);
        var grey = topics.Count == 0;
        var allGreen = topics.Count > 0;
        foreach (var t in topics)
        {
            if (t == Light.Red) return Light.Red;
            if (t == Light.Grey) grey = true;
            if (t != Light.Green) allGreen = false;
        }
        if (grey) return Light.Grey;
        return allGreen && SimulacrosPassed(lastSimulacros) ? Light.Green : Light.Amber;
    }

    public static bool SimulacrosPassed(IReadOnlyList<bool> last)
    {
        ArgumentNullException.ThrowIfNull(last);
        if (last.Count < Simulacros) return false;
        for (var i = 0; i < Simulacros; i++)
        {
            if (!last[i]) return false;
        }
        return true;
    }

    /// <summary>The state's word, as the learner reads it beside the colour.</summary>
    public static string Word(Light l) => l switch
    {
        Light.Green => "Listo",
        Light.Amber => "Casi",
        Light.Red => "Todavía no",
        _ => "Sin datos",
    };

    /// <summary>The state's icon: a tick, a warning diamond, a cross, a question mark.</summary>
    public static string Icon(Light l) => l switch
    {
        Light.Green => "icons/bien",
        Light.Amber => "icons/senal",
        Light.Red => "icons/mal",
        _ => "icons/ayuda",
    };

    public static Rgba Colour(Light l) => l switch
    {
        Light.Green => Palette.Right,
        Light.Amber => Amber,
        Light.Red => Palette.Wrong,
        _ => Grey,
    };

    public static readonly Rgba Amber = Rgba.FromHex(0xF2A516);
    // Deep enough for the white icon.
    public static readonly Rgba Grey = Rgba.FromHex(0x808D9C);

    /// <summary>The rules as the panel shows them, in the reader's markup.</summary>
    public const string Rules = """
        ## ¿Cómo se calcula?

        Cada tema se mira en tus últimas 20 respuestas:

        - **Listo** (verde, con una tilde): acertaste el 90 % o más.
        - **Casi** (amarillo, con un rombo de aviso): acertaste entre el 70 % y el 89 %.
        - **Todavía no** (rojo, con una cruz): acertaste menos del 70 %.
        - **Sin datos** (gris, con un signo de pregunta): respondiste menos de 5 preguntas del tema.

        La luz general se pone en **Listo** solo cuando todos los temas están en verde y aprobaste los últimos tres simulacros.
        """;
}
