namespace CanopyDash.Engine.Ads;

/// <summary>
/// The rewarded video of the main ad service. One showing raises Opening, Started, then Rewarded
/// only when watched to the end, and Closed last; LeftApplication when the viewer leaves from it.
/// </summary>
public interface IRewardedVideoAd
{
    bool IsLoaded { get; }

    event EventHandler? Loaded;
    event EventHandler? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Started;
    event EventHandler? Rewarded;
    event EventHandler? Closed;
    event EventHandler? LeftApplication;

    void Load(string unitId);

    /// <summary>Shows the loaded video; with none loaded it does nothing.</summary>
    void Show();
}
