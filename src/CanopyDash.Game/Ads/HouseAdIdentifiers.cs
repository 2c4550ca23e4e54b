namespace CanopyDash.Game.Ads;

/// <summary>
/// The deployment identifiers of the desktop build's ad services. They are configuration, kept
/// here as data; nothing writes them to the log.
/// </summary>
public static class HouseAdIdentifiers
{
    public const string AppId = "canopydash-house-app";
    public const string BannerUnit = "canopydash-house-banner";
    public const string InterstitialUnit = "canopydash-house-interstitial";
    public const string RewardedUnit = "canopydash-house-rewarded";
    public const string GameId = "canopydash-house-placements";
}
