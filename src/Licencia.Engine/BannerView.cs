/*
 * Models one banner ad whose load finishes by clock: LoadAd sets a due time, Tick marks the banner
 * loaded once that time is reached, and Destroy ends it, with the service told to refresh after
 * either change.
 */
namespace Licencia.Engine;

public sealed class BannerView
{
    private readonly AdService service;
    /// <summary>
    /// NaN means no load was requested, so Tick leaves the banner unloaded; another LoadAd before
    /// the due time pushes it back.
    /// </summary>
    private double loadAt = double.NaN;

    internal BannerView(AdService service, string unit, AdSize size, AdPosition position, int handle)
    {
        this.service = service;
        Unit = unit;
        Size = size;
        Position = position;
        Handle = handle;
    }

    public string Unit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int Handle { get; }
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("banner.load", Unit, Handle);
        if (Destroyed) return;
        loadAt = service.Now + AdService.LoadDelay;
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        service.Record("banner.destroy", Unit, Handle);
        service.RefreshBanner();
    }

    internal void Tick(double now)
    {
        if (!Loaded && !Destroyed && !double.IsNaN(loadAt) && now >= loadAt)
        {
            Loaded = true;
            service.RefreshBanner();
        }
    }
}
