namespace CanopyDash.Game.Shell;

/// <summary>Asks the platform whether the player wants animations kept down (a desktop accessibility setting).</summary>
public interface IMotionProbe
{
    /// <summary>
    /// True when the platform asks for reduced motion, false when it says animations are welcome, null
    /// when it cannot tell; <paramref name="source"/> names the setting that answered.
    /// </summary>
    bool? AsksForReducedMotion(out string source);
}
