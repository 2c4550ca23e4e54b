/*
 * Has eight threads write to one log together and checks that no line is lost, repeated or seen by
 * the sink in another order.
 */
using CanopyDash.Engine.Diagnostics;
using Xunit;

namespace CanopyDash.Engine.Tests.Diagnostics;

/// <summary>While the window and the sound device open side by side, native callbacks log from a worker.</summary>
public class LogThreadTests
{
    [Fact]
    public void Lines_written_from_several_threads_at_once_are_all_kept_whole()
    {
        var log = new Log { WriteToStandardError = false };
        // A plain list is not thread-safe, so this relies on the log calling its sinks one at a
        // time.
        var seen = new List<string>();
        log.AddSink(seen.Add);
        const int threads = 8, lines = 200;
        // Releases the threads together so that their writes overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < lines; i++) log.Info($"thread {t} line {i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(threads * lines, log.Recent.Count);
        Assert.Equal(threads * lines, log.Recent.Distinct().Count());
        Assert.Equal(log.Recent, seen);
    }
}
