/*
 * Holds the fixed facts of one showing beside its two changing values, Remaining and
 * LearnMoreOpened, which only code in this assembly can set.
 */
using CanopyDash.Engine.Ads;

namespace CanopyDash.Game.Ads;

/// <summary>One full-window house ad on screen: what it is, its countdown and how it ends.</summary>
public sealed class HouseAdShowing
{
    public HouseAdKind Kind { get; }
    public string Source { get; }
    public int Creative { get; }
    public float Seconds { get; }
    public float Remaining { get; internal set; }
    public bool CountdownOver => Remaining <= 0f;
    public bool LearnMoreOpened { get; internal set; }
    /// <summary>
    /// Null when the countdown's end needs no callback, as for an interstitial; Ended is required.
    /// </summary>
    internal Action? CountdownEnded { get; }
    internal Action<AdResult> Ended { get; }

    internal HouseAdShowing(HouseAdKind kind, string source, int creative, float seconds, Action? countdownEnded, Action<AdResult> ended)
    {
        Kind = kind;
        Source = source;
        Creative = creative;
        Seconds = seconds;
        // Starts full; a length of zero makes CountdownOver true from the start.
        Remaining = seconds;
        CountdownEnded = countdownEnded;
        Ended = ended;
    }
}
