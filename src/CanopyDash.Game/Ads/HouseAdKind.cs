namespace CanopyDash.Game.Ads;

public enum HouseAdKind
{
    /// <summary>Closable once its countdown is over.</summary>
    Interstitial,
    /// <summary>Closable at any time; pays only when its countdown is over.</summary>
    Rewarded,
}
