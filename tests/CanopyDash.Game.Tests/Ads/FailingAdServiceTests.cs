/*
 * Runs the main scene with one object standing behind both ad interfaces, whose loading, showing
 * and hiding calls throw, and checks that a run still goes from play through death to the tally.
 * The creating calls return that same object, so the controllers get hold of an ad and the failure
 * only comes when they use it. The theory repeats this path for each name in Failures, and Make
 * turns the name into an exception at every throw.
 */
using CanopyDash.Engine.Ads;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Ads;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Ads;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Ads;

public class FailingAdServiceTests
{
    /// <summary>An ad service broken in every call, with whatever kind of failure the test picks.</summary>
    private sealed class BrokenService : IAdService, IPlacementAdService, IRewardedVideoAd, IInterstitialAd, IBannerView
    {
        /// <summary>
        /// A factory rather than one stored exception, so each failing call throws a new object
        /// with its own stack trace.
        /// </summary>
        private readonly Func<Exception> fail;
        public BrokenService(Func<Exception> fail) => this.fail = fail;

        public bool IsInitialized => throw fail();
        public void Initialize(string appId) => throw fail();
        public IBannerView CreateBanner(string unitId, int width, int height) => this;
        public IInterstitialAd CreateInterstitial(string unitId) => this;
        public IRewardedVideoAd RewardedVideo => this;
        public void Initialize(string gameId, bool testMode) => throw fail();
        public bool IsReady(string? placement = null) => throw fail();
        public void Show(string? placement = null) => throw fail();
        public void ShowBanner(string placement) => throw fail();
        public void HideBanner() => throw fail();
        public bool IsLoaded => true; // says yes, then fails to show
        public void Load(string unitId) => throw fail();
        public string UnitId => "";
        public bool IsVisible => false;
        public bool IsDestroyed => false;
        public void Load() => throw fail();
        public void Show() => throw fail();
        public void Hide() => throw fail();
        public void Destroy() => throw fail();
#pragma warning disable CS0067 // a broken service raises nothing
        public event Action<string, AdResult>? Finished;
        public event EventHandler? Loaded, FailedToLoad, Opening, Started, Rewarded, Closed, LeftApplication;
#pragma warning restore CS0067
    }

    /// <summary>
    /// The cases are plain strings, which Make maps to exceptions. A name without its own arm
    /// there, such as "plain exception", ends in the default arm and becomes a bare Exception.
    /// </summary>
    public static TheoryData<string> Failures => new() { "invalid operation", "null reference", "timeout", "I/O", "plain exception" };

    private static Exception Make(string kind) => kind switch
    {
        "invalid operation" => new InvalidOperationException("not ready"),
        "null reference" => new NullReferenceException(),
        "timeout" => new TimeoutException("no answer"),
        "I/O" => new IOException("network down"),
        _ => new Exception("broken"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_ad_service_never_stops_the_game(string kind)
    {
        // The setting is written before the fixture is built, so the scene already finds it when
        // it loads.
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var broken = new BrokenService(() => Make(kind));
        var f = new MainSceneFixture(settings, configure: c =>
        {
            c.SetService<IAdService>(broken);
            c.SetService<IPlacementAdService>(broken);
        });
        f.Frame(3);
        f.Globals.gameFSM.SendEvent("Play");
        Assert.Equal("Game Loop", f.State);

        // A game over shows the runner's interstitial; the death screen shows a banner.
        f.Scene.Find("GameCore")!.GetComponent<Controller>()!.doGameOver(null);
        f.Seconds(1.5f);
        Assert.Equal("Death Scene", f.State);

        var ads = f.Scene.Find(AdsInterfaceBuilder.AdsRoot)!.GetComponent<AdsController>()!;
        ads.UserOptToWatchAd();
        // IsLoaded said yes, so the controller went on to Show, which threw. The request must be
        // settled within that same call, as no frame has run since.
        Assert.False(ads.IsRewardedPending);
        ads.ShowInterstitial();
        ads.HideBanner();
        f.Frame();
        Assert.Equal("Tally", f.State); // no video: the run is over
        // The failures are swallowed but not silent: the log must name the call that failed and
        // say that play continues.
        Assert.Contains(f.Context.Log.Recent, l => l.Contains("Ads: showing a rewarded video failed", StringComparison.Ordinal));
        Assert.Contains(f.Context.Log.Recent, l => l.Contains("the game goes on without it", StringComparison.Ordinal));
    }
}
