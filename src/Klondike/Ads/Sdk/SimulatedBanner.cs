/*
 * Keeps the banner's state and passes it on to a BannerStrip, which exists only from the first
 * Show until Destroy. LoadAd and Show may come in either order, and after Destroy neither they nor
 * Hide change anything.
 */
namespace Klondike.Ads.Sdk;

/// <summary>A house banner drawn as a strip along the bottom of the window.</summary>
public sealed class SimulatedBanner : IBannerView
{
    public const string Text = "Klondike House Banner";
    public const string LoadingText = "Loading banner...";

    private BannerStrip? _strip;
    private bool _loaded;
    private bool _visible;
    private bool _destroyed;

    internal SimulatedBanner(AdSize size, AdPosition position)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsVisible => _visible && !_destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        _loaded = true;
        // Before the first Show there is no strip, so only the flag is kept and Show picks the
        // text from it.
        _strip?.SetText(Text);
    }

    public void Show()
    {
        if (_destroyed) return;
        _visible = true;
        // Hide keeps the strip, so a later Show reuses it.
        _strip ??= BannerStrip.Create(Size, Position);
        _strip.SetText(_loaded ? Text : LoadingText);
        _strip.SetVisible(true);
    }

    public void Hide()
    {
        if (_destroyed) return;
        _visible = false;
        _strip?.SetVisible(false);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        // Final: no method clears this flag, so Show cannot create another strip.
        _destroyed = true;
        _visible = false;
        _strip?.Remove();
        _strip = null;
    }
}
