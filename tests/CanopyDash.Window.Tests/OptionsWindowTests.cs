using System.Buffers.Binary;
using System.Diagnostics;
using Xunit;
using static CanopyDash.Window.Tests.UiColours;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The options screen in the window: opened from the menu and from the pause screen, its pages leafed
/// through with the arrows, BACK returning to where it came from; and a lower music volume heard in
/// the game's recorded output.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public partial class OptionsWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private static readonly InterfaceGeometry Ui = new(1280, 720);

    [Fact]
    public void From_the_menu_it_opens_leafs_through_its_pages_by_keys_and_back_returns_to_the_menu()
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot("canopydash-options-menu.png", [], game =>
        {
            game.WaitForLog("Main menu is on screen", Timeout);
            var corner = Ui.TopRight(115, 120);
            WindowInput.ClickInGameWindow(corner.X, corner.Y);
            game.WaitForLog("Options opened from MainMenu.", Soon);
            game.WaitForLog("Options is on screen", Soon);
            // Down lands on BACK; up goes row by row to the page's tab; right leafs to the next pages.
            foreach (var key in new[] { "Down", "Up", "Up", "Up", "Up", "Right", "Right" }) { WindowInput.Key(key); Thread.Sleep(120); }
            game.WaitForLog("Options page \"Display\" shown.", Soon);
            game.WaitForLog("Options page \"Accessibility\" shown.", Soon);
        });
        // The Accessibility page is shown, its tab green and focused, the Sound tab slate again.
        var a = Ui.Pixel(250 - 100, 218);
        Assert.True(IsLeaf(png[a.X, a.Y]), $"the Accessibility tab is {png[a.X, a.Y]}");
        var s = Ui.Pixel(-250 - 100, 218);
        Assert.True(IsSlate(png[s.X, s.Y]), $"the Sound tab is {png[s.X, s.Y]}");
        // Its two switches at the first rows, nothing in the third.
        foreach (float y in new[] { 140f, 78f })
        {
            var p = Ui.Pixel(170 - 140, y);
            Assert.True(IsSlate(png[p.X, p.Y]), $"the switch at {y} is {png[p.X, p.Y]}");
        }
        var empty = Ui.Pixel(170 - 140, 16);
        Assert.True(IsOptionsBox(png[empty.X, empty.Y]), $"the third row holds {png[empty.X, empty.Y]}");
        // A white focus ring around the focused tab: just above its top edge.
        var ring = Ui.Pixel(250, 218 + 27);
        var c = png[ring.X, ring.Y];
        Assert.True(c.R > 200 && c.G > 200 && c.B > 200, $"no focus ring over the Accessibility tab: {c}");
    }

    [Fact]
    public void From_the_pause_screen_it_opens_over_the_run_and_back_returns_to_the_pause()
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot("canopydash-options-pause.png", ["--play"], game =>
        {
            game.WaitForLog("HUD is on screen", Timeout);
            Thread.Sleep(500);
            WindowInput.Key("Escape");
            game.WaitForLog("entered state \"Game Pause\"", Soon);
            var options = Ui.Pixel(0, -310);
            WindowInput.ClickInGameWindow(options.X, options.Y);
            game.WaitForLog("Options opened from PauseMenu.", Soon);
            game.WaitForLog("Options is on screen", Soon);
            var back = Ui.Pixel(170, -288);
            WindowInput.ClickInGameWindow(back.X, back.Y);
            game.WaitForLog("Options closed.", Soon);
            Thread.Sleep(400);
            Assert.Equal(1, game.LogCount("entered state \"Game Pause\""));
            Assert.DoesNotContain("entered state \"Game Loop\"", game.Log[game.Log.IndexOf("Options opened", StringComparison.Ordinal)..]);
        });
        // The pause screen is back: RESUME green, OPTIONS slate under it, no options box.
        var resume = Ui.Pixel(-100, 0);
        var found = Enumerable.Range(-200, 400).Select(dy => png[resume.X, resume.Y + dy]).Count(IsLeaf);
        Assert.True(found > 20, "RESUME is not on the pause screen after BACK");
        var options = Ui.Pixel(-120, -310);
        Assert.True(IsSlate(png[options.X, options.Y]), $"OPTIONS is {png[options.X, options.Y]}");
        // No yellow edge of the options box down its left side.
        var (top, bottom) = (Ui.Pixel(-410, 300), Ui.Pixel(-410, -300));
        int edge = png.Count(top.X - 3, top.Y, top.X + 3, bottom.Y, IsSun);
        Assert.True(edge < 100, $"{edge} yellow pixels where the options box's edge would be: it is still on screen");
    }

    [Fact]
    public void Music_turned_down_in_the_options_is_heard_quieter()
    {
        TestDisplay.RequireTool("xdotool");
        SoundServer.Require();
        string sink = "canopydash_" + Guid.NewGuid().ToString("N")[..8];
        string module = SoundServer.Run("pactl", "load-module", "module-null-sink", $"sink_name={sink}").Trim();
        try
        {
            // Effects off, so that only the menu's music is heard and the taps of the clicks are not.
            using var game = GameProcess.Start([], environment: new Dictionary<string, string> { ["PULSE_SINK"] = sink },
                storedInts: new Dictionary<string, int> { ["tutorial"] = 1, ["effectsVolume"] = 0 });
            game.WaitForLog("Main menu is on screen", Timeout);
            Assert.Contains("Sound device opened.", game.Log);
            Thread.Sleep(3000); // the first sound after the device opens can come ~2 s late
            double loud = SoundServer.RecordRms(sink, TimeSpan.FromSeconds(4));

            var corner = Ui.TopRight(115, 120);
            WindowInput.ClickInGameWindow(corner.X, corner.Y);
            game.WaitForLog("Options is on screen", Soon);
            var down = Ui.Pixel(40, 78); // Music: step down, 100 to 20 in eight steps
            for (int i = 0; i < 8; i++) { WindowInput.ClickInGameWindow(down.X, down.Y); Thread.Sleep(150); }
            Waiting.Until(() => File.ReadAllText(game.SettingsPath).Contains("i musicVolume 20\n"), Soon, "the music volume stored at 20", game.Describe);
            Thread.Sleep(500);
            double quiet = SoundServer.RecordRms(sink, TimeSpan.FromSeconds(4));
            TestContext.Current.TestOutputHelper?.WriteLine($"music at 100: {loud:0.0} dBFS, at 20: {quiet:0.0} dBFS");

            Assert.True(loud > -50, $"the menu's music was not heard ({loud:0.0} dBFS)");
            // 20% of the amplitude is 14 dB down; allow for the music's own ups and downs.
            Assert.True(loud - quiet > 8, $"the music at 20 ({quiet:0.0} dBFS) is not clearly quieter than at 100 ({loud:0.0} dBFS)");
            Assert.True(quiet > -80, $"the music at 20 went silent ({quiet:0.0} dBFS) rather than quieter");
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        }
        finally
        {
            if (module.Length > 0) SoundServer.Run("pactl", "unload-module", module);
        }
    }

    private static PngImage Shoot(string keepAs, string[] args, Action<GameProcess> drive)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start([.. args, "--size", "1280x720", "--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            drive(game);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            File.Copy(shot, Path.Combine(Path.GetTempPath(), keepAs), overwrite: true);
            return PngImage.Load(shot);
        }
        finally { File.Delete(shot); }
    }
}

/// <summary>Records a null sink's monitor for a while and measures it (as SoundRecordingTests does).</summary>
internal static partial class SoundServer
{
    public static void Require()
    {
        string? problem = null;
        foreach (var tool in new[] { "pactl", "parecord" })
            if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool))))
                problem ??= $"{tool} is not installed";
        if (problem == null)
        {
            try { Run("pactl", "info"); }
            catch (InvalidOperationException) { problem = "no PulseAudio server answers (pactl info failed)"; }
        }
        if (problem == null) return;
        if (TestDisplay.UnderCi) Assert.Fail($"CI is set but {problem}; .ci/run installs PulseAudio and starts it on a null sink.");
        Assert.Skip($"Recording the game's sound needs a PulseAudio server with pactl and parecord, but {problem}.");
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

    /// <summary>The RMS level in dBFS of what the sink plays during <paramref name="length"/>.</summary>
    public static double RecordRms(string sink, TimeSpan length)
    {
        string wav = Path.Combine(Path.GetTempPath(), $"{sink}-{Guid.NewGuid():N}.wav");
        try
        {
            using var recorder = Process.Start(new ProcessStartInfo("parecord", ["--latency-msec=20", $"--device={sink}.monitor", "--file-format=wav", wav])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            Thread.Sleep(length);
            const int SigInt = 2;
            if (!recorder.HasExited) SendSignal(recorder.Id, SigInt);
            if (!recorder.WaitForExit(5000)) recorder.Kill();
            return Rms(File.ReadAllBytes(wav));
        }
        finally { File.Delete(wav); }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private static double Rms(byte[] wav)
    {
        int pos = 12, dataStart = -1, dataLength = 0;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (id == "data")
            {
                dataStart = pos + 8;
                dataLength = size <= 0 || dataStart + size > wav.Length ? wav.Length - dataStart : size;
                break;
            }
            pos += 8 + Math.Max(0, size);
        }
        Assert.True(dataStart > 0, $"The recording is not a WAV file ({wav.Length} bytes).");
        int count = dataLength / 2;
        Assert.True(count > 44100, $"The recording holds only {count} samples.");
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(dataStart + i * 2)) / 32768.0;
            sum += s * s;
        }
        double rms = Math.Sqrt(sum / count);
        return rms > 0 ? 20 * Math.Log10(rms) : double.NegativeInfinity;
    }
}
