using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// Plays named states of a character model. The states a model knows come from its controller
/// asset; an unknown state name is ignored with one log line.
/// </summary>
public sealed class AnimationStateMachine : Behaviour
{
    public AnimationController? Controller { get; set; }
    public bool ApplyRootMotion { get; set; }

    /// <summary>The state playing now, or "" before anything played.</summary>
    public string CurrentState { get; private set; } = "";
    public float StateTime { get; private set; }
    public string PreviousState { get; private set; } = "";
    public float FadeDuration { get; private set; }

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Knows(stateName)) return;
        PreviousState = CurrentState;
        CurrentState = stateName;
        StateTime = normalizedTime;
        FadeDuration = 0f;
    }

    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        if (!Knows(stateName)) return;
        PreviousState = CurrentState;
        CurrentState = stateName;
        StateTime = 0f;
        FadeDuration = Math.Max(0f, duration);
    }

    private bool Knows(string stateName)
    {
        if (Controller == null || Controller.HasState(stateName)) return true;
        if (Scene != null) Log.Once($"anim:{Controller.Name}:{stateName}", $"Animation state '{stateName}' is unknown to '{Controller.Name}' on '{GameObject.Path}'.");
        return false;
    }

    protected internal override void OnFrame() => StateTime += Time.DeltaTime;
}
