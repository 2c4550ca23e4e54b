using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// A camera draws the layers named in its culling mask. The perspective main camera draws "Default";
/// an orthographic interface camera draws "UI" on top, in interface units. Cameras draw in order of
/// <see cref="Depth"/>, lowest first.
/// </summary>
public sealed class Camera : Behaviour, IRunningAware
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 360f;
    public List<string> CullingMask { get; set; } = new() { "Default" };
    public int Depth { get; set; }
    /// <summary>Fill the frame with the scene's sky colour before drawing; otherwise draw over what is there.</summary>
    public bool ClearToSky { get; set; } = true;

    public bool Draws(string layer)
    {
        foreach (var l in CullingMask)
            if (l == layer) return true;
        return false;
    }

    public void OnRunningChanged(bool running)
    {
        var registry = Scene!.Registry<Camera>();
        if (running) registry.Add(this);
        else registry.Remove(this);
    }
}
