namespace CanopyDash.Engine.Tweens;

/// <summary>Forward runs the factor towards 1 (From to To); Reverse towards 0.</summary>
public enum TweenDirection
{
    Forward,
    Reverse,
}
