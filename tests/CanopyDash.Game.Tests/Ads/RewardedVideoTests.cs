/*
 * Takes a rewarded video through its possible endings and checks the events the game receives: one
 * for the button press, then one for the outcome. Each path is set up through the fixture's delay,
 * fill and fail values, or by using up the main video so that only the fallback is left. The other
 * tests cover the retry after a failed load, the reload after a close and the stopped game time.
 * Record starts the event list, so only what happens after it is compared.
 */
using CanopyDash.Game.Ads;
using Xunit;

namespace CanopyDash.Game.Tests.Ads;

/// <summary>Every path of a rewarded video the player asks for ends in exactly one outcome.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// The first five paths concern the main video; the last two need it used up first, which the
    /// test does before it starts recording.
    /// </summary>
    public enum Path { Watched, ClosedEarly, NothingLoaded, LoadFailed, ShowFailed, FallbackWatched, FallbackClosedEarly }

    [Theory]
    [InlineData(Path.Watched, "rewardedfinished", true)]
    [InlineData(Path.ClosedEarly, "rewardedskiped", true)]
    [InlineData(Path.NothingLoaded, "rewardedskiped", false)]
    [InlineData(Path.LoadFailed, "rewardedskiped", false)]
    [InlineData(Path.ShowFailed, "rewardedskiped", false)]
    [InlineData(Path.FallbackWatched, "rewardedfinished", true)]
    [InlineData(Path.FallbackClosedEarly, "rewardedskiped", true)]
    public void Each_showing_reports_one_outcome(Path path, string outcome, bool adShown)
    {
        // A delay of 30 seconds outlasts the whole test, so nothing is ever loaded. With fill 0
        // the load itself fails, and with fail 100 the video loads but its showing fails.
        var f = path switch
        {
            Path.NothingLoaded => new AdsFixture(delay: 30),
            Path.LoadFailed => new AdsFixture(fill: 0),
            Path.ShowFailed => new AdsFixture(fail: 100),
            _ => new AdsFixture(),
        };
        if (path is Path.FallbackWatched or Path.FallbackClosedEarly)
        {
            // The main video is used up and its next load never comes: only the fallback has one.
            f.Network.Config.LoadDelay = 1000f;
            f.Ads.UserOptToWatchAd();
            f.WatchToTheEnd();
            f.CloseAd();
            Assert.False(f.Ads.rewardBasedVideo!.IsLoaded);
        }
        // Recording starts only now, so the press and outcome of the video used up above stay out
        // of the list and Events[0] is the press below.
        f.Record();

        f.Ads.UserOptToWatchAd();
        Assert.Equal("rewardedbuttonpressed", f.Events[0]);
        Assert.Equal(adShown, f.Network.Showing != null);
        // ShowFailed is left out here: its outcome need only have arrived by the end of the two
        // seconds below.
        if (path is Path.NothingLoaded or Path.LoadFailed)
            Assert.Equal(new[] { "rewardedbuttonpressed", "rewardedskiped" }, f.Events); // within the same call
        if (adShown)
        {
            Assert.Equal(HouseAdKind.Rewarded, f.Network.Showing!.Kind);
            if (path is Path.Watched or Path.FallbackWatched) f.WatchToTheEnd();
            f.Game.Frame(10);
            Assert.Single(f.Events); // nothing before the close
            f.CloseAd();
        }
        // The extra two seconds would bring out a late second outcome, which the exact comparison
        // below would then catch.
        f.Game.Seconds(2f);
        Assert.Equal(new[] { "rewardedbuttonpressed", outcome }, f.Events);
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void A_failed_load_shows_nothing_unasked_and_is_tried_again_later()
    {
        var f = new AdsFixture(fill: 0);
        f.Game.Seconds(2f);
        Assert.Null(f.Network.Showing);
        Assert.False(f.Ads.rewardBasedVideo!.IsLoaded);

        f.Network.Config.FillPercent = 100;
        // One second more than the retry delay leaves time for the retry to start and its load to
        // finish.
        f.Game.Seconds(f.Ads.rewardedRetryDelay + 1f);
        Assert.True(f.Ads.rewardBasedVideo.IsLoaded);
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void A_closed_video_is_followed_by_a_new_load_and_a_second_showing_pays_again()
    {
        var f = new AdsFixture();
        f.Record();
        for (int round = 0; round < 2; round++)
        {
            f.Ads.UserOptToWatchAd();
            f.WatchToTheEnd();
            f.CloseAd();
            // The next round relies on this: without a loaded video the second press would take
            // another path.
            Assert.True(f.Ads.rewardBasedVideo!.IsLoaded);
        }
        Assert.Equal(new[] { "rewardedbuttonpressed", "rewardedfinished", "rewardedbuttonpressed", "rewardedfinished" }, f.Events);
    }

    [Fact]
    public void Time_stands_still_while_a_video_is_up_and_runs_again_after()
    {
        var f = new AdsFixture();
        // The scale is read beforehand, so the test asks for the earlier value back and not for a
        // fixed 1.
        float scale = f.Game.Context.Time.TimeScale;
        f.Ads.UserOptToWatchAd();
        Assert.Equal(0f, f.Game.Context.Time.TimeScale);
        f.CloseAd();
        Assert.Equal(scale, f.Game.Context.Time.TimeScale);
    }
}
