using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// What the replay tests share: a folder of their own for the settings file and the replays (gone at
/// the end), a player past the first start and the tutorial, the game on a seed keeping its replays
/// there, the bot playing a run to its end, and a game set up to play a recorded run again.
/// </summary>
internal sealed class ReplayGame : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("canopydash-replay-").FullName;
    public Log Log { get; } = new() { WriteToStandardError = false };
    public string ReplaysFolder => Path.Combine(Folder, "replays");

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// <summary>The player's settings: in the folder's settings file when <paramref name="inFile"/>, else in memory.</summary>
    public SettingsStore Settings(bool inFile = false)
    {
        var settings = inFile ? new SettingsStore(Path.Combine(Folder, "settings.txt"), Log) : SettingsStore.InMemory(Log);
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        return settings;
    }

    /// <summary>Every file the game keeps, by name, with its bytes.</summary>
    public Dictionary<string, string> Stored() =>
        Directory.GetFiles(Folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(Folder, p), p => Convert.ToBase64String(File.ReadAllBytes(p)));

    /// <summary>The game on a seed (and the player's <paramref name="settings"/>), keeping its replays in the folder.</summary>
    public MainSceneFixture Game(int seed, SettingsStore? settings = null, Action<EngineContext>? configure = null) =>
        new(settings ?? Settings(), configure: c =>
        {
            c.Random.Seed(seed);
            c.SetService(new ReplayStore(ReplaysFolder, Log));
            configure?.Invoke(c);
        });

    /// <summary>
    /// A game that plays the session's run again, as the executable sets one up: the recorded character
    /// on the default list, and a scene seeded otherwise on purpose (the run follows from its recording).
    /// </summary>
    public MainSceneFixture Replaying(ReplaySession session, int seed, Action<EngineContext>? configure = null)
    {
        var settings = Settings();
        ReplayCharacter.TrySelect(settings, session.Run.Character);
        return new MainSceneFixture(settings, configure: c =>
        {
            c.Random.Seed(seed);
            c.SetService(session);
            configure?.Invoke(c);
        });
    }

    /// <summary>
    /// The bot plays from the menu, giving up after <paramref name="lapseAfter"/> seconds so that the run
    /// ends, until the run was recorded to its end; it is off from there, so that nothing starts another.
    /// </summary>
    public static ReplayRun PlayRun(MainSceneFixture f, float lapseAfter)
    {
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        bot.active = true;
        bot.lapseAfter = lapseAfter;
        for (int i = 0; i < 60 * 240 && recorder.LastRun == null; i++) f.Frame();
        bot.active = false;
        Assert.True(recorder.LastRun != null, "the bot's run was not recorded to its end");
        return recorder.LastRun!;
    }
}
