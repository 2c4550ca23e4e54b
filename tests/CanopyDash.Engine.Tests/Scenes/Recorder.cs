/*
 * Turns the lifecycle hooks it overrides into text entries, so that a test can compare the order
 * of calls across several components sharing one list.
 */
using Xunit;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

/// <summary>Writes "label.hook" into a shared journal for every hook it receives.</summary>
public sealed class Recorder : Behaviour
{
    [NonSerialized] public List<string>? Journal;
    public string Label = "";

    /// <summary>
    /// Without a journal the call does nothing, which is the state of a fresh clone because Journal
    /// is not copied.
    /// </summary>
    private void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnFirstFrame() => Note("FirstFrame");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnFixedStep() => Note("Fixed");
    protected internal override void OnLateStep() => Note("Late");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
}
