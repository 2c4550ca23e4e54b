using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>
/// The fallback ad service of the desktop build: full-window house ads by placement name and the
/// banner placement. Each placement keeps one ad loaded and loads the next after every showing.
/// </summary>
public sealed class HousePlacementService : IPlacementAdService
{
    /// <summary>The placement <see cref="Show"/> uses when none is named.</summary>
    public const string DefaultPlacement = "defaultVideo";
    public const string RewardedPlacement = "rewardedVideo";

    private readonly Dictionary<string, bool> ready = new();
    private readonly HashSet<string> loading = new();
    private bool initializing;

    public HouseAdNetwork Network { get; }
    public bool IsInitialized { get; private set; }

    public event Action<string, AdResult>? Finished;

    public HousePlacementService(HouseAdNetwork network) => Network = network;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        // Initialising takes as long as a load; the placements start loading once it is done.
        Network.BeginLoad(_ =>
        {
            initializing = false;
            IsInitialized = true;
            LoadPlacement(DefaultPlacement);
            LoadPlacement(RewardedPlacement);
            LoadPlacement("video");
        });
    }

    private void LoadPlacement(string placement)
    {
        if (!loading.Add(placement)) return;
        Network.BeginLoad(filled =>
        {
            loading.Remove(placement);
            ready[placement] = filled;
        });
    }

    public bool IsReady(string? placement = null) =>
        IsInitialized && ready.TryGetValue(placement ?? DefaultPlacement, out bool r) && r;

    public void Show(string? placement = null)
    {
        string name = placement ?? DefaultPlacement;
        if (!IsReady(name))
        {
            // Not filled yet: try again for the next time, and say at once that nothing was shown.
            if (IsInitialized) LoadPlacement(name);
            Network.Post(() => Finished?.Invoke(name, AdResult.Failed));
            return;
        }
        ready[name] = false;
        var kind = name == RewardedPlacement ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
        if (Network.Roll(Network.Config.FailPercent) || !Network.Present(kind, name, null, result => Ended(name, result)))
            Ended(name, AdResult.Failed);
    }

    private void Ended(string placement, AdResult result)
    {
        LoadPlacement(placement);
        Network.Post(() => Finished?.Invoke(placement, result));
    }

    public void ShowBanner(string placement)
    {
        if (IsInitialized) Network.PlacementBannerVisible = true;
    }

    public void HideBanner() => Network.PlacementBannerVisible = false;
}
