using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Physics;

/// <summary>Writes down the trigger hooks it hears, as "enter coin" / "exit coin".</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<string> Events { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
