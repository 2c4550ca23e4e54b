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

        if (ads != null)
        {
            AdCalls.Try(Log, "starting the ad service", () => ads.Initialize(appid));
            AdCalls.Try(Log, "taking the rewarded video", () => rewardBasedVideo = ads.RewardedVideo);
        }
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
            AdCalls.Try(Log, "starting the placement service", () => placements.Initialize(gameId, false));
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
        LoadRewarded();
    }

    private void LoadRewarded()
    {
        var video = rewardBasedVideo;
        if (video != null) AdCalls.Try(Log, "loading a rewarded video", () => video.Load(rewardedAds));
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
        var video = rewardBasedVideo;
        if (video != null && AdCalls.Ask(Log, "asking for a rewarded video", () => video.IsLoaded))
        {
            rewardedShowing = true;
            rewardEarned = false;
            if (AdCalls.Try(Log, "showing a rewarded video", video.Show)) return;
            // Not shown: no outcome will come from it, so the fallback is tried as if none were loaded.
            rewardedShowing = false;
        }
        // Nothing loaded (yet, or the last load failed): ask again for next time.
        if (retry != null || rewardBasedVideo != null) RequestRewardBasedVideo();
        var fallback = placements;
        if (fallback != null && AdCalls.Ask(Log, "asking for the fallback video", () => fallback.IsReady(RewardedPlacement)))
        {
            fallbackShowing = true;
            if (AdCalls.Try(Log, "showing the fallback video", () => fallback.Show(RewardedPlacement))) return;
            fallbackShowing = false;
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
        LoadRewarded();
    }

    // ---- interstitial ----

    /// <summary>A fresh interstitial replaces the old one; a failing service leaves the game without it.</summary>
    public void RequestInterstitial()
    {
        var service = ads;
        if (service == null) return;
        var old = interstitialAd;
        if (old != null)
        {
            old.Closed -= HandleInterstitialClosed;
            interstitialAd = null;
            AdCalls.Try(Log, "dropping the old interstitial", old.Destroy);
        }
        AdCalls.Try(Log, "requesting an interstitial", () =>
        {
            var ad = service.CreateInterstitial(interstitialAds);
            interstitialAd = ad;
            ad.Closed += HandleInterstitialClosed;
            ad.Load();
        });
    }

    public void ShowInterstitial()
    {
        var ad = interstitialAd;
        if (ad != null && AdCalls.Ask(Log, "asking for the interstitial", () => ad.IsLoaded)
            && AdCalls.Try(Log, "showing the interstitial", ad.Show))
            return;
        var fallback = placements;
        if (fallback != null) AdCalls.Try(Log, "showing the fallback interstitial", () => fallback.Show(InterstitialPlacement));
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
        var service = ads;
        if (service == null) return;
        // The previous banner goes first: only one lives at a time.
        var old = bannerView;
        bannerView = null;
        if (old != null) AdCalls.Try(Log, "dropping the old banner", old.Destroy);
        AdCalls.Try(Log, "requesting a banner", () =>
        {
            var banner = service.CreateBanner(bannerAds, Context.ScreenWidth, bannerHeight);
            bannerView = banner;
            banner.Load();
            Log.Info("Banner requested.");
        });
    }

    public void ShowBanner()
    {
        RequestBanner();
        var banner = bannerView;
        if (banner != null) AdCalls.Try(Log, "showing the banner", banner.Show);
    }

    /// <summary>Hides and destroys the banner, and takes the fallback's banner down too; with none up it does nothing.</summary>
    public void HideBanner()
    {
        var fallback = placements;
        if (fallback != null) AdCalls.Try(Log, "hiding the fallback banner", fallback.HideBanner);
        var banner = bannerView;
        if (banner == null) return;
        bannerView = null;
        AdCalls.Try(Log, "hiding the banner", () =>
        {
            banner.Hide();
            banner.Destroy();
        });
    }

    public IEnumerator ShowBannerWhenInitialized()
    {
        var wait = new WaitForSecondsRealtime(0.5f);
        var fallback = placements;
        if (fallback == null) yield break;
        while (!AdCalls.Ask(Log, "asking whether the fallback is ready", () => fallback.IsInitialized)) yield return wait;
        AdCalls.Try(Log, "showing the fallback banner", () => fallback.ShowBanner(BannerPlacement));
    }

    private void SendFlowEvent(string name) => globals?.gameFSM.SendEvent(name);
}
