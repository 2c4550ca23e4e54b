using CanopyDash.Engine.Diagnostics;

namespace CanopyDash.Game.Ads;

/// <summary>
/// Calls into an outside ad service. Whatever such a call throws is logged and dropped: the game
/// goes on without the ad, never stops for it.
/// </summary>
public static class AdCalls
{
    /// <summary>Runs the call; false (and one log line) when it failed.</summary>
    public static bool Try(Log log, string what, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Failed(log, what, e);
            return false;
        }
    }

    /// <summary>Asks the service; a failing question counts as "no".</summary>
    public static bool Ask(Log log, string what, Func<bool> question)
    {
        try { return question(); }
        catch (Exception e)
        {
            Failed(log, what, e);
            return false;
        }
    }

    private static void Failed(Log log, string what, Exception e) =>
        log.Warn($"Ads: {what} failed ({e.GetType().Name}: {e.Message}); the game goes on without it.");
}
