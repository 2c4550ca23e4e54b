namespace CanopyDash.Engine.Ads;

/// <summary>
/// The main ad service: banners, interstitials and one rewarded video, addressed by ad unit
/// identifiers. Implementations raise every event on the main thread, never inside the call
/// that caused it, so that a handler may call back into the service safely.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    void Initialize(string appId);

    /// <summary>A banner of the given size in pixels, anchored at the bottom of the screen; hidden until shown.</summary>
    IBannerView CreateBanner(string unitId, int width, int height);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The service's single rewarded-video instance.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
