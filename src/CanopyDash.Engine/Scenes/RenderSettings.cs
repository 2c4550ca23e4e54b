using System.Numerics;

namespace CanopyDash.Engine.Scenes;

/// <summary>Scene-wide lighting and fog.</summary>
public sealed class RenderSettings
{
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.55f);
    public Color FogColor { get; set; } = new(0.62f, 0.78f, 0.72f);
    /// <summary>Exponential fog density per world unit; 0 switches fog off.</summary>
    public float FogDensity { get; set; } = 0.006f;
    /// <summary>Objects past this distance from the camera are not drawn.</summary>
    public float DrawDistance { get; set; } = 400f;
    public Color SkyColor { get; set; } = new(0.55f, 0.78f, 0.86f);
}
