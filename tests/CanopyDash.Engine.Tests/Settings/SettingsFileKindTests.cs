/*
 * Runs a real SettingsStore against links, file modes and special files, which only the Linux file
 * system can supply. The tests share a pattern: put something at FilePath, open a store on it,
 * change a value, then check both the store's own report (status, warnings, unsaved changes) and
 * what lies on the disk afterwards. Folder, log and the helpers for opening come from the base
 * class. The two libc imports fill gaps in the file API: making a FIFO and learning whether the
 * tests run as root.
 */
using System.Runtime.InteropServices;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>Links, modes and files that are no regular file, on the real file system.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class SettingsFileKindTests : SettingsTestFolder
{
    /// <summary>
    /// Kept as exact text because two tests compare the whole file with it afterwards, so even a
    /// rewrite holding the same values would fail them.
    /// </summary>
    private const string Content = "canopydash-settings 1\ni highscore 7777\n";

    /// <summary>
    /// Returns 0 on success, which the caller asserts, so a FIFO that could not be made fails the
    /// test at once.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUserId();

    /// <summary>
    /// With one link, settings.txt points straight at the target; with two, it points at hop1,
    /// which points at the target. The second case fails a store that follows only the first link
    /// and then replaces hop1 by a file.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Saving_through_a_link_writes_its_target_and_keeps_the_link(int links)
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(folder, "elsewhere")).FullName;
        string target = Path.Combine(elsewhere, "real-settings.txt");
        File.WriteAllText(target, Content);
        string next = target;
        for (int i = 1; i < links; i++)
        {
            string hop = Path.Combine(elsewhere, $"hop{i}");
            File.CreateSymbolicLink(hop, next);
            next = hop;
        }
        File.CreateSymbolicLink(FilePath, next);

        var store = Open();
        Assert.Equal(7777, store.GetInt("highscore"));
        store.SetInt("highscore", 8000);

        // LinkTarget gives only the next hop, not the end of the chain, so it is compared with
        // next and not with target.
        Assert.Equal(next, new FileInfo(FilePath).LinkTarget);
        Assert.Contains("i highscore 8000", File.ReadAllText(target));
        Assert.Equal(8000, Reopen(out _).GetInt("highscore"));
        // GetFiles does not descend into subfolders, so the link's folder and the target's folder
        // are each searched for leftovers.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp").Concat(Directory.GetFiles(elsewhere, "*.tmp")));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_dangling_link_cannot_be_read_and_is_left_as_it_is()
    {
        // The folder "unmounted" is never created, so the link leads nowhere. The store must not
        // take this for a first start and put a new file where the link is.
        string missing = Path.Combine(folder, "unmounted", "settings.txt");
        File.CreateSymbolicLink(FilePath, missing);

        var store = Open();
        store.SetInt("highscore", 5);

        Assert.Equal(SettingsFileStatus.Unreadable, store.Status);
        Assert.Equal(5, store.GetInt("highscore"));
        Assert.Equal(missing, new FileInfo(FilePath).LinkTarget);
        Assert.False(File.Exists(missing));
        Assert.Empty(AsideFiles());
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, Warnings);
    }

    /// <summary>
    /// On Linux a file's own mode does not stop a rename over it, so the test compares content and
    /// mode as well as the status. Two changes are made to show that the one warning is not
    /// repeated.
    /// </summary>
    [Fact]
    public void A_write_protected_file_is_read_then_left_alone_with_changes_in_memory()
    {
        File.WriteAllText(FilePath, Content);
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead);

        var store = Open();
        store.SetInt("highscore", 9000);
        store.SetInt("coins", 3);

        Assert.Equal(SettingsFileStatus.ReadOnly, store.Status);
        Assert.Equal(9000, store.GetInt("highscore"));
        Assert.Equal(Content, File.ReadAllText(FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(FilePath));
        Assert.False(store.HasUnsavedChanges); // the user's choice, not a failure
        Assert.Equal(1, Warnings);
    }

    /// <summary>
    /// The first save creates the file while it is still writable, and only then is the mode
    /// changed. The second save therefore has to notice the new mode itself, since nothing was
    /// wrong at opening.
    /// </summary>
    [Fact]
    public void A_file_that_becomes_write_protected_while_the_game_runs_is_left_alone_from_then_on()
    {
        var store = Open();
        store.SetInt("highscore", 1);
        string written = File.ReadAllText(FilePath);
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead);

        store.SetInt("highscore", 2);

        Assert.Equal(written, File.ReadAllText(FilePath));
        Assert.Equal(SettingsFileStatus.ReadOnly, store.Status);
        Assert.Equal(1, Warnings);
    }

    public static TheoryData<string> NotRegularFiles() => new() { "fifo", "folder", "/dev/zero" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task What_is_no_regular_file_is_refused_unread_and_left_in_place(string kind)
    {
        string path = FilePath;
        switch (kind)
        {
            // C# has no octal literals; 0x1B6 is octal 666, read and write for everyone before the
            // umask is applied.
            case "fifo": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: path = kind; break;
        }

        // A FIFO with no writer would block an ordinary open for ever.
        var opening = Task.Run(() => new SettingsStore(path, log), TestContext.Current.CancellationToken);
        // Racing the open against a delay turns a hang into a failed assertion after 20 seconds
        // instead of a test run that never ends.
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        Assert.True(first == opening, $"Opening a {kind} did not return.");
        // The task has already finished here; awaiting it hands over the store or rethrows what
        // its constructor threw.
        var store = await opening;

        Assert.Equal(SettingsFileStatus.Unreadable, store.Status);
        Assert.False(store.HasKey("highscore"));
        Assert.Equal(1, Warnings);
        Assert.Empty(AsideFiles());
        Assert.True(store.Flush()); // nothing changed, nothing written
        if (kind == "fifo") Assert.True((File.GetAttributes(path) & FileAttributes.Directory) == 0 && new FileInfo(path).Exists);
        if (kind == "folder") Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_in_place_and_the_game_runs_in_memory()
    {
        File.WriteAllText(FilePath, Content);
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        // Mode bits do not bind root, so the direct check only means something for an ordinary
        // user.
        if (EffectiveUserId() != 0)
        {
            var store = Open();
            store.SetInt("counter", 999);
            Assert.Equal(SettingsFileStatus.Unreadable, store.Status);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(1, Warnings);
        }
        else
        {
            // Root reads any file whatever its mode: drop the capability that allows it for a child process.
            if (!File.Exists("/usr/bin/setpriv")) Assert.Skip("Running as root without setpriv: no way to deny a read here.");
            using var child = SettingsChild.Start("show", FilePath, "/usr/bin/setpriv", "--bounding-set=-dac_override,-dac_read_search");
            string output = child.StandardOutput.ReadToEnd();
            string errors = child.StandardError.ReadToEnd();
            // ExitCode can be read only once the process has exited, so the wait comes first.
            Assert.True(child.WaitForExit(60_000));
            Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}\n{output}\n{errors}");
            Assert.Contains("status Unreadable", output);
            Assert.Contains("counter -1", output);
            Assert.Contains("unsaved True", output);
            Assert.Contains("Permission denied", errors);
        }
        // The mode is given back so that the test itself can read the file and compare it.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Content, File.ReadAllText(FilePath));
        Assert.Empty(AsideFiles());
    }
}
