using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Soak;

/// <summary>
/// The autoplay bot fights: in a combat zone it steps into each villain's lane, stays there and kicks
/// in time, so the villains it meets are beaten, whatever the frame rate.
/// </summary>
public class AutoplayCombatTests
{
    internal sealed record Tally(int Zones, int ZonesWon, int Beaten, int Deaths);

    internal static Tally Play(int seed, float seconds, float frame)
    {
        var lines = new List<string>();
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1); // regular pieces from the start, and zones that pay
        var f = new MainSceneFixture(settings, configure: c => c.Random.Seed(seed));
        f.Context.Log.AddSink(lines.Add);
        var bot = f.Scene.Find("GameCore")!.GetComponent<AutoplayBot>()!;
        bot.active = true;
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) f.Context.Frame(frame);
        int zones = 0, won = 0, beaten = 0;
        foreach (var line in lines)
        {
            int at = line.IndexOf("Combat mode over: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                zones++;
                int n = int.Parse(line[(at + "Combat mode over: ".Length)..].Split(' ')[0]);
                if (n > 0) won++;
            }
            if (line.Contains("Villain beaten in combat")) beaten++;
        }
        return new Tally(zones, won, beaten, bot.deaths);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void The_bot_beats_villains_in_most_combat_zones_over_ten_minutes(int seed)
    {
        var t = Play(seed, 600f, 1f / 60f);
        Assert.True(t.Zones >= 8, $"only {t.Zones} combat zones in ten minutes");
        Assert.True(t.ZonesWon * 4 >= t.Zones * 3, $"villains beaten in {t.ZonesWon} of {t.Zones} zones");
        // Zones hold three villains: most of them fall.
        Assert.True(t.Beaten * 3 >= t.Zones * 3 * 2, $"{t.Beaten} villains beaten in {t.Zones} zones");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_bot_fights_at_other_frame_rates_too(int fps)
    {
        var t = Play(5, 300f, 1f / fps);
        Assert.True(t.Zones >= 4, $"only {t.Zones} combat zones in five minutes at {fps} fps");
        Assert.True(t.ZonesWon * 4 >= t.Zones * 3, $"{fps} fps: villains beaten in {t.ZonesWon} of {t.Zones} zones");
    }
}
