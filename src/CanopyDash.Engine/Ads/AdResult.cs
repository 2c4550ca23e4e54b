namespace CanopyDash.Engine.Ads;

/// <summary>How a showing of a placement ended.</summary>
public enum AdResult
{
    /// <summary>Watched to the end.</summary>
    Finished,
    /// <summary>Closed before the end.</summary>
    Skipped,
    /// <summary>Nothing was shown.</summary>
    Failed,
}
