using System.Buffers.Binary;
using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Listens to the game: each run plays into a null sink of its own on the sound server (so that
/// other tests' games are not heard), whose monitor is recorded while the game runs. Needs a running
/// PulseAudio server with pactl and parecord; .ci/run starts one. Outside CI without one the tests
/// are skipped.
/// </summary>
public partial class SoundRecordingTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("menu", new string[0], true)]
    [InlineData("run", new[] { "--play" }, true)]
    [InlineData("muted menu", new[] { "--mute" }, false)]
    public void The_game_is_heard_unless_started_muted(string what, string[] args, bool audible)
    {
        TestDisplay.Require();
        RequireSoundServer();
        string sink = "canopydash_" + Guid.NewGuid().ToString("N")[..8];
        string wav = Path.Combine(Path.GetTempPath(), sink + ".wav");
        string module = Run("pactl", "load-module", "module-null-sink", $"sink_name={sink}").Trim();
        try
        {
            using var recorder = Process.Start(new ProcessStartInfo("parecord", ["--latency-msec=20", $"--device={sink}.monitor", "--file-format=wav", wav])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            // The first sound after the device opens can come ~2 s late; six seconds hear the menu for sure.
            using var game = GameProcess.Start([.. args, "--seconds", "6"], null,
                environment: new Dictionary<string, string> { ["PULSE_SINK"] = sink });
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.Contains("Sound device opened.", game.Log);
            StopRecorder(recorder);

            var (rmsDb, peak) = Level(File.ReadAllBytes(wav));
            TestContext.Current.TestOutputHelper?.WriteLine($"{what}: RMS {rmsDb:0.0} dBFS, peak {peak:0.000}");
            if (audible) Assert.True(rmsDb > -50.0, $"The {what} recorded {rmsDb:0.0} dBFS (peak {peak:0.000}): no sound reached the server.\n{game.Describe()}");
            else Assert.True(peak < 0.001, $"The {what} should be silent but peaked at {peak:0.000} ({rmsDb:0.0} dBFS).");
        }
        finally
        {
            if (module.Length > 0) Run("pactl", "unload-module", module);
            File.Delete(wav);
        }
    }

    private static void RequireSoundServer()
    {
        string? problem = null;
        foreach (var tool in new[] { "pactl", "parecord" })
            if (!OnPath(tool)) problem ??= $"{tool} is not installed";
        if (problem == null)
        {
            try { Run("pactl", "info"); }
            catch (InvalidOperationException) { problem = "no PulseAudio server answers (pactl info failed)"; }
        }
        if (problem == null) return;
        if (TestDisplay.UnderCi) Assert.Fail($"CI is set but {problem}; .ci/run installs PulseAudio and starts it on a null sink.");
        Assert.Skip($"Recording the game's sound needs a PulseAudio server with pactl and parecord, but {problem}.");
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static string Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new InvalidOperationException($"{file} did not finish."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>SIGINT lets parecord finish its file; a recorder that hangs is killed.</summary>
    private static void StopRecorder(Process recorder)
    {
        const int SigInt = 2;
        if (!recorder.HasExited) SendSignal(recorder.Id, SigInt);
        if (!recorder.WaitForExit(5000)) recorder.Kill();
    }

    /// <summary>RMS in dBFS and peak of a 16-bit PCM WAV file; an unfinished data size is read to the end of the file.</summary>
    private static (double RmsDb, double Peak) Level(byte[] wav)
    {
        int pos = 12, dataStart = -1, dataLength = 0, bits = 16;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (id == "fmt ") bits = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 22));
            if (id == "data")
            {
                dataStart = pos + 8;
                dataLength = size <= 0 || dataStart + size > wav.Length ? wav.Length - dataStart : size;
                break;
            }
            pos += 8 + Math.Max(0, size);
        }
        Assert.True(dataStart > 0 && bits == 16, $"The recording is not a 16-bit WAV file ({wav.Length} bytes).");
        int count = dataLength / 2;
        Assert.True(count > 44100, $"The recording holds only {count} samples.");
        double sum = 0, peak = 0;
        for (int i = 0; i < count; i++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(dataStart + i * 2)) / 32768.0;
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        double rms = Math.Sqrt(sum / count);
        return (rms > 0 ? 20 * Math.Log10(rms) : double.NegativeInfinity, peak);
    }
}
