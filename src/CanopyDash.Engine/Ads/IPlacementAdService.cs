namespace CanopyDash.Engine.Ads;

/// <summary>
/// The fallback ad service: full-screen ads and a banner by placement name. The outcome of every
/// showing arrives once through <see cref="Finished"/>, on the main thread.
/// </summary>
public interface IPlacementAdService
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the placement (null: the default placement) has an ad ready to show.</summary>
    bool IsReady(string? placement = null);

    /// <summary>Shows the placement (null: the default one); one <see cref="Finished"/> follows, Failed when nothing could be shown.</summary>
    void Show(string? placement = null);

    void ShowBanner(string placement);
    void HideBanner();

    event Action<string, AdResult>? Finished;
}
