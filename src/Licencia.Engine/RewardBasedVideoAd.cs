/*
 * Runs a rewarded video that can be loaded and shown repeatedly: LoadAd sets a due time, Tick
 * marks it loaded, and Show spends that load to open the overlay.
 */
namespace Licencia.Engine;

/// <summary>The one shared rewarded-video object.</summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdService service;
    private double loadAt = double.NaN;

    internal RewardBasedVideoAd(AdService service) => this.service = service;

    public string? Unit { get; private set; }
    public bool Loaded { get; private set; }
    public int Shows { get; private set; }

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request, string unit)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("rewarded.load", unit, 0);
        Unit = unit;
        // A new request drops a video already loaded, so Show does nothing until the new due time.
        Loaded = false;
        loadAt = service.Now + AdService.LoadDelay;
    }

    public void Show()
    {
        service.Record("rewarded.show", Unit, 0);
        if (!Loaded || service.OverlayKind != null) return;
        Loaded = false;
        Shows++;
        service.BeginOverlay("rewarded");
    }

    internal void Tick(double now)
    {
        if (!Loaded && !double.IsNaN(loadAt) && now >= loadAt)
        {
            Loaded = true;
            // Without this, the first Tick after Show clears Loaded would load again with no new
            // request.
            loadAt = double.NaN;
        }
    }
}
