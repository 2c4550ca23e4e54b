using CanopyDash.Engine.Ads;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Timing;

namespace CanopyDash.Game.Ads;

/// <summary>
/// The in-process ad network behind both house-ad services: it decides fills and failures, times
/// loads, keeps the one full-window ad on screen and the visible banner, and delivers every callback
/// on the main thread one frame after it happened (<see cref="Tick"/>, called by the ad screen).
/// While a full-window ad is up the game's time stands still.
/// </summary>
public sealed class HouseAdNetwork
{
    public const int CreativeCount = 3;

    private struct PendingLoad
    {
        public float ReadyAt;
        public bool Fills;
        public Action<bool> Done;
    }

    private readonly GameTime time;
    private readonly Log log;
    private readonly Random random;
    private List<Action> posted = new();
    private List<Action> delivering = new();
    private readonly List<PendingLoad> loads = new();
    private readonly List<PendingLoad> dueLoads = new();
    private readonly List<HouseBannerView> banners = new();
    private float clock;
    private float savedTimeScale = 1f;
    private int nextCreative;

    public HouseAdSettings Config { get; }
    public HouseAdShowing? Showing { get; private set; }
    /// <summary>The placement banner of the fallback service, when it is up.</summary>
    public bool PlacementBannerVisible { get; internal set; }
    /// <summary>Banner views created and not destroyed: a growing number is a leak.</summary>
    public int LiveBanners => banners.Count;
    public bool BannerVisible
    {
        get
        {
            if (PlacementBannerVisible) return true;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].IsVisible && banners[i].IsLoaded) return true;
            return false;
        }
    }
    /// <summary>Counts of full-window showings by kind, for tests and the log.</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }

    public HouseAdNetwork(HouseAdSettings config, GameTime time, Log log)
    {
        Config = config;
        this.time = time;
        this.log = log;
        random = new Random(config.Seed);
        nextCreative = Math.Abs(config.Seed) % CreativeCount;
    }

    /// <summary>Runs <paramref name="callback"/> on the main thread at the next <see cref="Tick"/>.</summary>
    public void Post(Action callback) => posted.Add(callback);

    /// <summary>Starts a load; <paramref name="done"/> hears whether it filled, after the load delay.</summary>
    internal void BeginLoad(Action<bool> done) =>
        loads.Add(new PendingLoad { ReadyAt = clock + Config.LoadDelay, Fills = Roll(Config.FillPercent), Done = done });

    internal bool Roll(int percent) => percent >= 100 || (percent > 0 && random.Next(100) < percent);

    internal void AddBanner(HouseBannerView banner) => banners.Add(banner);
    internal void RemoveBanner(HouseBannerView banner) => banners.Remove(banner);

    /// <summary>
    /// Puts a full-window ad up. Returns false when one is already up (the caller reports a failure).
    /// <paramref name="ended"/> runs once, at the close.
    /// </summary>
    internal bool Present(HouseAdKind kind, string source, Action? countdownEnded, Action<AdResult> ended)
    {
        if (Showing != null) return false;
        float seconds = kind == HouseAdKind.Rewarded ? Config.RewardedSeconds : Config.InterstitialSeconds;
        Showing = new HouseAdShowing(kind, source, nextCreative, seconds, countdownEnded, ended);
        nextCreative = (nextCreative + 1) % CreativeCount;
        if (kind == HouseAdKind.Rewarded) RewardedShown++;
        else InterstitialsShown++;
        savedTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        log.Info($"House ad: showing {(kind == HouseAdKind.Rewarded ? "a rewarded video" : "an interstitial")}.");
        return true;
    }

    /// <summary>The viewer pressed Close. An interstitial closes only once its countdown is over.</summary>
    public void Close()
    {
        var showing = Showing;
        if (showing == null) return;
        if (showing.Kind == HouseAdKind.Interstitial && !showing.CountdownOver) return;
        Showing = null;
        time.TimeScale = savedTimeScale;
        var result = showing.CountdownOver ? AdResult.Finished : AdResult.Skipped;
        log.Info($"House ad: closed ({(result == AdResult.Finished ? "watched to the end" : "closed early")}).");
        showing.Ended(result);
    }

    /// <summary>"Learn more" opens the ad's details inside the game: house ads never leave the app.</summary>
    public void LearnMore()
    {
        if (Showing == null || Showing.LearnMoreOpened) return;
        Showing.LearnMoreOpened = true;
        log.Info("House ad: details opened.");
    }

    /// <summary>Advances loads and the countdown by real time and delivers the callbacks posted since the last tick.</summary>
    public void Tick(float unscaledDelta)
    {
        clock += unscaledDelta;
        if (loads.Count > 0)
        {
            for (int i = loads.Count - 1; i >= 0; i--)
            {
                if (loads[i].ReadyAt > clock) continue;
                dueLoads.Add(loads[i]);
                loads.RemoveAt(i);
            }
            for (int i = dueLoads.Count - 1; i >= 0; i--) dueLoads[i].Done(dueLoads[i].Fills);
            dueLoads.Clear();
        }

        var showing = Showing;
        if (showing != null && !showing.CountdownOver)
        {
            showing.Remaining = MathF.Max(0f, showing.Remaining - unscaledDelta);
            if (showing.CountdownOver)
            {
                log.Info("House ad: the countdown is over.");
                showing.CountdownEnded?.Invoke();
            }
        }
        else if (showing != null && Config.AutoClose) Close();

        if (posted.Count > 0)
        {
            // Swapped so that callbacks posting further callbacks deliver those at the next tick.
            (posted, delivering) = (delivering, posted);
            for (int i = 0; i < delivering.Count; i++) delivering[i]();
            delivering.Clear();
        }
    }
}
