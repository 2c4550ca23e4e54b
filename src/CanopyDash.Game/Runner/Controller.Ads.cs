using CanopyDash.Engine.Ads;
using CanopyDash.Game.Ads;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    [NonSerialized] public IInterstitialAd? interstitialAd;
    public string interstitialAds = HouseAdIdentifiers.InterstitialUnit;
    public string appid = HouseAdIdentifiers.AppId;

    /// <summary>
    /// The runner's own interstitial, loaded once when the runner is created. It is not loaded again
    /// after it has been shown: later game overs use the fallback service's default placement.
    /// </summary>
    public void RequestInterstitial()
    {
        var ads = Context.GetService<IAdService>();
        if (ads == null) return;
        AdCalls.Try(Log, "requesting the runner's interstitial", () =>
        {
            ads.Initialize(appid);
            var ad = ads.CreateInterstitial(interstitialAds);
            interstitialAd = ad;
            ad.Load();
        });
    }

    /// <summary>At every game over (of a run played by someone): the runner's interstitial if it is loaded, else the fallback's default placement.</summary>
    public void ShowInterstitial()
    {
        // Nobody is at the controls of a run played to be watched.
        if (replayPlayer is { Watching: true }) return;
        var ad = interstitialAd;
        if (ad != null && AdCalls.Ask(Log, "asking for the runner's interstitial", () => ad.IsLoaded)
            && AdCalls.Try(Log, "showing the runner's interstitial", ad.Show))
            return;
        var fallback = Context.GetService<IPlacementAdService>();
        if (fallback != null) AdCalls.Try(Log, "showing the fallback interstitial", () => fallback.Show());
    }
}
