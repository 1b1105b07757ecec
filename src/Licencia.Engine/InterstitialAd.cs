/*
 * Runs one full-screen ad through a single showing: LoadAd sets a due time, Tick marks the ad
 * loaded once the clock reaches it, and Show then opens the service's overlay.
 */
namespace Licencia.Engine;

public sealed class InterstitialAd
{
    private readonly AdService service;
    /// <summary>
    /// NaN until a load is asked for, which keeps Tick from marking the ad loaded.
    /// </summary>
    private double loadAt = double.NaN;

    internal InterstitialAd(AdService service, string unit, int handle)
    {
        this.service = service;
        Unit = unit;
        Handle = handle;
    }

    public string Unit { get; }
    public int Handle { get; }
    public bool Loaded { get; private set; }
    public bool Shown { get; private set; }
    public bool Released { get; private set; }

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("interstitial.load", Unit, Handle);
        if (Released) return;
        loadAt = service.Now + AdService.LoadDelay;
    }

    /// <summary>Shows when loaded and not yet shown; otherwise does nothing.</summary>
    public void Show()
    {
        service.Record("interstitial.show", Unit, Handle);
        // Loaded stays true after a show, so Shown is what stops a second one. A call refused
        // because another overlay is up leaves the ad ready for a later try.
        if (!Loaded || Shown || Released || service.OverlayKind != null) return;
        Shown = true;
        service.BeginOverlay("interstitial");
    }

    public void Destroy()
    {
        if (Released) return;
        Released = true;
        service.Record("interstitial.release", Unit, Handle);
    }

    internal void Tick(double now)
    {
        if (!Loaded && !Released && !double.IsNaN(loadAt) && now >= loadAt) Loaded = true;
    }
}
