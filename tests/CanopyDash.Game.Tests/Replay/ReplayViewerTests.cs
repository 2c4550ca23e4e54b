using CanopyDash.Engine;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>A replay file played in the window: P pauses, F fast-forwards, and the run ends exactly as recorded.</summary>
public sealed class ReplayViewerTests : IDisposable
{
    private readonly ReplayGame replays = new();

    public void Dispose() => replays.Dispose();

    [Theory]
    [InlineData(8, 60)]
    [InlineData(9, 144)]
    [InlineData(10, 30)]
    public void Pausing_and_fast_forwarding_leave_the_run_exactly_as_recorded(int seed, int fps)
    {
        var run = ReplayGame.PlayRun(replays.Game(seed), lapseAfter: 10f);
        var session = new ReplaySession(run);
        var f = replays.Replaying(session, seed: 1, c => c.SetService(new AppOptions { Headless = false }));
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
