using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>Relays the trigger enter and leave notifications of its object to two handler lists, in order of registration.</summary>
public sealed class ColliderTrigger : Behaviour
{
    public List<Action<Collider>> OnEnter = new();
    public List<Action<Collider>> OnExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        // Indexed: a handler may register another one while the list is walked.
        for (int i = 0; i < OnEnter.Count; i++) OnEnter[i](other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < OnExit.Count; i++) OnExit[i](other);
    }
}
