/*
 * Hands out ads that share the one network given to the constructor. The rewarded video is a
 * single object, made up front and reused; each banner or interstitial request builds a new one.
 */
using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>The main ad service of the desktop build, served by the in-process house-ad network.</summary>
public sealed class HouseAdService : IAdService
{
    private readonly HouseRewardedVideoAd rewarded;

    public HouseAdNetwork Network { get; }
    public bool IsInitialized { get; private set; }
    public IRewardedVideoAd RewardedVideo => rewarded;

    public HouseAdService(HouseAdNetwork network)
    {
        Network = network;
        rewarded = new HouseRewardedVideoAd(network);
    }

    /// <summary>
    /// Completes at once and ignores the id; the create methods do not check the flag.
    /// </summary>
    public void Initialize(string appId) => IsInitialized = true;

    public IBannerView CreateBanner(string unitId, int width, int height) => new HouseBannerView(Network, unitId, width, height);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitialAd(Network, unitId);
}
