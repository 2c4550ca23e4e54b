using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// A camera draws the layers named in its culling mask. The perspective main camera draws "Default";
/// an orthographic interface camera draws "UI" on top, in interface units (OrthographicSize = half the
/// design height, so 360 for 720; the camera's position is the screen centre; a negative NearClip lets
/// it see previews on both sides of its plane). Cameras draw in order of <see cref="Depth"/>, lowest first.
/// The camera looks along its transform's forward (+z) with its up (+y); +x appears to the right.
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

    /// <summary>
    /// When set, the camera draws in the overlay pass, after the overlays of a lower or equal order and
    /// before those of a higher one, instead of with the other cameras: 3D previews can then sit above
    /// one interface root and below another (a shop's cards under its previews, a dialog over both).
    /// </summary>
    public int? OverlayOrder { get; set; }

    /// <summary>Limits an overlay camera's drawing to a rectangle in window pixels (x, y, width, height; origin top left); zero width draws everywhere.</summary>
    public Vector4 OverlayClip { get; set; }

    public bool Draws(string layer)
    {
        foreach (var l in CullingMask)
            if (l == layer) return true;
        return false;
    }

    /// <summary>World to view (right-handed view space: the camera looks down −z).</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var t = Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        return Matrix4x4.CreateLookAt(position, position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }

    /// <summary>
    /// View to clip space, OpenGL depth range (−1..1). The x axis is mirrored: the world is x right, y up,
    /// z forward, which a right-handed view would show with +x on the left. A mirrored projection turns
    /// the winding of triangles on screen, which the device accounts for (M11 &lt; 0).
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f)) aspect = 1f;
        float n = NearClip, f = FarClip;
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float halfH = MathF.Max(1e-4f, OrthographicSize), halfW = halfH * aspect;
            m.M11 = -1f / halfW;
            m.M22 = 1f / halfH;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float fov = Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
            float y = 1f / MathF.Tan(fov * 0.5f);
            n = MathF.Max(1e-3f, n);
            m.M11 = -y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    /// <summary>Where a world point lands on a screen of the given size (pixels, origin top left); null behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), GetViewMatrix() * GetProjectionMatrix(screenWidth / (float)Math.Max(1, screenHeight)));
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * screenWidth, (0.5f - y * 0.5f) * screenHeight);
    }

    public void OnRunningChanged(bool running)
    {
        var registry = Scene!.Registry<Camera>();
        if (running) registry.Add(this);
        else registry.Remove(this);
    }
}
