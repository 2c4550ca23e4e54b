/*
 * Feeds SettingsStore files that are wrong in some way and checks what it reports and what
 * survives. The tests write bytes to FilePath, open a store, then compare its status, its values,
 * the warning count and the copy set aside at QuarantinedPath. Except where detection alone
 * matters, they go on to save and reopen, to see that the store has recovered. Corrupt is expected
 * where no settings can be taken from the file, Damaged where its header was still recognised.
 */
using System.Text;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>Files that are damaged, cut short or no settings file at all: what the store keeps, logs and sets aside.</summary>
public sealed class SettingsFileDamageTests : SettingsTestFolder
{
    /// <summary>
    /// Text values in the hand-written files are Base64 of their UTF-8 bytes, so an s line needs
    /// this form to read back as Dog.
    /// </summary>
    private static readonly string Dog = Convert.ToBase64String(Encoding.UTF8.GetBytes("Dog"));

    /// <summary>Writes a sample through the store itself, so the bytes are the current format.</summary>
    private byte[] WriteSample()
    {
        var store = Open();
        store.SetInt("firstStart", 1);
        store.SetInt("highscore", 7777);
        store.SetInt("totalPoints", 1234);
        store.SetInt("tutorial", 1);
        store.SetString("characters", "AAECAwQFBgc=");
        store.SetString("name", "Ünïcødé");
        // Read without a Flush, so it counts on the setters having already put their values on
        // disk.
        return File.ReadAllBytes(FilePath);
    }

    private static readonly Dictionary<string, object> Sample = new()
    {
        ["firstStart"] = 1, ["highscore"] = 7777, ["totalPoints"] = 1234, ["tutorial"] = 1,
        ["characters"] = "AAECAwQFBgc=", ["name"] = "Ünïcødé",
    };

    /// <summary>
    /// The sample's type picks the getter, and a missing key comes back as null so that lost can be
    /// told from changed.
    /// </summary>
    private static object? Read(SettingsStore store, string key, object sample) =>
        !store.HasKey(key) ? null : sample is int ? store.GetInt(key) : store.GetString(key);

    [Theory]
    [InlineData("")]
    [InlineData("not a settings file")]
    [InlineData("canopydash-settings 9\ni coins 1\n")]
    [InlineData("canopydash-settings 2")] // the header line itself cut short
    public void A_file_that_is_no_settings_file_is_kept_aside_and_the_game_starts_on_defaults(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(SettingsFileStatus.Corrupt, store.Status);
        // The version 9 case does hold coins 1; getting the default 5 shows that nothing is taken
        // from an unknown version.
        Assert.Equal(5, store.GetInt("coins", 5));
        Assert.Equal(1, Warnings);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));

        store.SetInt("coins", 1);
        Assert.Equal(1, Reopen(out _).GetInt("coins"));
    }

    public static TheoryData<string, string, string[], string> BrokenAfterValidLines() => new()
    {
        // what, file, the keys that must survive (key=value), the line the log names
        { "a bad number in the middle", $"canopydash-settings 1\ni highscore 7777\ni totalPoints twelve\ni tutorial 1\ns characters {Dog}\n",
            new[] { "highscore=7777", "tutorial=1", "characters=Dog" }, "line 3" },
        { "a bad text at the end", "canopydash-settings 1\ni highscore 7777\ni tutorial 1\ns characters !!notbase64!!\n",
            new[] { "highscore=7777", "tutorial=1" }, "line 4" },
        { "a malformed line", "canopydash-settings 1\ni highscore 7777\ni tutorial 1 extra\ni audio 0\n",
            new[] { "highscore=7777", "audio=0" }, "line 3" },
        { "a last line cut in its number", "canopydash-settings 1\ni tutorial 1\ni highscore 77",
            new[] { "tutorial=1" }, "line 3" },
        { "a last line cut in its key", $"canopydash-settings 1\ni highscore 7777\ns characters {Dog}\ni totalPo",
            new[] { "highscore=7777", "characters=Dog" }, "line 4" },
        { "a current file cut before its end line", "canopydash-settings 2\ni highscore 7777\ni tutorial 1\n",
            new[] { "highscore=7777", "tutorial=1" }, "end line" },
    };

    [Theory]
    [MemberData(nameof(BrokenAfterValidLines))]
    public void A_file_broken_after_valid_lines_keeps_exactly_the_good_values_and_its_original_aside(string what, string content, string[] kept, string named)
    {
        File.WriteAllText(FilePath, content);
        var expected = kept.Select(k => k.Split('=')).ToDictionary(p => p[0], p => p[1]);
        string[] keys = { "highscore", "totalPoints", "tutorial", "audio", "characters" };

        var store = Open();

        Assert.True(store.Status == SettingsFileStatus.Damaged, what);
        Assert.Equal(expected, Holdings(store, keys));
        Assert.Equal(1, Warnings);
        Assert.Contains(named, log.Recent.Single(l => l.StartsWith("[warn]")));
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.Equal(content, File.ReadAllText(FilePath)); // replaced only by the first save

        store.SetInt("rate_peak", 16);

        var reopened = Reopen(out var fresh);
        Assert.Equal(SettingsFileStatus.Loaded, reopened.Status);
        expected["rate_peak"] = "16";
        Assert.Equal(expected, Holdings(reopened, keys.Append("rate_peak").ToArray()));
        Assert.Equal(0, WarningsIn(fresh));
        Assert.Single(AsideFiles());
    }

    private static Dictionary<string, string> Holdings(SettingsStore store, string[] keys)
    {
        var held = new Dictionary<string, string>();
        foreach (var key in keys)
        {
            if (!store.HasKey(key)) continue;
            // GetString falls back to its default for a number, and \0 serves as a default that no
            // test value equals; when it comes back, the key is read with GetInt.
            string text = store.GetString(key, "\0");
            held[key] = text != "\0" ? text : store.GetInt(key).ToString();
        }
        return held;
    }

    [Fact]
    public void A_file_cut_at_any_byte_is_seen_as_cut_and_never_yields_a_changed_value()
    {
        byte[] whole = WriteSample();
        // Covers lengths from 0 to one byte short of the whole; the uncut file is checked after
        // the loop as the control.
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(FilePath, whole.AsSpan(0, length).ToArray());
            // Leftovers from the previous length would blur this round, so the set-aside files go
            // and a new log restarts the warning count.
            foreach (var aside in AsideFiles()) File.Delete(aside);
            log = new() { WriteToStandardError = false };

            var store = Open();

            Assert.True(store.Status is SettingsFileStatus.Damaged or SettingsFileStatus.Corrupt, $"cut at {length} of {whole.Length}: read as {store.Status}");
            Assert.True(Warnings == 1, $"cut at {length}: {Warnings} warnings");
            Assert.Equal(whole.AsSpan(0, length).ToArray(), File.ReadAllBytes(store.QuarantinedPath!));
            foreach (var (key, value) in Sample)
            {
                object? read = Read(store, key, value);
                // A missing key is acceptable, a different value is not: 7777 cut to 77 must read
                // as null rather than 77.
                Assert.True(read == null || read.Equals(value), $"cut at {length}: {key} read as {read}, stored {value}");
            }
            // The good values are written back whole at the end of the game.
            var kept = Sample.Keys.Where(store.HasKey).ToList();
            // No value was set since opening, yet the flush must write: even at length 0, where
            // nothing survives, the file has to load as valid afterwards.
            Assert.True(store.Flush());
            var reopened = Reopen(out var fresh);
            Assert.Equal(SettingsFileStatus.Loaded, reopened.Status);
            Assert.Equal(kept, Sample.Keys.Where(reopened.HasKey).ToList());
            Assert.Equal(0, WarningsIn(fresh));
        }
        File.WriteAllBytes(FilePath, whole);
        var full = Open();
        Assert.Equal(SettingsFileStatus.Loaded, full.Status);
        foreach (var (key, value) in Sample) Assert.Equal(value, Read(full, key, value));
    }

    /// <summary>
    /// These edits leave lines that parse on their own, so the store has to notice the change in
    /// the contents as a whole.
    /// </summary>
    [Theory]
    [InlineData("i highscore 7777", "i highscore 7177")] // a changed digit still parses
    [InlineData("i tutorial 1\n", "i tutorial 1\ni tutorial 0\n")] // an added line
    [InlineData("i totalPoints 1234\n", "")] // a lost line
    public void A_current_file_whose_contents_changed_is_seen_as_damaged_and_kept_aside(string from, string to)
    {
        string text = Encoding.UTF8.GetString(WriteSample());
        // Guards the Replace below: if the sample no longer held this text, the file would stay
        // intact and the test would prove nothing.
        Assert.Contains(from, text);
        File.WriteAllText(FilePath, text.Replace(from, to));

        var store = Open();

        Assert.Equal(SettingsFileStatus.Damaged, store.Status);
        Assert.Equal(1, Warnings);
        Assert.NotNull(store.QuarantinedPath);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_set_aside_unread()
    {
        using (var fs = new FileStream(FilePath, FileMode.CreateNew))
        {
            // A valid header and value come first, so the later check that coins is absent shows
            // that not even the start of an oversized file is used.
            fs.Write("canopydash-settings 2\ni coins 5\n"u8);
            fs.SetLength(SettingsStore.MaxFileBytes + 1L);
        }

        var store = Open();

        Assert.Equal(SettingsFileStatus.Corrupt, store.Status);
        Assert.False(store.HasKey("coins"));
        Assert.Equal(1, Warnings);
        Assert.Equal(SettingsStore.MaxFileBytes + 1L, new FileInfo(store.QuarantinedPath!).Length);
        store.SetInt("coins", 2);
        Assert.Equal(2, Reopen(out _).GetInt("coins"));
    }
}
