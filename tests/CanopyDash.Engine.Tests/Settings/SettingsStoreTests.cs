using System.Text;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("canopydash-settings-").FullName;
    private readonly Log log = new() { WriteToStandardError = false };
    private string FilePath => Path.Combine(folder, "settings.txt");
    private string TempPath => FilePath + ".tmp";

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private SettingsStore Open() => new(FilePath, log);

    private int Warnings => log.Recent.Count(l => l.StartsWith("[warn]"));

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

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("line one\nline two\r\nline three")]
    [InlineData("i fake 3\ns fake line")]
    [InlineData("Ünïcødé 日本語 🌳🐒")]
    [InlineData("tab\tand\0nul")]
    public void Strings_survive_a_restart(string value)
    {
        Open().SetString("name", value);
        var reopened = Open();
        Assert.Equal(value, reopened.GetString("name", "default"));
        Assert.Equal(0, Warnings);
        Assert.False(reopened.HasKey("fake")); // stored text never turns into entries of its own
    }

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
        Assert.Equal(-7, reopened.GetInt("k", -7));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored_and_the_real_file_is_always_complete()
    {
        Open().SetInt("coins", 10);
        File.WriteAllText(TempPath, "canopydash-settings 1\ni coi"); // a write cut short

        var store = Open();
        Assert.Equal(10, store.GetInt("coins"));
        store.SetInt("coins", 11);

        Assert.False(File.Exists(TempPath));
        Assert.Equal(11, Open().GetInt("coins"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_intact_and_the_value_in_memory()
    {
        var store = Open();
        store.SetInt("coins", 10);
        string before = File.ReadAllText(FilePath);
        Directory.CreateDirectory(TempPath); // the temporary file cannot be created

        store.SetInt("coins", 20);
        store.SetInt("coins", 30);

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(10, new SettingsStore(FilePath, new Log { WriteToStandardError = false }).GetInt("coins"));
        Assert.Equal(30, store.GetInt("coins"));
        Assert.False(store.IsPersistent);
        Assert.Equal(1, Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a settings file")]
    [InlineData("canopydash-settings 1\ni coins twelve\n")]
    [InlineData("canopydash-settings 1\ns name !!notbase64!!\n")]
    [InlineData("canopydash-settings 1\ni coins 1 extra\n")]
    public void A_corrupt_file_is_moved_aside_with_one_log_line_and_the_game_starts_on_defaults(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(5, store.GetInt("coins", 5));
        Assert.Equal(1, Warnings);
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.False(File.Exists(FilePath));

        store.SetInt("coins", 1);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void Invalid_utf8_inside_a_string_counts_as_corrupt()
    {
        string bad = Convert.ToBase64String(new byte[] { 0xC3, 0x28 });
        File.WriteAllText(FilePath, $"canopydash-settings 1\ns name {bad}\n", Encoding.ASCII);
        Assert.Equal("d", Open().GetString("name", "d"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_store_working_in_memory_and_logs_once()
    {
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new SettingsStore(Path.Combine(blocker, "settings.txt"), log);

        store.SetInt("coins", 1);
        store.SetString("name", "x");
        store.SetInt("coins", 2);

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("x", store.GetString("name"));
        Assert.False(store.IsPersistent);
        Assert.Equal(1, Warnings);
    }
}
