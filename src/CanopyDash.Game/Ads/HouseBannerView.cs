/*
 * Tracks loading and visibility as separate flags, so a banner may be shown before its load is
 * done. It joins the network's banners on construction and leaves them in Destroy, after which
 * Load and Show do nothing.
 */
using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>A house banner: loads like any ad, drawn as the strip at the bottom of the screen while visible.</summary>
internal sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetwork network;
    private bool loading;

    public string UnitId { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public HouseBannerView(HouseAdNetwork network, string unitId, int width, int height)
    {
        this.network = network;
        UnitId = unitId;
        Width = width;
        Height = height;
        network.AddBanner(this);
    }

    public void Load()
    {
        if (IsDestroyed || loading || IsLoaded) return;
        loading = true;
        network.BeginLoad(filled =>
        {
            // Cleared whatever the outcome, so that an unfilled load can be tried again.
            loading = false;
            // The load may finish after Destroy; its result is then dropped.
            if (!IsDestroyed) IsLoaded = filled;
        });
    }

    public void Show()
    {
        if (!IsDestroyed) IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        // A second call must not remove the banner from the network again.
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        network.RemoveBanner(this);
    }
}
