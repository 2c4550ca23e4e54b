using System.Diagnostics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>
/// A process killed (SIGKILL) at random points of its saves, again and again: after every kill the
/// file reads whole and nothing that a save had reported done is lost.
/// </summary>
public sealed class SettingsKillTests : SettingsTestFolder
{
    private const int Kills = 200;

    [Fact]
    public void Killing_the_saving_process_at_random_never_damages_the_file_nor_loses_a_committed_value()
    {
        var random = new RandomSource(20261225);
        int committed = 0, lastSeen = 0, lastMirror = 0, killedMidRun = 0;
        for (int kill = 1; kill <= Kills; kill++)
        {
            using var child = SettingsChild.Start("save-loop", FilePath);
            // Read all the child prints as it comes, so that it never waits on a full pipe instead of saving.
            using var firstRound = new ManualResetEventSlim();
            int printed = 0;
            child.OutputDataReceived += (_, e) =>
            {
                if (!int.TryParse(e.Data, out int n)) return;
                Volatile.Write(ref printed, n); // lines arrive in order, each higher than the last
                firstRound.Set();
            };
            child.BeginOutputReadLine();
            // Most kills land inside the save loop; some while the store is still being opened.
            bool early = kill % 5 == 0;
            if (!early && !firstRound.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken))
                Assert.Fail($"kill {kill}: the child never finished a round: {child.StandardError.ReadToEnd()}");
            Thread.Sleep(random.Range(0, early ? 150 : 25));
            child.Kill();
            child.WaitForExit();
            // Whatever it printed before it died was committed before it was printed.
            committed = Math.Max(committed, Volatile.Read(ref printed));
            if (child.ExitCode != 128 + 9)
                Assert.Fail($"kill {kill}: the child exited by itself with {child.ExitCode}: {child.StandardError.ReadToEnd()}");
            if (!early) killedMidRun++;

            log = new() { WriteToStandardError = false };
            var store = Open();
            Assert.True(store.Status is SettingsFileStatus.Loaded or SettingsFileStatus.New, $"kill {kill}: the file reads as {store.Status}: {string.Join(" | ", log.Recent)}");
            Assert.Equal(0, Warnings);
            int counter = store.GetInt("counter"), mirror = store.GetInt("mirror");
            string note = store.GetString("note");
            int noted = note.StartsWith("note ", StringComparison.Ordinal) ? int.Parse(note[5..]) : 0;
            // Each round saves the three values one after another: none may be behind the last committed
            // round, none ahead of the counter, and none may go back.
            foreach (var (name, value) in new[] { ("counter", counter), ("mirror", mirror), ("note", noted) })
            {
                Assert.True(value >= committed, $"kill {kill}: {name} {value} is behind the committed round {committed}");
                Assert.True(value <= counter, $"kill {kill}: {name} {value} is ahead of the counter {counter}");
            }
            Assert.True(counter >= lastSeen && mirror >= lastMirror, $"kill {kill}: counter {counter} or mirror {mirror} went back from {lastSeen} and {lastMirror}");
            lastMirror = mirror;
            lastSeen = counter;
        }
        Assert.Empty(AsideFiles());
        // Every run went on from the stored counter and committed at least one round before its kill.
        Assert.True(committed >= killedMidRun, $"only {committed} rounds were committed in {killedMidRun} runs killed mid-run");
        Assert.True(killedMidRun >= Kills * 3 / 4);
    }
}
