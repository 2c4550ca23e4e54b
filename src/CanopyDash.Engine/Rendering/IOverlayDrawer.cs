namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Something drawn in window pixels over the 3D view, after the cameras (interface roots).
/// Components implementing it add themselves to the scene's Registry&lt;IOverlayDrawer&gt;() while they run.
/// Lower <see cref="OverlayOrder"/> draws first.
/// </summary>
public interface IOverlayDrawer
{
    int OverlayOrder { get; }
    void DrawOverlay(IRenderDevice device);
}
