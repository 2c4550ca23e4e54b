namespace CanopyDash.Engine.Rendering;

/// <summary>
/// A coarser stand-in for a renderer's mesh from <see cref="Distance"/> on (measured like the draw
/// distance, to the nearest point of the mesh's box as placed); a null mesh draws nothing from there.
/// </summary>
public readonly record struct MeshLod(float Distance, Mesh? Mesh);
