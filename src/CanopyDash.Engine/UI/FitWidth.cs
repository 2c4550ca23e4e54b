using System.Numerics;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Scales its object down, evenly, when the window is narrower than what it holds, so that a panel
/// designed for a wide window stays whole in a narrow one. Applied by the interface root before it
/// hit-tests and before it draws; never scales up.
/// </summary>
public sealed class FitWidth : Scenes.Behaviour
{
    public FitWidth() => interfaceRole = UIRoot.RoleFit;

    /// <summary>Width of the content in interface units at scale 1.</summary>
    public float ContentWidth { get; set; } = 100f;

    /// <summary>Room kept free at each side, in interface units.</summary>
    public float Margin { get; set; } = 10f;

    /// <summary>The smallest scale it goes down to.</summary>
    public float MinScale { get; set; } = 0.3f;

    internal void Apply(UIRoot root)
    {
        if (!(ContentWidth > 0f)) return;
        float scale = Math.Clamp((root.InterfaceWidth - 2f * Margin) / ContentWidth, MinScale, 1f);
        var t = Transform;
        if (MathF.Abs(t.LocalScale.X - scale) > 1e-4f || MathF.Abs(t.LocalScale.Y - scale) > 1e-4f)
            t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
    }
}
