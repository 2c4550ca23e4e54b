/*
 * Runs a replay store against a real temporary folder and checks which files survive a series of
 * saves, what loads back and how a bad file is reported. The tests write through the store's own
 * Save, or put bytes straight into the folder to stage damage or an interrupted save, then read
 * back with TryLoad, LoadGhost or a directory listing. Sample runs and ghosts come from the format
 * tests, told apart by their score. The folder and the log are shared by the helpers within one
 * test, and the error count is read from the log's recent lines.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Game.Replay;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>The replay folder: the last and the best run, a bounded history, refusals with one line.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    /// <summary>
    /// Nothing is created on disk here. xUnit makes a new instance of the class for each test case,
    /// so the GUID gives every case its own folder and no replay leaks from one into the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopydash-replays-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new() { WriteToStandardError = false };

    public void Dispose()
    {
        // The test of folder resolution never writes to the folder, and deleting a missing
        // directory would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private int Errors => log.Recent.Count(l => l.StartsWith("[error]", StringComparison.Ordinal));

    [Fact]
    public void It_keeps_the_last_and_the_best_run_and_no_more_files_than_its_limit()
    {
        // The limit of five is shared: the last run, the best run and three numbered ones. With
        // eight saves, the numbered files end at 6, 7 and 8, while the 900 of the second save
        // survives through the best file alone.
        var store = new ReplayStore(folder, log, maxFiles: 5);
        int[] scores = [300, 900, 100, 450, 200, 120, 80, 60];
        foreach (int score in scores) Assert.True(store.Save(ReplayFormatTests.Sample(score: score)));

        Assert.Equal(5, Directory.GetFiles(folder).Length);
        // A leftover temporary file would mean that a save did not finish its work.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // The newest three past runs remain, numbered on from the ones before.
        Assert.Equal(["run-00000006.cdreplay", "run-00000007.cdreplay", "run-00000008.cdreplay"], store.History().Select(Path.GetFileName));
        Assert.True(store.TryLoad(Path.Combine(folder, ReplayStore.LastFile), out var last));
        Assert.Equal(60, last!.Result.Score);
        Assert.True(store.TryLoad(Path.Combine(folder, ReplayStore.BestFile), out var best));
        Assert.Equal(900, best!.Result.Score);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Daily_bests_of_the_latest_two_days_are_kept_with_their_ghosts_within_the_limit()
    {
        // The seven runs cover four days, so the 22nd and 23rd must drop out. On the 25th the
        // scores come as 30, 60, 10: the 60 replaces the 30, and the later 10 must not replace the
        // 60. The best of all is the 90 of the 24th, so it is both a daily best and the overall
        // best.
        var store = new ReplayStore(folder, log, maxFiles: 6);
        (int Day, int Score)[] runs = [(20261222, 50), (20261223, 70), (20261223, 40), (20261224, 90), (20261225, 30), (20261225, 60), (20261225, 10)];
        foreach (var (day, score) in runs) Assert.True(store.Save(ReplayFormatTests.Sample(score: score, daily: day), GhostFormatTests.Sample(score)));

        Assert.Equal([ReplayStore.DailyFile(20261224), ReplayStore.DailyFile(20261225)], store.DailyBests().Select(Path.GetFileName));
        // The limit counts replays and not ghosts: six replay files remain, with three ghost files
        // beside them.
        Assert.Equal(6, Directory.GetFiles(folder, "*.cdreplay").Length);
        // Ghosts go with their replays: the best's, and each kept day's, which is that day's best run.
        Assert.Equal(["best.cdghost", "daily-20261224.cdghost", "daily-20261225.cdghost"], Directory.GetFiles(folder, "*.cdghost").Select(Path.GetFileName!).Order());
        var today = store.LoadGhost(ReplayStore.DailyFile(20261225), out string? problem);
        Assert.Null(problem);
        // Score, day and trail length are compared together, so a ghost taken from another run of
        // the same day would show.
        Assert.Equal((60, 20261225, GhostFormatTests.Sample(60).Count), (today!.Run.Result.Score, today.Run.DailyDay, today.Trail.Count));
        Assert.Equal(90, store.LoadGhost(ReplayStore.BestFile, out _)!.Run.Result.Score);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_ghost_kept_for_another_replay_is_refused_and_a_best_without_one_has_none()
    {
        var store = new ReplayStore(folder, log);
        // Having no ghost at all is an ordinary state: the result is null and so is the problem. A
        // problem text is for a ghost that exists but can't be used.
        Assert.Null(store.LoadGhost(ReplayStore.BestFile, out string? none));
        Assert.Null(none);
        store.Save(ReplayFormatTests.Sample(score: 900), GhostFormatTests.Sample());
        // Cut off after the ghost of a better run was written, before its replay.
        File.WriteAllBytes(Path.Combine(folder, ReplayStore.BestFile), ReplayFormat.Write(ReplayFormatTests.Sample(score: 950)));
        // The ghost on disk still belongs to the 900 run while the best file now holds 950, so the
        // pair doesn't match and the ghost must not be raced as if it did.
        Assert.Null(store.LoadGhost(ReplayStore.BestFile, out string? problem));
        Assert.Contains("belongs to another replay", problem);
        // A better run without a trail leaves no ghost behind for its replay.
        store.Save(ReplayFormatTests.Sample(score: 990));
        Assert.False(File.Exists(Path.Combine(folder, "best.cdghost")));
        Assert.Null(store.LoadGhost(ReplayStore.BestFile, out problem));
        Assert.Null(problem);
    }

    [Fact]
    public void A_damaged_best_run_is_replaced_by_the_next_run()
    {
        var store = new ReplayStore(folder, log);
        store.Save(ReplayFormatTests.Sample(score: 900));
        // A best file that can't be read must not block the place for good. It counts as no best
        // at all, so even a score of 10 takes over from the former 900.
        File.WriteAllText(Path.Combine(folder, ReplayStore.BestFile), "not a replay");
        store.Save(ReplayFormatTests.Sample(score: 10));
        Assert.True(store.TryLoad(Path.Combine(folder, ReplayStore.BestFile), out var best));
        Assert.Equal(10, best!.Result.Score);
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that writes the file at the given
    /// path, and a piece of the reason expected in the log. The missing case writes nothing, and
    /// the too long one is a single byte over the limit.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Refused() => new()
    {
        { "missing", _ => { }, "no such file" },
        // The checksum's last byte flipped: set to a fixed value it could already hold it.
        { "damaged", p => { var b = ReplayFormat.Write(ReplayFormatTests.Sample()); b[^1] ^= 0xFF; File.WriteAllBytes(p, b); }, "checksum" },
        { "another game version", p => File.WriteAllBytes(p, ReplayFormat.Write(new ReplayRun { GameVersion = "canopydash-sim-0", RandomAtStart = new(1, 1, 1, 1) })), "another version of the game (\"canopydash-sim-0\"" },
        { "too long", p => File.WriteAllBytes(p, new byte[ReplayFormat.MaxLength + 1]), "too long" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_played_is_refused_with_one_log_line(string what, Action<string> write, string reason)
    {
        // The rows write with File calls, which don't create directories, so the folder has to
        // exist before the write.
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "x.cdreplay");
        write(path);
        var store = new ReplayStore(folder, log);
        Assert.False(store.TryLoad(path, out var run), what);
        Assert.Null(run);
        // Exactly one line per refusal: a second error would fail here, and also in the Single
        // call below.
        Assert.Equal(1, Errors);
        Assert.Contains($"The replay {path} is refused: ", log.Recent.Single(l => l.StartsWith("[error]", StringComparison.Ordinal)));
        Assert.True(log.Contains(reason), what);
    }

    [Fact]
    public void The_folder_follows_the_command_line_then_the_override_then_xdg_data_home_then_the_home_folder()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when a case fails.
        string? oldOverride = Environment.GetEnvironmentVariable(ReplayStore.EnvironmentVariable);
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The cases read as command line, override, XDG_DATA_HOME and expected folder. A
            // command line folder gets "replays" appended and a relative one is made absolute,
            // while the override is used as it is. A blank command line value counts as none, and
            // a relative XDG_DATA_HOME is passed over for the home folder.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            (string? data, string? over, string? xdg, string expected)[] cases =
            [
                ("/run/own", folder, "/data", "/run/own/replays"),
                ("relative/own", null, null, Path.Combine(Path.GetFullPath("relative/own"), "replays")),
                (" ", folder, "/data", folder),
                (null, folder, "/data", folder),
                (null, null, "/data", "/data/canopydash/replays"),
                (null, null, "relative/data", Path.Combine(home, ".local/share/canopydash/replays")),
                (null, null, null, Path.Combine(home, ".local/share/canopydash/replays")),
            ];
            foreach (var (data, over, xdg, expected) in cases)
            {
                // A null value removes the variable, so a setting on the developer's machine can't
                // reach the cases that expect none.
                Environment.SetEnvironmentVariable(ReplayStore.EnvironmentVariable, over);
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
                Assert.Equal(expected, ReplayStore.ResolveFolder(data));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(ReplayStore.EnvironmentVariable, oldOverride);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
