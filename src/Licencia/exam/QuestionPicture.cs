using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.exam;

/// <summary>
/// What a question asked at an exam zone is about, as a picture a review card can show beside it: the
/// sign that stands by the zone, or, for a question about the street at the stop, a stand-in icon.
/// </summary>
public static class QuestionPicture
{
    /// <summary>Zones whose question is about the street as the learner saw it there: the light, the crossing.</summary>
    public static readonly IReadOnlyList<int> StreetZones = [2, 7];

    /// <summary>The sign beside the zone, or null where its question is not about one.</summary>
    public static string? Sign(int zone) => SignManifest.ExamZones.Contains(zone) ? SignManifest.ExamZone(zone) : null;

    /// <summary>
    /// The asset the picture slot shows for a zone's question. A still of a street stop, taken from the
    /// town, would go here as its own asset id; until the renderer can take one, those stops show an
    /// icon of what they ask about, as the questions that need no picture show the theory book.
    /// </summary>
    public static string For(int zone) => Sign(zone) ?? zone switch
    {
        2 => "icons/auto",
        7 => "icons/prioridad",
        _ => "icons/libro",
    };

    /// <summary>
    /// Puts a zone's question picture in a slot: its sign or icon, and for a street stop its still,
    /// asked of <paramref name="stills"/> only then, so a page that lists none builds no town.
    /// </summary>
    public static void Show(SceneObject slot, int zone, string question, Func<StopStill> stills)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(stills);
        ReviewCard.ShowPicture(slot, For(zone));
        ReviewCard.ShowStill(slot, StopStill.Has(zone) ? stills().For(zone, question) : null);
    }
}
