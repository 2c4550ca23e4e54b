using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Tutorial;

/// <summary>A tutorial trigger volume: reports every collider entering and leaving it, with the volume's own object.</summary>
public sealed class TutorialTrigger : Behaviour
{
    public List<Action<GameObject, Collider?>> OnEnter = new();
    public List<Action<GameObject, Collider?>> OnExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < OnEnter.Count; i++) OnEnter[i](GameObject, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < OnExit.Count; i++) OnExit[i](GameObject, other);
    }
}
