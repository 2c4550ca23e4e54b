namespace CanopyDash.Engine.Scenes;

/// <summary>The hooks a behaviour may override; the scene keeps a list per hook.</summary>
[Flags]
public enum Hook
{
    None = 0,
    Create = 1 << 0,
    FirstFrame = 1 << 1,
    Frame = 1 << 2,
    FixedStep = 1 << 3,
    LateStep = 1 << 4,
    Enable = 1 << 5,
    Disable = 1 << 6,
    Destroy = 1 << 7,
    TriggerEnter = 1 << 8,
    TriggerExit = 1 << 9,
    ApplicationPause = 1 << 10,
    ApplicationQuit = 1 << 11,
}
