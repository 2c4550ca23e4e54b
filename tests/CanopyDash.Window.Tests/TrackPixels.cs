namespace CanopyDash.Window.Tests;

/// <summary>
/// What the track's colours look like in a run screenshot, through the haze at the distances where
/// the tutorial's lessons picture their obstacles, and small measures over sets of pixels.
/// </summary>
internal static class TrackPixels
{
    // The road ahead of the runner where a lesson's obstacle stands as the lesson begins: between the
    // verges' flowers and above the runner's head.
    public const int LessonX0 = 470, LessonX1 = 810, LessonY0 = 250, LessonY1 = 415;

    // The runner's lit orange, which may stand anywhere in the frame when it jumps, has more green than red paint
    // and saturates its red, which gold never does.
    public static bool Red((byte R, byte G, byte B) p) => p.R > 130 && p.R - p.G > 45 && p.R - p.B > 50 && p.G < p.R * 0.68f;
    public static bool Violet((byte R, byte G, byte B) p) => p.B > 130 && p.B - p.R > 35 && p.B - p.G > 35;
    public static bool White((byte R, byte G, byte B) p) => p.R > 185 && p.B > 170 && Math.Abs(p.G - p.R) < 25;
    // Near-black seen through the haze at the lesson's distance.
    public static bool Dark((byte R, byte G, byte B) p) => p.R < 100 && p.G < 110 && p.B < 110 && Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 25;
    // Gold, also in the haze; the road's beige near the camera comes down to about (209, 175, 114).
    public static bool Coin((byte R, byte G, byte B) p) => p.R > 160 && p.R < 250 && p.G > 140 && p.B < 112 && p.R - p.B > 70;
    public static bool Straw((byte R, byte G, byte B) p) => p.R > 95 && p.R < 175 && p.R - p.B > 28 && p.G <= p.R - 4 && p.G > p.B + 10;

    /// <summary>The pixels of a window region that match.</summary>
    public static List<(int X, int Y)> Find(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var found = new List<(int, int)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image[x, y])) found.Add((x, y));
        return found;
    }

    public static (int X0, int Y0, int X1, int Y1) Box(List<(int X, int Y)> pixels) =>
        (pixels.Min(p => p.X), pixels.Min(p => p.Y), pixels.Max(p => p.X), pixels.Max(p => p.Y));

    public static (byte R, byte G, byte B) Mean(PngImage image, List<(int X, int Y)> pixels)
    {
        double r = 0, g = 0, b = 0;
        foreach (var (x, y) in pixels)
        {
            var p = image[x, y];
            r += p.R;
            g += p.G;
            b += p.B;
        }
        int n = Math.Max(pixels.Count, 1);
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>Coin pixels anywhere on the road (not the wooden decor beside it) below the boards, the runner (whose dog tag is gold) left out.</summary>
    public static List<(int X, int Y)> Coins(PngImage image)
    {
        var found = new List<(int, int)>();
        for (int y = 220; y < image.Height; y++)
            for (int x = 460; x < 820; x++)
                if (!(x > 560 && x < 720 && y > 400) && Coin(image[x, y])) found.Add((x, y));
        return found;
    }
}
