using System.Collections;
using CanopyDash.Engine.Ads;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Ads;

/// <summary>
/// Keeps a rewarded video and an interstitial loaded on the main ad service, shows banners,
/// interstitials and rewarded videos when the flow or a button asks, and tells the flow how a
/// rewarded video the player asked for ended: "rewardedbuttonpressed" first, then exactly one of
/// "rewardedfinished" and "rewardedskiped". The fallback service stands in whenever the main one
/// has nothing loaded. The identifiers are deployment data and are never written to the log.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "video";
    public const string BannerPlacement = "banner";

    [NonSerialized] public IInterstitialAd? interstitialAd;
    [NonSerialized] public IBannerView? bannerView;
    public string bannerAds = "";
    public string interstitialAds = "";
    public string rewardedAds = "";
    public string appid = "";
    [NonSerialized] public IRewardedVideoAd? rewardBasedVideo;
    public GlobalVariables? globals;

    /// <summary>The fallback service's game identifier.</summary>
    public string gameId = "";
    /// <summary>Real seconds before a rewarded video that failed to load is asked for again.</summary>
    public float rewardedRetryDelay = 20f;
    public int bannerHeight = 60;

    [NonSerialized] private IAdService? ads;
    [NonSerialized] private IPlacementAdService? placements;
    [NonSerialized] private Routine? retry;
    // The showing the player asked for, until its one outcome has been sent.
    [NonSerialized] private bool rewardedShowing, rewardEarned, fallbackShowing;

    /// <summary>Whether a rewarded video the player asked for is on and its outcome not sent yet.</summary>
    public bool IsRewardedPending => rewardedShowing || fallbackShowing;

    /// <summary>Whether a rewarded video could be shown now, by the main service or the fallback.</summary>
    public bool IsRewardedAvailable => rewardBasedVideo?.IsLoaded == true || placements?.IsReady(RewardedPlacement) == true;

    protected override void OnFirstFrame()
    {
        globals = Scene!.Find("GameCore")?.GetComponent<GlobalVariables>();
        ads = Context.GetService<IAdService>();
        placements = Context.GetService<IPlacementAdService>();
        if (ads == null || placements == null) Log.Warn("AdsController: no ad service; the game runs without ads.");

        ads?.Initialize(appid);
        rewardBasedVideo = ads?.RewardedVideo;
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
            rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
            rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        }
        RequestRewardBasedVideo();

        if (placements != null)
        {
            placements.Finished += HandlePlacementFinished;
            placements.Initialize(gameId, false);
        }
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Loaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.Opening -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.Started -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        }
        if (placements != null) placements.Finished -= HandlePlacementFinished;
        if (interstitialAd != null) interstitialAd.Closed -= HandleInterstitialClosed;
    }

    // ---- rewarded video ----

    public void RequestRewardBasedVideo()
    {
        StopRoutine(retry);
        retry = null;
        rewardBasedVideo?.Load(rewardedAds);
    }

    /// <summary>The player asked for a rewarded video: the main service's if loaded, else the fallback's.</summary>
    public void UserOptToWatchAd()
    {
        if (IsRewardedPending)
        {
            Log.Info("AdsController: a rewarded video is already on; the request is ignored.");
            return;
        }
        SendFlowEvent("rewardedbuttonpressed");
        Log.Info("show rewarded ad");
        if (rewardBasedVideo?.IsLoaded == true)
        {
            rewardedShowing = true;
            rewardEarned = false;
            rewardBasedVideo.Show();
            return;
        }
        // Nothing loaded (yet, or the last load failed): ask again for next time.
        if (retry != null || rewardBasedVideo != null) RequestRewardBasedVideo();
        if (placements?.IsReady(RewardedPlacement) == true)
        {
            fallbackShowing = true;
            placements.Show(RewardedPlacement);
            return;
        }
        SendFlowEvent("rewardedskiped");
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) { }

    /// <summary>Shows nothing the player did not ask for: the load is tried again a little later.</summary>
    public void HandleRewardBasedVideoFailedToLoad(object? sender, EventArgs args)
    {
        if (rewardedShowing) EndRewarded(false);
        StopRoutine(retry);
        retry = StartRoutine(retryRewarded());
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    /// <summary>
    /// Earned; the flow hears it when the video closes, so that the run goes on only once the player
    /// is back in the game.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, EventArgs args)
    {
        if (rewardedShowing) rewardEarned = true;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (rewardedShowing) EndRewarded(rewardEarned);
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
        if (rewardedShowing) EndRewarded(rewardEarned);
    }

    private void EndRewarded(bool earned)
    {
        rewardedShowing = false;
        rewardEarned = false;
        SendFlowEvent(earned ? "rewardedfinished" : "rewardedskiped");
    }

    private void HandlePlacementFinished(string placement, AdResult result)
    {
        if (placement != RewardedPlacement || !fallbackShowing) return;
        fallbackShowing = false;
        SendFlowEvent(result == AdResult.Finished ? "rewardedfinished" : "rewardedskiped");
    }

    private IEnumerator retryRewarded()
    {
        // Real time: the death screen and a pause may hold game time.
        yield return new WaitForSecondsRealtime(rewardedRetryDelay);
        retry = null;
        rewardBasedVideo?.Load(rewardedAds);
    }

    // ---- interstitial ----

    /// <summary>A fresh interstitial replaces the old one; a failing service leaves the game without it.</summary>
    public void RequestInterstitial()
    {
        if (ads == null) return;
        try
        {
            if (interstitialAd != null)
            {
                interstitialAd.Closed -= HandleInterstitialClosed;
                interstitialAd.Destroy();
            }
            interstitialAd = ads.CreateInterstitial(interstitialAds);
            interstitialAd.Closed += HandleInterstitialClosed;
            interstitialAd.Load();
        }
        catch (InvalidOperationException e)
        {
            Log.Warn($"AdsController: the interstitial could not be requested ({e.Message}).");
        }
    }

    public void ShowInterstitial()
    {
        if (interstitialAd?.IsLoaded == true)
        {
            interstitialAd.Show();
            return;
        }
        placements?.Show(InterstitialPlacement);
        RequestInterstitial();
    }

    /// <summary>Once shown, the next interstitial is loaded so that the next request finds one.</summary>
    private void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        if (ReferenceEquals(sender, interstitialAd)) RequestInterstitial();
    }

    // ---- banner ----

    public void RequestBanner()
    {
        Log.Info("requestBanner");
        if (ads == null) return;
        try
        {
            // The previous banner goes first: only one lives at a time.
            bannerView?.Destroy();
            bannerView = ads.CreateBanner(bannerAds, Context.ScreenWidth, bannerHeight);
            bannerView.Load();
            Log.Info("Banner requested.");
        }
        catch (InvalidOperationException e)
        {
            Log.Warn($"AdsController: the banner could not be requested ({e.Message}).");
        }
    }

    public void ShowBanner()
    {
        RequestBanner();
        bannerView?.Show();
    }

    /// <summary>Hides and destroys the banner, and takes the fallback's banner down too; with none up it does nothing.</summary>
    public void HideBanner()
    {
        placements?.HideBanner();
        if (bannerView == null) return;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }

    public IEnumerator ShowBannerWhenInitialized()
    {
        var wait = new WaitForSecondsRealtime(0.5f);
        while (placements != null && !placements.IsInitialized) yield return wait;
        placements?.ShowBanner(BannerPlacement);
    }

    private void SendFlowEvent(string name) => globals?.gameFSM.SendEvent(name);
}
