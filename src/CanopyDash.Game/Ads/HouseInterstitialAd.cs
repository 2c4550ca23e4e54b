/*
 * Moves one way from loading to loaded to used, and reports each step through events posted to the
 * network rather than raised inside the call. A load that does not fill leaves it able to load
 * again, but once shown it stays used, so the next ad needs a new object.
 */
using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>A house interstitial: one load, at most one showing.</summary>
internal sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdNetwork network;
    private bool loading, used, destroyed;

    public string UnitId { get; }
    public bool IsLoaded { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;

    public HouseInterstitialAd(HouseAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public void Load()
    {
        if (destroyed || loading || IsLoaded || used) return;
        loading = true;
        network.BeginLoad(filled =>
        {
            loading = false;
            if (destroyed) return;
            IsLoaded = filled;
            // Tests this load's own result, since IsLoaded may have changed by the time the posted
            // call runs.
            network.Post(() => (filled ? Loaded : FailedToLoad)?.Invoke(this, EventArgs.Empty));
        });
    }

    public void Show()
    {
        if (destroyed || !IsLoaded) return;
        IsLoaded = false;
        used = true;
        network.Post(() => Opening?.Invoke(this, EventArgs.Empty));
        // A showing that breaks off as it opens closes at once.
        if (network.Roll(network.Config.FailPercent) || !network.Present(HouseAdKind.Interstitial, UnitId, null, _ => network.Post(RaiseClosed)))
            network.Post(RaiseClosed);
    }

    private void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    public void Destroy()
    {
        // Blocks later loads and shows and silences a load still under way.
        destroyed = true;
        IsLoaded = false;
    }
}
