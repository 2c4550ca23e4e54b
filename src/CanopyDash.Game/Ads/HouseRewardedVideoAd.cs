/*
 * Serves as one reusable ad: after a showing starts, Load may be called again for the next. Load
 * fills it through the network, Show uses it up, and the events are posted to the network in
 * order: Opening first, then Started, or Closed if the showing breaks off.
 */
using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>The house rewarded video: it pays (Rewarded) only when its countdown has run out, and always ends with Closed.</summary>
internal sealed class HouseRewardedVideoAd : IRewardedVideoAd
{
    private readonly HouseAdNetwork network;
    private bool loading;
    private string unitId = "";

    public bool IsLoaded { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    public HouseRewardedVideoAd(HouseAdNetwork network) => this.network = network;

    public void Load(string unitId)
    {
        // A call during a load or with an ad ready is ignored, its unit id included, so the stored
        // id stays that of the ad held.
        if (loading || IsLoaded) return;
        this.unitId = unitId;
        loading = true;
        network.BeginLoad(filled =>
        {
            loading = false;
            IsLoaded = filled;
            network.Post(() => (filled ? Loaded : FailedToLoad)?.Invoke(this, EventArgs.Empty));
        });
    }

    public void Show()
    {
        if (!IsLoaded) return;
        // Cleared before presenting, so a second Show without a new load does nothing.
        IsLoaded = false;
        network.Post(() => Opening?.Invoke(this, EventArgs.Empty));
        if (network.Roll(network.Config.FailPercent)
            || !network.Present(HouseAdKind.Rewarded, unitId, () => network.Post(() => Rewarded?.Invoke(this, EventArgs.Empty)), _ => network.Post(RaiseClosed)))
        {
            network.Post(RaiseClosed);
            // Leaves here so that Started is not raised for a showing that never ran.
            return;
        }
        network.Post(() => Started?.Invoke(this, EventArgs.Empty));
    }

    private void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    /// <summary>House ads never leave the app; the event is part of the service's contract only.</summary>
    internal void RaiseLeftApplication() => LeftApplication?.Invoke(this, EventArgs.Empty);
}
