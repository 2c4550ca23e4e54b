using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>A replay file played in the window: P pauses, F fast-forwards, and the run ends exactly as recorded.</summary>
public sealed class ReplayViewerTests
{
    private static SettingsStore Settings()
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        return settings;
    }

    private static ReplayRun Record(int seed)
    {
        var f = new MainSceneFixture(Settings(), configure: c => c.Random.Seed(seed));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.active = true;
        bot.lapseAfter = 10f;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        for (int i = 0; i < 60 * 240 && recorder.LastRun == null; i++) f.Frame();
        return recorder.LastRun!;
    }

    [Theory]
    [InlineData(8, 60)]
    [InlineData(9, 144)]
    [InlineData(10, 30)]
    public void Pausing_and_fast_forwarding_leave_the_run_exactly_as_recorded(int seed, int fps)
    {
        var run = Record(seed);
        var session = new ReplaySession(run);
        var settings = Settings();
        ReplayCharacter.TrySelect(settings, run.Character);
        var f = new MainSceneFixture(settings, configure: c =>
        {
            c.Random.Seed(1);
            c.SetService(session);
            c.SetService(new AppOptions { Headless = false });
        });
        var viewer = f.Scene.Find("GameCore")!.GetComponent<ReplayViewer>()!;
        var hint = f.Scene.Find(ReplayInterfaceBuilder.Hint)!.GetComponent<Label>()!;
        Assert.True(viewer.Viewing);
        Assert.Equal(ReplayViewer.PlayingHint, hint.Text);
        // Every few real seconds P or F: paused, playing, four times as fast, and so on.
        var keys = new[] { Key.P, Key.P, Key.F, Key.P, Key.F, Key.F };
        for (int i = 0; i < 400 * fps && session.Replayed == null; i++)
        {
            if (i % (3 * fps) == 0) f.Context.Input.Tap(keys[i / (3 * fps) % keys.Length]);
            f.Context.HostFrame(1f / fps);
            if (viewer.Paused) Assert.Equal(0f, f.Context.Pace.Speed);
            else Assert.Equal(viewer.FastForwarding ? ReplayViewer.FastForward : 1f, f.Context.Pace.Speed);
            Assert.Equal(viewer.Paused ? ReplayViewer.PausedHint : viewer.FastForwarding ? ReplayViewer.FastHint : ReplayViewer.PlayingHint, hint.Text);
        }
        Assert.Null(session.Problem);
        Assert.True(session.Replayed!.Result.SameRunAs(run.Result), $"recorded {run.Result}, replayed {session.Replayed.Result}");
        // The tally, then the game closes by itself.
        for (int i = 0; i < 120 * fps && !f.Context.QuitRequested; i++) f.Context.HostFrame(1f / fps);
        Assert.True(f.Context.QuitRequested);
    }
}
