using System.Buffers.Binary;
using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The PulseAudio server the tests listen through: a null sink per test (so that other tests' games
/// are not heard), its monitor recorded with parecord and measured. Outside CI without a server the
/// test is skipped.
/// </summary>
internal static partial class SoundServer
{
    public static void Require()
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

    /// <summary>A null sink of its own, unloaded on dispose; a game started with PULSE_SINK set to <see cref="Name"/> plays into it.</summary>
    public sealed class NullSink : IDisposable
    {
        private readonly string module;

        public NullSink()
        {
            Name = "canopydash_" + Guid.NewGuid().ToString("N")[..8];
            module = Run("pactl", "load-module", "module-null-sink", $"sink_name={Name}").Trim();
        }

        public string Name { get; }

        public void Dispose()
        {
            if (module.Length > 0) Run("pactl", "unload-module", module);
        }
    }

    public static string Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new InvalidOperationException($"{file} did not finish."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>Starts recording the sink's monitor into <paramref name="wav"/>; <see cref="StopRecorder"/> finishes the file.</summary>
    public static Process StartRecorder(string sink, string wav) =>
        Process.Start(new ProcessStartInfo("parecord", ["--latency-msec=20", $"--device={sink}.monitor", "--file-format=wav", wav])
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        })!;

    /// <summary>SIGINT lets parecord finish its file; a recorder that hangs is killed.</summary>
    public static void StopRecorder(Process recorder)
    {
        const int SigInt = 2;
        if (!recorder.HasExited) SendSignal(recorder.Id, SigInt);
        if (!recorder.WaitForExit(5000)) recorder.Kill();
    }

    /// <summary>The RMS level in dBFS of what the sink plays during <paramref name="length"/>, a measuring window.</summary>
    public static double RecordRms(string sink, TimeSpan length)
    {
        string wav = Path.Combine(Path.GetTempPath(), $"{sink}-{Guid.NewGuid():N}.wav");
        try
        {
            using var recorder = StartRecorder(sink, wav);
            Thread.Sleep(length);
            StopRecorder(recorder);
            return Level(File.ReadAllBytes(wav)).RmsDb;
        }
        finally { File.Delete(wav); }
    }

    /// <summary>RMS in dBFS and peak of a 16-bit PCM WAV file; an unfinished data size is read to the end of the file.</summary>
    public static (double RmsDb, double Peak) Level(byte[] wav)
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

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
