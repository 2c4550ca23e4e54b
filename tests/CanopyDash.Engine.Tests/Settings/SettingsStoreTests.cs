/*
 * Checks what a SettingsStore keeps, writes and reports, by opening several stores in turn on one
 * real file. Opening a second store stands for a restart: it sees only what the first one has put
 * on the disk. Stores from Open share the test's log, so Warnings adds up over all of them, while
 * Reopen gives a fresh log that shows what the next start alone would report. Most tests never
 * call Flush, and so also check that a change is saved as soon as it is made.
 */
using System.Text;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Settings;

public sealed class SettingsStoreTests : SettingsTestFolder
{
    /// <summary>
    /// The default 12345 differs from each stored value, so a lost key cannot pass for a saved one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_a_restart(int value)
    {
        Open().SetInt("score", value);
        Assert.Equal(value, Open().GetInt("score", 12345));
    }

    /// <summary>
    /// The cases hold line breaks, a NUL, text outside ASCII and text shaped like the file's own
    /// lines, which would break a line-based format if written as they are. The empty string must
    /// come back as a stored value, not as the default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("line one\nline two\r\nline three")]
    [InlineData("i fake 3\ns fake line")]
    [InlineData("end 0 00000000")]
    [InlineData("Ünïcødé 日本語 🌳🐒")]
    [InlineData("tab\tand\0nul")]
    public void Strings_survive_a_restart(string value)
    {
        Open().SetString("name", value);
        var reopened = Open();
        Assert.Equal(value, reopened.GetString("name", "default"));
        Assert.Equal(0, Warnings);
        Assert.Equal(SettingsFileStatus.Loaded, reopened.Status);
        Assert.False(reopened.HasKey("fake")); // stored text never turns into entries of its own
    }

    /// <summary>
    /// The scratch overwrites one key, adds one and deletes one, so dropping it has to undo all
    /// three kinds of change. Flush ends the scratch: totalPoints goes from 99 back to 10,
    /// highscore vanishes and characters returns.
    /// </summary>
    [Fact]
    public void A_scratch_is_read_back_never_written_and_then_dropped()
    {
        var store = Open();
        store.SetInt("totalPoints", 10);
        store.SetString("characters", "mine");
        store.BeginScratch();
        store.SetInt("totalPoints", 99);
        store.SetInt("highscore", 5);
        store.DeleteKey("characters");
        Assert.Equal(99, store.GetInt("totalPoints"));
        Assert.False(store.HasKey("characters"));
        Assert.Equal(10, Open().GetInt("totalPoints")); // nothing reached the file
        Assert.True(store.Flush()); // quitting inside a scratch keeps the real values
        Assert.False(store.InScratch);
        Assert.Equal(10, store.GetInt("totalPoints"));
        Assert.False(store.HasKey("highscore"));
        Assert.Equal("mine", store.GetString("characters"));
        store.SetInt("totalPoints", 11); // written again once the scratch is over
        Assert.Equal(11, Open().GetInt("totalPoints"));
    }

    /// <summary>
    /// Setting text under a key that held a number must replace the number. If both entries stayed
    /// in the file, the reopened store could find the wrong one.
    /// </summary>
    [Fact]
    public void A_key_keeps_one_kind_and_deletes_persist()
    {
        var store = Open();
        store.SetInt("k", 3);
        store.SetString("k", "now text");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        var reopened = Open();
        Assert.Equal("now text", reopened.GetString("k"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored_and_the_real_file_is_always_complete()
    {
        Open().SetInt("coins", 10);
        File.WriteAllText(TempPath, "canopydash-settings 2\ni coi"); // a write cut short

        var store = Open();
        Assert.Equal(10, store.GetInt("coins"));
        // This save needs the same temporary path, so it must cope with the leftover, and the path
        // must be free again afterwards.
        store.SetInt("coins", 11);

        Assert.False(File.Exists(TempPath));
        Assert.Equal(11, Open().GetInt("coins"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void Files_of_the_first_format_are_read_whole_and_rewritten_in_the_current_one()
    {
        // The first format stores text as Base64 of its UTF-8 bytes, so "Dog" stands in the file
        // as RG9n.
        string b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes("Dog"));
        File.WriteAllText(FilePath, $"canopydash-settings 1\ni highscore 7777\ni tutorial 1\ns characters {b64}\n");

        var store = Open();
        Assert.Equal(SettingsFileStatus.Loaded, store.Status);
        Assert.Equal((7777, 1, "Dog"), (store.GetInt("highscore"), store.GetInt("tutorial"), store.GetString("characters")));
        // Opening alone is not what is tested for the rewrite; this change causes a save, and the
        // save must carry over the three old values as well.
        store.SetInt("audio", 0);

        Assert.StartsWith("canopydash-settings 2\n", File.ReadAllText(FilePath));
        var reopened = Reopen(out var fresh);
        // The default of 9 for audio tells a stored 0 from a missing key.
        Assert.Equal((7777, 1, "Dog", 0), (reopened.GetInt("highscore"), reopened.GetInt("tutorial"), reopened.GetString("characters"), reopened.GetInt("audio", 9)));
        Assert.Equal(0, WarningsIn(fresh) + Warnings);
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_failed_write_is_retried_at_the_next_change_and_reported_until_one_succeeds()
    {
        var store = Open();
        store.SetInt("coins", 10);
        string before = File.ReadAllText(FilePath);
        // A folder standing at the temporary path makes creating a file there fail, for root as
        // well, which a file mode would not do.
        Directory.CreateDirectory(TempPath); // the temporary file cannot be created: a full disk, say

        store.SetInt("coins", 20);
        store.SetInt("coins", 30);

        // The old file must stay whole while memory moves on: the disk still holds 10 when the
        // store already answers 30.
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(30, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Flush());
        Assert.Equal(1, Warnings); // the first failure is reported, the retries are not

        Directory.Delete(TempPath); // space comes back
        store.SetInt("coins", 40);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(40, Reopen(out _).GetInt("coins"));
        Assert.Contains(log.Recent, l => l.Contains("saved to") && l.Contains("again"));
    }

    /// <summary>
    /// The obstacle is gone before Flush, but no further change is made, so Flush itself has to
    /// write the pending 500.
    /// </summary>
    [Fact]
    public void The_last_changes_are_written_when_the_game_ends_after_a_failed_write()
    {
        var store = Open();
        Directory.CreateDirectory(TempPath);
        store.SetInt("highscore", 500);
        Directory.Delete(TempPath);

        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(500, Reopen(out _).GetInt("highscore"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_store_working_in_memory_logs_once_and_reports_unsaved_changes()
    {
        // The parent of the settings path is a regular file, so neither the folder nor the file
        // can be made there. All three changes fail to save, yet only one warning may appear.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new SettingsStore(Path.Combine(blocker, "settings.txt"), log);

        store.SetInt("coins", 1);
        store.SetString("name", "x");
        store.SetInt("coins", 2);

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("x", store.GetString("name"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, Warnings);
    }

    /// <summary>
    /// The first read replaces the text by 0 in memory and logs it, so the second read finds a
    /// number and stays quiet.
    /// </summary>
    [Fact]
    public void A_text_value_under_a_numeric_key_reads_as_the_default_once_logged_and_is_mended_at_the_next_save()
    {
        string text = Convert.ToBase64String(Encoding.UTF8.GetBytes("lots"));
        File.WriteAllText(FilePath, $"canopydash-settings 1\ni coins 5\ns highscore {text}\n");

        var store = Open();
        Assert.Equal(0, store.GetInt("highscore"));
        Assert.Equal(0, store.GetInt("highscore"));
        Assert.Equal(1, Warnings);
        Assert.Contains("highscore", log.Recent[^1]);

        // No value was set since opening, so the file is mended only if the read itself counted as
        // a change to save.
        Assert.True(store.Flush());
        var reopened = Reopen(out var fresh);
        // The default of -1 would show up if the bad entry had only been removed; 0 proves that a
        // number was stored.
        Assert.Equal(0, reopened.GetInt("highscore", -1));
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Equal(0, WarningsIn(fresh));
    }

    /// <summary>
    /// GetIntAtLeast raises -50 to 0 in the store itself, not just in its answer, which is why the
    /// plain GetInt after it also gives 0.
    /// </summary>
    [Fact]
    public void A_value_below_its_least_reads_as_the_least_once_logged_and_is_mended_at_the_next_save()
    {
        File.WriteAllText(FilePath, "canopydash-settings 1\ni totalPoints -50\ni totalScore 3\n");

        var store = Open();
        Assert.Equal(0, store.GetIntAtLeast("totalPoints", 0));
        Assert.Equal(0, store.GetIntAtLeast("totalPoints", 0));
        Assert.Equal(0, store.GetInt("totalPoints"));
        Assert.Equal(1, Warnings);

        // Saving another key writes all the values, the raised totalPoints among them; the default
        // of -1 below tells a stored 0 from a missing one.
        store.SetInt("totalScore", 4); // any save mends it
        var reopened = Reopen(out var fresh);
        Assert.Equal(0, reopened.GetInt("totalPoints", -1));
        Assert.Equal(0, WarningsIn(fresh));
    }
}
