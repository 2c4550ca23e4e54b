using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>The follow camera. This first cut only offers what the flow and the reset call.</summary>
public sealed class CameraController : Behaviour
{
    public void Reset() { }
    public void doCut() { }
    public Vector3 GetCenterOffset() => Vector3.Zero;
}
