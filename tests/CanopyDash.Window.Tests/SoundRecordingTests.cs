using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Listens to the game: each run plays into a null sink of its own on the sound server (so that
/// other tests' games are not heard), whose monitor is recorded while the game runs. Needs a running
/// PulseAudio server with pactl and parecord; .ci/run starts one. Outside CI without one the tests
/// are skipped.
/// </summary>
public class SoundRecordingTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("menu", new string[0], true)]
    [InlineData("run", new[] { "--play" }, true)]
    [InlineData("muted menu", new[] { "--mute" }, false)]
    public void The_game_is_heard_unless_started_muted(string what, string[] args, bool audible)
    {
        TestDisplay.Require();
        SoundServer.Require();
        using var sink = new SoundServer.NullSink();
        string wav = Path.Combine(Path.GetTempPath(), sink.Name + ".wav");
        try
        {
            using var recorder = SoundServer.StartRecorder(sink.Name, wav);
            // The first sound after the device opens can come ~2 s late; six seconds hear the menu for sure.
            using var game = GameProcess.Start([.. args, "--seconds", "6"], null,
                environment: new Dictionary<string, string> { ["PULSE_SINK"] = sink.Name });
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.Contains("Sound device opened.", game.Log);
            SoundServer.StopRecorder(recorder);

            var (rmsDb, peak) = SoundServer.Level(File.ReadAllBytes(wav));
            TestContext.Current.TestOutputHelper?.WriteLine($"{what}: RMS {rmsDb:0.0} dBFS, peak {peak:0.000}");
            if (audible) Assert.True(rmsDb > -50.0, $"The {what} recorded {rmsDb:0.0} dBFS (peak {peak:0.000}): no sound reached the server.\n{game.Describe()}");
            else Assert.True(peak < 0.001, $"The {what} should be silent but peaked at {peak:0.000} ({rmsDb:0.0} dBFS).");
        }
        finally { File.Delete(wav); }
    }
}
