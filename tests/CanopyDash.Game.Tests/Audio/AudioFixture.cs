/*
 * Builds a test context with a small "audio" scene and hands out the parts that the audio tests
 * drive. The constructor applies the caller's configuration, registers and loads the scene through
 * Build, finds the components and steps one frame, so a test starts with a controller that is
 * already running. After that, tests move time with Frame, reach a cue's source with Source and
 * count log messages with LogLines.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Tests.Audio;

/// <summary>
/// "GameCore" with the audio controller and the runner, the seven groups holding a few silent
/// clips (group index, cue name, volume, loop), and "player" with its mover.
/// </summary>
internal sealed class AudioFixture
{
    /// <summary>
    /// Groups 2 and 4 stay empty. Several cues may share a group, as each gets its own AudioSource
    /// on the group's object.
    /// </summary>
    public static readonly (int Group, string Name, float Volume, bool Loop)[] DefaultCues =
    {
        (0, "AmbianceJungle", 0.7f, true),
        (1, "MusicGameLoop", 0.5f, true),
        (1, "MusicStart", 0.6f, true),
        (3, "PlayerFootSteps", 0.4f, true),
        (3, "PlayerJump", 0.8f, false),
        (5, "PowerupCoin", 0.5f, false),
        (5, "PowerupVacuumLoop", 0.45f, true),
        (6, "UITap", 0.6f, false),
    };

    public EngineContext Context { get; }
    public Scene Scene { get; }
    public AudioController Audio { get; }
    public Controller Controller { get; }
    public CharacterMover Mover { get; }

    public AudioFixture(SettingsStore? settings = null, (int, string, float, bool)[]? cues = null, Action<EngineContext>? configure = null)
    {
        Context = EngineContext.ForTests(settings);
        // This comes before the load, so services set here are present when the scene's components
        // first look for them.
        configure?.Invoke(Context);
        var list = cues ?? DefaultCues;
        Context.Scenes.Register("audio", s => Build(s, list));
        Scene = Context.Scenes.Load("audio");
        var core = Scene.Find("GameCore")!;
        Audio = core.GetComponent<AudioController>()!;
        Controller = core.GetComponent<Controller>()!;
        Mover = Scene.Find("player")!.GetComponent<CharacterMover>()!;
        Frame();
    }

    private static void Build(Scene s, (int Group, string Name, float Volume, bool Loop)[] cues)
    {
        var core = s.CreateObject("GameCore");
        // The tests say when the runner runs; its own steps stay off.
        core.AddComponent<Controller>().Enabled = false;
        var player = s.CreateObject("player");
        // 3.5 is the height at which the footsteps are heard; a test lowers it to silence them.
        player.AddComponent<CharacterMover>().Height = 3.5f;
        var groups = new GameObject[7];
        for (int g = 0; g < 7; g++) groups[g] = s.CreateObject("group" + g, core.Transform);
        foreach (var cue in cues)
        {
            var source = groups[cue.Group].AddComponent<AudioSource>();
            // The clip carries the cue's name, which is what the lookup goes by. Its samples are
            // all zero.
            source.Clip = AudioClip.FromFloat(cue.Name, new float[44100 * 2], 44100);
            source.Volume = cue.Volume;
            source.Loop = cue.Loop;
        }
        // The controller comes last, when the groups already hold their sources. Its roots are set
        // once AddComponent has returned, so it can only read them after that, at the latest in
        // the constructor's first frame.
        var audio = core.AddComponent<AudioController>();
        audio.ambientsRoot = groups[0];
        audio.musicsRoot = groups[1];
        audio.shortsRoot = groups[2];
        audio.playerEffectsRoot = groups[3];
        audio.villainEffectsRoot = groups[4];
        audio.powerupsRoot = groups[5];
        audio.UiEffetcsRoot = groups[6];
    }

    /// <summary>
    /// An unknown cue makes the lookup return null, and this then throws; tests of missing cues
    /// call getAudoClip or read the log instead.
    /// </summary>
    public AudioSource Source(string cue) => Audio.getAudoClip(cue)!.audioSource;

    /// <summary>
    /// At the default step 30 frames make half a second of real time; game time also depends on the
    /// time scale.
    /// </summary>
    public void Frame(int count = 1, float delta = 1 / 60f)
    {
        for (int i = 0; i < count; i++) Context.Frame(delta);
    }

    public int LogLines(string fragment) => Context.Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
