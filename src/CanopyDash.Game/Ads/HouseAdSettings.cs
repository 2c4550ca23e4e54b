using System.Globalization;
using CanopyDash.Engine;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Ads;

/// <summary>
/// How the in-process house ads behave: the share of loads that fill, the share of showings that
/// break off as they open, how long a load takes and how long each kind of ad runs. The command line
/// wins over the settings store ("ads_fill", "ads_fail" in percent, "ads_delay_ms"), which wins over
/// the defaults; tests set every value to drive one path.
/// </summary>
public sealed class HouseAdSettings
{
    public int FillPercent { get; set; } = 100;
    public int FailPercent { get; set; }
    public float LoadDelay { get; set; } = 0.5f;
    public float InitializeDelay { get; set; } = 0.5f;
    public float InterstitialSeconds { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Ads close themselves once their countdown is over (the autoplay bot runs unattended).</summary>
    public bool AutoClose { get; set; }
    public int Seed { get; set; } = 7;

    public static HouseAdSettings From(SettingsStore settings, AppOptions? options)
    {
        var s = new HouseAdSettings
        {
            FillPercent = Percent(options?.AdsFill ?? settings.GetInt("ads_fill", 100)),
            FailPercent = Percent(options?.AdsFail ?? settings.GetInt("ads_fail", 0)),
            AutoClose = options?.Autoplay ?? false,
            Seed = options?.Seed ?? 7,
        };
        float delay = options?.AdsDelay is double d ? (float)d : settings.GetInt("ads_delay_ms", 500) / 1000f;
        s.LoadDelay = Math.Clamp(delay, 0f, 60f);
        s.InitializeDelay = s.LoadDelay;
        return s;
    }

    private static int Percent(int value) => Math.Clamp(value, 0, 100);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fill {FillPercent}%, failure {FailPercent}%, load {LoadDelay:0.##} s, auto close {(AutoClose ? "on" : "off")}");
}
