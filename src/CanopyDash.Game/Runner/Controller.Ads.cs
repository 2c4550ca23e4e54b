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
        ads.Initialize(appid);
        interstitialAd = ads.CreateInterstitial(interstitialAds);
        interstitialAd.Load();
    }

    /// <summary>At every game over: the runner's interstitial if it is loaded, else the fallback's default placement.</summary>
    public void ShowInterstitial()
    {
        if (interstitialAd?.IsLoaded == true) interstitialAd.Show();
        else Context.GetService<IPlacementAdService>()?.Show();
    }
}
