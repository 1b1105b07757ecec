namespace Licencia.exam;

/// <summary>One variant of a zone's question: the right answer always goes on <c>texto1</c>.</summary>
/// <param name="Zone">The trigger zone that asks it (1 to 15).</param>
/// <param name="Step">The exam step while it is on screen.</param>
/// <param name="Draw">The draw that picks it; -1 where the zone has a single variant and draws nothing.</param>
public sealed record ExamQuestion(int Zone, int Step, int Draw, string Question, string Right, string Answer2, string Answer3, string Answer4);

/// <summary>A question whose right answer was <paramref name="Was"/> in results stored before it became <paramref name="Now"/>.</summary>
public sealed record MendedAnswer(int Zone, string Question, string Was, string Now);

/// <summary>
/// The fixed questions of the driving exam, one to three variants per zone. The texts are kept exactly
/// as the learners know them, trailing blanks and old spellings included.
/// </summary>
public static class QuestionBank
{
    public const int Zones = 15;

    public static readonly IReadOnlyList<ExamQuestion> Rows =
    [
        new(1, 0, 0, "¿Qué significa la siguiente señal?", "Estacionamiento", "Escuela", "Hospital", "No estacionar"),
        new(1, 0, 1, "¿Qué tipo de señal vertical es la siguiente?", "Información", "Prevención", "Reglamentación", "Circulación"),
        new(2, 2, 0, "¿Qué significa semáforo en verde?", "Avanzar", "Precaución", "Detener", "Parar"),
        new(2, 2, 1, "¿Qué significa semáforo en amarillo?", "Precaución", "Avanzar", "Detener", "Parar"),
        new(2, 2, 2, "¿Qué significa semáforo en rojo?", "Detener", "Avanzar", "Precaución", "Seguir"),
        new(3, 4, 0, "¿Qué significa la siguiente señal?", "Encrucijada", "Rotonda", "Bifurcación", "Sin salida"),
        new(3, 4, 1, "¿Que tipo de señal vertical es la siguiente?", "Prevención", "Información", "Reglamentación", "Circulación"),
        new(4, 6, 0, "¿Cuál es la velocidad máxima en calle?", "40", "30", "50", "20"),
        new(4, 6, 1, "¿Cuál es la velocidad máxima en Avenida?", "60", "30", "50", "40"),
        new(4, 6, 2, "¿Cuál de los siguientes no es un elemento que produce el movimiento del motor?", "Agua", "Electricidad", "Combustible", "Aire"),
        new(5, 8, 0, "¿Cómo se interpretan primero las señales verticales?", "Por forma", "Por color", "Por mensaje", "Por posición"),
        new(5, 8, 1, "¿Cómo se interpretan primero las demarcaciones horizontales?", "Por posición", "Por forma", "Por color", "Por mensaje"),
        new(6, 10, 0, "¿Qué seguridad sirve para evitar accidentes?", "Activa", "Pasiva", "Regular", "Todas"),
        new(6, 10, 1, "¿Cuál de los siguientes no es un tipo de freno?", "Automático", "Emergencia", "Servicio", "Estacionamiento"),
        new(7, 12, -1, "¿Quién tiene la prioridad de paso?", "El otro", "Yo", "Ningúno", "El más veloz"),
        new(8, 14, 0, "¿Cuál de los siguientes es el último en importancia?", "Demarcaciones", "Señales verticales", "Agentes", "Semáforos"),
        new(8, 14, 1, "¿Qué no es prudente hacer frente un hospital? ", "Tocar bocina", "Señas de luces", "Reversa", "Colocar balizas"),
        new(8, 14, 2, "Validez máxima de la licencia de conducir", "5 años", "7 años", "3 años", "2 años"),
        new(9, 16, 0, "¿Qué significa la siguiente señal?", "Ambas", "No estacionar", "No detenerse", "Ninguna"),
        new(9, 16, 1, "¿Que tipo de señal vertical es la siguiente?", "Reglamentación", "Prevención", "Información", "Circulación"),
        new(10, 18, 0, "¿Qué indica la luz de posición?", "Ancho de vehículo", "Ninguna ", "Donde gira el vehículo", "Auxilio"),
        new(10, 18, 1, "¿Qué es la licencia de conducir? ", "Autorización", "Documento", "Tarjeta", "Oblea"),
        new(10, 18, 2, "¿Cuál de las siguientes no es necesaria encenderlas? ", "Luz alta", "Luz baja", "Luz Chapa Dominio", "Luz De Posición"),
        new(11, 20, 0, "¿Cuál de los siguientes es el primero en importancia? ", "Agentes", "Semáforos ", "Señales verticales", "Señal circunstancial"),
        new(11, 20, 1, "¿Cuál es el grado alcoholémico permitido (Córdoba)?", "0.0", "0.2", "0.5", "0.4"),
        new(11, 20, 2, "La señal de Pare ¿Tiene igual alcance que un semáforo en rojo?", "Si", "No", "Más importante semáforo", "Dependiendo la calle"),
        new(12, 22, -1, "¿Qué tipo de semáforo especial es?", "Ferroviario", "Peatonal", "Reversible", "Intermitente"),
        // No rule lets a driver go over a limit to overtake: "Nunca" is right, the four options stay.
        new(13, 24, 0, "¿Puedo pasar los limites de velocidad para adelantar?", "Nunca", "Solo 10 Km/h", "Solo 20 Km/h", "Solo 30 Km/h"),
        new(13, 24, 1, "¿Qué debo indicar para adelantar?", "Guiño izquierdo", "Guiño derecho", "Luz alta", "Seña de luces"),
        new(13, 24, 2, "¿Dónde va ubicado el matafuego?", "Habitáculo", "Luneta", "Baúl", "Debajo del asiento"),
        new(14, 26, -1, "¿Qué significa la siguiente señal?", "Curva lateral", "Camino sinuoso", "Curva en S", "Giro obligatorio"),
        new(15, 28, 0, "¿Cuál de los siguientes no forma parte de la seguridad activa?", "Cinturón de seguridad", "Sistema de freno", "Dirección", "Alumbrado"),
        new(15, 28, 1, "¿Cuál de los siguientes no forma parte de la seguridad pasiva?", "Alumbrado", "Cinturón de seguridad", "Bolsas de aire", "Apoyacabezas"),
    ];

    /// <summary>
    /// Questions whose right answer changed after learners had answered them: a stored answer that
    /// was judged against <see cref="MendedAnswer.Was"/> is read as judged against today's answer.
    /// </summary>
    public static readonly IReadOnlyList<MendedAnswer> Mended =
    [
        new(13, "¿Puedo pasar los limites de velocidad para adelantar?", Was: "Solo 20 Km/h", Now: "Nunca"),
    ];

    /// <summary>The variants of a zone, in draw order.</summary>
    public static IReadOnlyList<ExamQuestion> OfZone(int zone) => [.. Rows.Where(f => f.Zone == zone)];

    /// <summary>How many variants a zone has (1, 2 or 3).</summary>
    public static int VariantCount(int zone) => Rows.Count(f => f.Zone == zone);

    /// <summary>The variant of a zone picked by a draw (ignored where the zone has one variant).</summary>
    public static ExamQuestion Pick(int zone, int draw)
    {
        var variants = OfZone(zone);
        return variants.Count == 1 ? variants[0] : variants[draw];
    }
}
