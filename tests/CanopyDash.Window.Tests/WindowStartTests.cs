using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Window start on an X server that no other client holds: such a server resets whenever its last
/// client leaves, so anything the game connects and disconnects before the window is up can make the
/// window library meet a resetting server.
/// </summary>
public class WindowStartTests
{
    private const int Starts = 20;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_window_opens_every_time_on_a_bare_X_server_under_load()
    {
        TestDisplay.RequireTool("Xvfb");
        using var server = BareXServer.Start();
        using var load = new CpuLoad(Environment.ProcessorCount);

        for (int start = 1; start <= Starts; start++)
        {
            using var game = GameProcess.Start(["--frames", "3", "--mute"], display: server.Display);
            int code = game.WaitForExit(Timeout);
            // 139 is the shell's SIGSEGV; a negative or >128 status means the process died of a signal.
            Assert.True(code == 0, $"Start {start} of {Starts} ended with exit code {code}.\n{game.Describe()}");
            Assert.Contains("Window open:", game.Log);
            Assert.True(server.IsRunning, $"The X server died during start {start}.");
        }
    }

    [Fact]
    public void An_X_server_without_OpenGL_ends_the_start_with_exit_1_and_a_clear_message()
    {
        TestDisplay.RequireTool("Xvfb");
        using var server = BareXServer.Start("-extension", "GLX");
        using var game = GameProcess.Start(["--frames", "3", "--mute"], display: server.Display);
        int code = game.WaitForExit(Timeout);
        Assert.True(code == 1, $"Exit code {code}, expected 1.\n{game.Describe()}");
        Assert.Contains($"the X server at DISPLAY={server.Display} offers no OpenGL", game.Stderr);
    }

    /// <summary>An Xvfb of its own on a free display: no window manager, no other client, default resets.</summary>
    private sealed class BareXServer : IDisposable
    {
        private readonly Process process;
        public string Display { get; }
        public bool IsRunning => !process.HasExited;

        private BareXServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public static BareXServer Start(params string[] extraArguments)
        {
            string display = TestDisplay.Missing();
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            foreach (var a in extraArguments) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var server = new BareXServer(p, display);
            // Ready when its socket exists; connecting to check would itself be a client that leaves.
            string socket = $"/tmp/.X11-unix/X{display.TrimStart(':')}";
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket))
            {
                if (p.HasExited || clock.Elapsed > TimeSpan.FromSeconds(30))
                {
                    server.Dispose();
                    throw new InvalidOperationException($"Xvfb {display} did not come up (socket {socket}).");
                }
                Thread.Sleep(20);
            }
            return server;
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); }
            catch (InvalidOperationException) { }
            process.WaitForExit();
            process.Dispose();
        }
    }

    /// <summary>Busy threads on every core for as long as it lives, as a loaded machine would be.</summary>
    private sealed class CpuLoad : IDisposable
    {
        private readonly Thread[] threads;
        private volatile bool stop;

        public CpuLoad(int threadCount)
        {
            threads = new Thread[threadCount];
            for (int i = 0; i < threadCount; i++)
            {
                threads[i] = new Thread(Spin) { IsBackground = true, Name = $"cpu-load-{i}" };
                threads[i].Start();
            }
        }

        private void Spin()
        {
            double x = 1;
            while (!stop) x = Math.Sqrt(x + 1);
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            stop = true;
            foreach (var t in threads) t.Join();
        }
    }
}
