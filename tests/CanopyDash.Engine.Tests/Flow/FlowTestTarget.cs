using System.Collections;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Flow;

/// <summary>A component that flows call into by name; it writes what it was asked to do into a journal.</summary>
public sealed class FlowTestTarget : Behaviour
{
    [NonSerialized] public List<string> Journal = new();
    [NonSerialized] public bool Created;

    protected internal override void OnCreate() => Created = true;

    public void ResetGame() => Journal.Add("ResetGame");
    public void Show(string text, int count, float scale, bool loud, Lane lane) => Journal.Add($"Show {text} {count} {scale} {loud} {lane}");
    public void Show(string text) => Journal.Add($"Show {text}");
    public void Fail() => throw new InvalidOperationException("target failed");

    /// <summary>Sends an event from inside a component, as game code does, and notes the state it sees right after.</summary>
    public void Forward(string machineObject, string eventName)
    {
        var m = Scene!.Find(machineObject)!.GetComponent<FlowMachine>()!;
        m.SendEvent(eventName);
        Journal.Add($"after send: {m.ActiveStateName}");
    }

    public IEnumerator Blink(string what)
    {
        Journal.Add("blink " + what);
        yield break;
    }
}
