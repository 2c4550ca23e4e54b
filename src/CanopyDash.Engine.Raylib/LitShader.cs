/*
 * Compiles a vertex and fragment source pair, looks up its uniforms once, and then feeds them at
 * two rates. SetLighting uploads the light, fog and eye values, which stay in the shader until the
 * next call; Prepare sets colour and emission before each draw and returns the material to draw
 * with. If compilation fails, IsValid is false, the uniform uploads are skipped and the material
 * keeps raylib's default shader, so drawing can go on unlit.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using Material = CanopyDash.Engine.Rendering.Material;
using Color = CanopyDash.Engine.Scenes.Color;

namespace CanopyDash.Engine.Raylib;

/// <summary>One compiled variant of the lit shader with the raylib material that carries it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader shader;
    private readonly RlMaterial material;
    private readonly int lightDirection, lightColor, ambientColor, fogColor, fogDensity, viewPosition, emission;
    /// <summary>
    /// NaN compares unequal to everything, so the first Prepare always uploads its emission.
    /// </summary>
    private Vector3 lastEmission = new(float.NaN);

    public bool IsValid { get; }

    public LitShader(string vertexSource, bool instancedModel, string fragmentSource = LitShaderSource.Fragment)
    {
        shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        // raylib hands back its default shader when compiling fails, so the id is compared as
        // well.
        IsValid = RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (instancedModel && IsValid)
        {
            // raylib feeds per-instance matrices to the attribute at the model-matrix location.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        lightDirection = RL.GetShaderLocation(shader, "lightDirection");
        lightColor = RL.GetShaderLocation(shader, "lightColor");
        ambientColor = RL.GetShaderLocation(shader, "ambientColor");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        fogDensity = RL.GetShaderLocation(shader, "fogDensity");
        viewPosition = RL.GetShaderLocation(shader, "viewPosition");
        emission = RL.GetShaderLocation(shader, "emission");
        material = RL.LoadMaterialDefault();
        if (IsValid) material.Shader = shader;
    }

    public void SetLighting(RenderSettings s, Vector3 eye)
    {
        if (!IsValid) return;
        // Normalizing a zero vector would give NaN; lengths up to about 1e-6 become straight down
        // instead.
        Vector3 dir = s.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.LightDirection) : -Vector3.UnitY;
        Set(lightDirection, dir);
        Set(lightColor, Rgb(s.LightColor));
        Set(ambientColor, Rgb(s.AmbientColor));
        Set(fogColor, Rgb(s.FogColor));
        // A negative density would make exp(-density * distance) exceed 1 and push colours past
        // the lit value.
        float density = MathF.Max(0f, s.FogDensity);
        RL.SetShaderValue(shader, fogDensity, &density, ShaderUniformDataType.Float);
        Set(viewPosition, eye);
    }

    /// <summary>The raylib material for one draw with the engine material's colour and emission.</summary>
    public RlMaterial Prepare(Material m)
    {
        // Maps is a pointer shared by every returned copy, so draw with one before preparing the
        // next.
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibRenderDevice.ToRaylib(m.Color);
        var e = Rgb(m.Emission);
        if (IsValid && e != lastEmission)
        {
            Set(emission, e);
            lastEmission = e;
        }
        return material;
    }

    private void Set(int location, Vector3 v) => RL.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material's maps are raylib's; the shader is ours (the default one must not be unloaded).
        if (IsValid) RL.UnloadMaterial(material); // unloads our shader with it
        else RL.MemFree(material.Maps);
    }
}
