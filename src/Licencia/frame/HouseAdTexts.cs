/*
 * Holds one HouseAds value, built once, with what the house ads show: five promos and the Spanish
 * texts of the overlay. Each promo ties its title, its line and its icon to the SceneCatalog entry
 * it advertises.
 */
using Licencia.Engine;
using Licencia.host;

namespace Licencia.frame;

/// <summary>The app's house ads: its own scenes, promoted in turn, and the overlay's texts.</summary>
public static class HouseAdTexts
{
    /// <summary>
    /// Countdown is ordered by the seconds each text names: index 0 says the ad can be closed,
    /// index 3 says three seconds remain. Index 5 is the last, so a longer wait needs more entries.
    /// </summary>
    public static readonly HouseAds All = new(
        Promos:
        [
            new HousePromo("Test de señales", "¿Cuántas señales sabés nombrar seguidas?", "icons/senal", SceneCatalog.SignQuiz),
            new HousePromo("Examen en la ciudad", "Recorré la ciudad y respondé 15 preguntas.", "icons/auto", SceneCatalog.Exam),
            new HousePromo("Prioridad de paso", "¿Quién pasa primero en cada esquina?", "icons/prioridad", SceneCatalog.Priority),
            new HousePromo("Rotondas", "Entrá, circulá y salí bien de una rotonda.", "icons/rotonda", SceneCatalog.Roundabouts),
            new HousePromo("Teoría", "Repasá las normas antes de ir a rendir.", "icons/libro", SceneCatalog.Theory),
        ],
        Badge: "Anuncio",
        InterstitialKind: "Anuncio · Licencia",
        RewardedKind: "Video patrocinado · Licencia",
        Close: "Cerrar  ×",
        CloseTooltip: "Cerrar el anuncio",
        Thanks: "Gracias por apoyar la app.",
        Countdown:
        [
            "Podés cerrar el anuncio.",
            "Podés cerrar en 1 segundo…",
            "Podés cerrar en 2 segundos…",
            "Podés cerrar en 3 segundos…",
            "Podés cerrar en 4 segundos…",
            "Podés cerrar en 5 segundos…",
        ]);
}
