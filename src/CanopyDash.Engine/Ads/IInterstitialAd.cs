namespace CanopyDash.Engine.Ads;

/// <summary>A full-screen ad of the main ad service, loaded once and shown at most once.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }
    bool IsLoaded { get; }

    event EventHandler? Loaded;
    event EventHandler? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Closed;

    void Load();

    /// <summary>Shows the ad if it is loaded; otherwise does nothing.</summary>
    void Show();

    void Destroy();
}
