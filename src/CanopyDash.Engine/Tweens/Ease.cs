namespace CanopyDash.Engine.Tweens;

/// <summary>Built-in easing of a tween's factor.</summary>
public enum Ease
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
    /// <summary>Overshoots the end a little and settles back (pop-in of dialogs).</summary>
    BackOut,
}
