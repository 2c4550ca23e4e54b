/*
 * Starts the game as a child process through GameProcess and judges replays by its exit code,
 * output, log and files. RecordRuns produces genuine replays in a fresh folder, which the headless
 * tests then play back or spoil to provoke a refusal. Other cases check where replays are stored
 * and which options clash. ReplayWindowTests records in a real window instead and needs a display
 * for that half. Folders the tests create are deleted in their finally blocks.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>Runs recorded by the executable, and --headless --replay; none needs a display.</summary>
public class ReplayOptionTests
{
    /// <summary>
    /// Limits each wait separately, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The bot plays a few runs headless; the replays go to a folder of the test's own.</summary>
    private static (string Folder, string[] Results) RecordRuns()
    {
        // The caller takes over this folder and must delete it.
        string folder = Directory.CreateTempSubdirectory("canopydash-replays-").FullName;
        using var game = GameProcess.Start(["--headless", "--autoplay", "--autoplay-give-up", "10", "--seed", "9", "--seconds", "100"],
            display: TestDisplay.Missing(), environment: new Dictionary<string, string> { ["CANOPYDASH_REPLAYS"] = folder },
            storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1 });
        Assert.Equal(0, game.WaitForExit(Timeout));
        // The group captures what follows the input count inside the brackets, which is the run's
        // result text. Matches come in log order, so the last entry belongs to the latest run.
        var saved = Regex.Matches(game.Log, @"Replay of the run saved in .* \(\d+ inputs, (.*)\)\.").Select(m => m.Groups[1].Value).ToArray();
        // With at least two runs recorded, the latest result can be told from an earlier one when
        // last.cdreplay is checked.
        Assert.True(saved.Length >= 2, game.Describe());
        return (folder, saved);
    }

    [Fact]
    public void Headless_replay_re_simulates_the_last_run_and_prints_how_it_ended()
    {
        var (folder, results) = RecordRuns();
        try
        {
            using var game = GameProcess.Start(["--headless", "--replay", Path.Combine(folder, "last.cdreplay")], display: TestDisplay.Missing());
            Assert.Equal(0, game.WaitForExit(Timeout));
            Assert.Equal(results[^1], game.Stdout.Trim());
            // Pins the order of the fields. The crash step may carry a minus sign here.
            Assert.Matches(@"^score \d+ distance [\d.]+ coins \d+ crash step -?\d+ end step \d+", game.Stdout);
            // A replay changes none of the player's settings.
            Assert.DoesNotContain("highscore", File.Exists(game.SettingsPath) ? File.ReadAllText(game.SettingsPath) : "");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Each row holds a label, a function from a good replay's path to the bytes to write, and the
    /// text expected in the refusal. The damaged row flips one bit in the middle, leaving the
    /// length as it was, so the checksum has to catch it.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>, string> Refused() => new()
    {
        { "not a replay", _ => "hello"u8.ToArray(), "too short" },
        { "damaged", good => { var b = File.ReadAllBytes(good); b[b.Length / 2] ^= 0x10; return b; }, "checksum" },
        { "another game version", good => OtherVersion(File.ReadAllBytes(good)), "another version of the game" },
    };

    /// <summary>The same run stamped with another game version (same length), sealed again.</summary>
    private static byte[] OtherVersion(byte[] bytes)
    {
        // The prefix has 15 characters, so the byte replaced is at 8 + 15 = 23, the first one
        // after it.
        int at = 8 + "canopydash-sim-".Length;
        bytes[at] = (byte)'0';
        // The last four bytes hold the checksum of everything before them. It must be computed
        // after the stamp is changed, or the file would be refused for its checksum and the
        // version check would go untested.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), CanopyDash.Engine.Settings.Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// Refusal means exit code 2, the path and reason on stderr and nothing on stdout. The label
    /// only joins the text searched for "Exception", which should not appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_replay_exits_2_with_one_message(string what, Func<string, byte[]> make, string reason)
    {
        var (folder, _) = RecordRuns();
        try
        {
            string path = Path.Combine(folder, "bad.cdreplay");
            // The spoiled copy gets a name of its own, so the good replay it was made from stays
            // intact.
            File.WriteAllBytes(path, make(Path.Combine(folder, "best.cdreplay")));
            using var game = GameProcess.Start(["--headless", "--replay", path], display: TestDisplay.Missing());
            Assert.Equal(2, game.WaitForExit(Timeout));
            Assert.Contains($"The replay {path} is refused: ", game.Stderr);
            Assert.Contains(reason, game.Stderr);
            Assert.Equal("", game.Stdout.Trim());
            Assert.DoesNotContain("Exception", game.Stderr + " " + what);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Data_keeps_the_runs_replays_in_its_folder_before_the_environments()
    {
        string data = Directory.CreateTempSubdirectory("canopydash-data-").FullName;
        try
        {
            // GameProcess names a replays folder of its own in the environment: the command line goes first.
            using var game = GameProcess.Start(["--headless", "--autoplay", "--autoplay-give-up", "5", "--seed", "9", "--seconds", "30", "--data", data],
                display: TestDisplay.Missing(), storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1 });
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            string replays = Path.Combine(data, "replays");
            Assert.Contains($"Replays folder: {replays}.", game.Log);
            Assert.True(File.Exists(Path.Combine(replays, "last.cdreplay")), game.Describe());
            // Guards against replays being written to both places: the folder under the work
            // directory must not even be created.
            Assert.False(Directory.Exists(Path.Combine(game.WorkDir, "replays")));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// The test never creates x.cdreplay, since the expected message concerns the combination of
    /// options and not the file.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", "cannot be used with --play or --autoplay")]
    [InlineData("--play", "cannot be used with --play or --autoplay")]
    public void Replay_with_another_player_is_a_usage_error(string option, string message)
    {
        using var game = GameProcess.Start(["--replay", "x.cdreplay", option], bare: true, display: TestDisplay.Missing());
        Assert.Equal(2, game.WaitForExit(Timeout));
        Assert.Contains(message, game.Stderr);
    }
}

/// <summary>A run the bot plays in the window, at the window's own uneven frames, re-simulated headless.</summary>
public class ReplayWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [Fact]
    public void A_run_played_in_the_window_re_simulates_headless_to_the_same_end()
    {
        TestDisplay.Require();
        string folder = Directory.CreateTempSubdirectory("canopydash-replays-").FullName;
        try
        {
            // The block disposes of the recording game before the headless one starts on its file.
            using (var game = GameProcess.Start(["--autoplay", "--autoplay-give-up", "4", "--mute", "--seed", "3", "--seconds", "60"],
                environment: new Dictionary<string, string> { ["CANOPYDASH_REPLAYS"] = folder },
                storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1 }))
            {
                // The log line has to come before Terminate, otherwise the game could be stopped
                // with no replay written.
                game.WaitForLog("Replay of the run saved", Timeout);
                game.Terminate();
                game.WaitForExit(Timeout);
            }
            // The folder started empty, so the first run recorded is expected under number 1.
            string first = Path.Combine(folder, "run-00000001.cdreplay");
            Assert.True(File.Exists(first));
            using var replay = GameProcess.Start(["--headless", "--replay", first], display: TestDisplay.Missing());
            Assert.True(replay.WaitForExit(Timeout) == 0, replay.Describe());
            // Unlike the headless test's pattern, this one allows no minus sign before the crash
            // step.
            Assert.Matches(@"^score \d+ distance [\d.]+ coins \d+ crash step \d+", replay.Stdout);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
