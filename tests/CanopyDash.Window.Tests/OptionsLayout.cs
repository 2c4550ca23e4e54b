namespace CanopyDash.Window.Tests;

/// <summary>
/// Where the options screen puts its tabs and rows, in interface units before the box's fit scale
/// (<see cref="ContentWidth"/>): the tabs share the row under the title evenly, as the screen lays
/// them out; the rows stack down from the first one, each control at the same x.
/// </summary>
internal static class OptionsLayout
{
    public static readonly string[] Tabs = ["Sound", "Display", "Accessibility", "Controls"];

    private const float BoxWidth = 820f;
    private const float TabMargin = 60f;
    private const float TabGap = 10f;
    private const float MaxTabWidth = 240f;

    /// <summary>The box with its margin, which a narrow window shrinks to fit.</summary>
    public const float ContentWidth = BoxWidth + 40f;

    public const float TabY = 218f;
    public const float TabHeight = 50f;
    public const float ControlX = 170f;
    /// <summary>From a stepper's value to its step buttons' centres.</summary>
    public const float StepOffset = 130f;

    public static float TabWidth => MathF.Min(MaxTabWidth, (BoxWidth - TabMargin - (Tabs.Length - 1) * TabGap) / Tabs.Length);

    public static float TabX(string tab)
    {
        int i = Array.IndexOf(Tabs, tab);
        if (i < 0) throw new ArgumentException($"No options tab \"{tab}\".", nameof(tab));
        int n = Tabs.Length;
        return -(n * TabWidth + (n - 1) * TabGap) * 0.5f + TabWidth * 0.5f + i * (TabWidth + TabGap);
    }

    /// <summary>A point on the tab's face clear of its caption (low in its left end), where its colour shows.</summary>
    public static (float X, float Y) TabFace(string tab) => (TabX(tab) - TabWidth * 0.5f + 14f, TabY - 15f);

    /// <summary>The centre line of a page's row, 0 the first.</summary>
    public static float RowY(int row) => 140f - 62f * row;
}
