using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>Waits on something the test can observe, with a timeout and a message naming what never came.</summary>
internal static class Waiting
{
    public static void Until(Func<bool> condition, TimeSpan timeout, string what, Func<string>? describe = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return;
            Thread.Sleep(50);
        }
        if (condition()) return;
        Assert.Fail($"{what} did not happen within {timeout.TotalSeconds:0} s.{(describe == null ? "" : "\n" + describe())}");
    }
}
