namespace CanopyDash.Engine.Tweens;

/// <summary>Once stops at the end (and runs the finish handlers); Loop starts over; PingPong turns round.</summary>
public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}
