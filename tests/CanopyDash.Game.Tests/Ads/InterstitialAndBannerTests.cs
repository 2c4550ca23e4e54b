/*
 * Checks when an interstitial is loaded, shown, closed and replaced, when the fallback video takes
 * its place, and that at most one banner is alive. The tests act through the ads controller or the
 * runner, then read the result from the fixture's network, whose Showing holds the ad on screen
 * and is null when there is none. WatchToTheEnd has to come before a close, because a close during
 * the countdown is refused.
 */
using CanopyDash.Game.Ads;
using Xunit;

namespace CanopyDash.Game.Tests.Ads;

public class InterstitialAndBannerTests
{
    [Fact]
    public void A_shown_interstitial_is_replaced_by_a_new_load_when_it_closes()
    {
        var f = new AdsFixture();
        var first = f.Ads.interstitialAd!;
        Assert.True(first.IsLoaded);
        f.Ads.ShowInterstitial();
        Assert.Equal(HouseAdIdentifiers.InterstitialUnit, f.Network.Showing!.Source);
        Assert.Same(first, f.Ads.interstitialAd); // no new request while it is up
        f.WatchToTheEnd();
        f.CloseAd();
        f.Game.Frame(2);
        Assert.NotSame(first, f.Ads.interstitialAd);
        Assert.True(f.Ads.interstitialAd!.IsLoaded);
    }

    [Fact]
    public void With_no_interstitial_loaded_the_fallback_video_shows_and_a_new_one_is_requested()
    {
        // Loads take two seconds here, so the five seconds below cover the first load, while the
        // one requested at the close is still pending when the next show is asked for.
        var f = new AdsFixture(delay: 2);
        f.Game.Seconds(5f); // the fallback service is up; the main interstitial is loaded too
        f.Ads.ShowInterstitial();
        f.WatchToTheEnd();
        f.CloseAd();
        var pending = f.Ads.interstitialAd!;
        Assert.False(pending.IsLoaded); // the one requested at the close is still loading

        f.Ads.ShowInterstitial();
        Assert.Equal(AdsController.InterstitialPlacement, f.Network.Showing!.Source);
        // Asking while nothing was loaded also dropped the pending ad for a fresh request.
        Assert.NotSame(pending, f.Ads.interstitialAd);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown()
    {
        var f = new AdsFixture(rewardedSeconds: 2f);
        f.Ads.ShowInterstitial();
        // The two-second countdown has only just begun, so this close must leave the ad up.
        f.Network.Close();
        Assert.NotNull(f.Network.Showing);
        f.WatchToTheEnd();
        f.Network.Close();
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void Banners_never_pile_up_and_hiding_none_does_nothing()
    {
        var f = new AdsFixture();
        f.Ads.HideBanner();
        f.Ads.ShowBanner();
        // The second call must replace or keep the first banner; the count of live banners below
        // would otherwise be 2.
        f.Ads.ShowBanner();
        f.Game.Frame(2);
        Assert.Equal(1, f.Network.LiveBanners);
        Assert.True(f.Network.BannerVisible);
        Assert.True(f.Game.IsShown("sprAdBanner"));
        f.Ads.HideBanner();
        f.Ads.HideBanner();
        f.Game.Frame();
        Assert.Equal(0, f.Network.LiveBanners);
        Assert.False(f.Game.IsShown("sprAdBanner"));
    }

    [Fact]
    public void The_runner_shows_its_own_interstitial_once_and_then_the_fallback()
    {
        var f = new AdsFixture();
        f.Game.Seconds(1f);
        var runner = f.Game.Globals.controller;
        runner.ShowInterstitial();
        Assert.Equal(HouseAdIdentifiers.InterstitialUnit, f.Network.Showing!.Source);
        f.WatchToTheEnd();
        f.CloseAd();
        f.Game.Seconds(1f);

        runner.ShowInterstitial();
        Assert.Equal(HousePlacementService.DefaultPlacement, f.Network.Showing!.Source);
        // The fallback's showing counts as an interstitial too: one from the main unit and one
        // from the default placement make 2.
        Assert.Equal(2, f.Network.InterstitialsShown);
    }
}
