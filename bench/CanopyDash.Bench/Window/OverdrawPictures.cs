using CanopyDash.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Bench.Window;

/// <summary>
/// "--overdraw PATH": the current frame drawn again in the device's overdraw view, once with the depth
/// test (how often each pixel is written over) and once without (everything rasterised, hidden or not),
/// each saved as a grey picture and as a coloured one (black 0, blue 1, green 2, yellow 3, orange 4,
/// red 5–7, white 8 and more layers), with a count of the pixels per number of layers.
/// </summary>
public static class OverdrawPictures
{
    private static readonly Color[] Heat =
    {
        new(0, 0, 0, 255), new(40, 80, 220, 255), new(40, 180, 60, 255), new(230, 220, 40, 255), new(240, 140, 30, 255),
        new(220, 30, 30, 255), new(220, 30, 30, 255), new(220, 30, 30, 255), new(255, 255, 255, 255),
    };

    public static void Write(WindowHost host, string path)
    {
        var device = host.Device!;
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileNameWithoutExtension(path));
        device.OverdrawView = true;
        try
        {
            foreach (bool depthTest in new[] { true, false })
            {
                device.OverdrawDepthTest = depthTest;
                string grey = stem + (depthTest ? "-written.png" : "-rasterised.png");
                if (!host.Screenshot(grey)) { Console.WriteLine($"(the overdraw picture {grey} could not be written)"); continue; }
                Summarise(grey, depthTest ? "written (depth test on)" : "rasterised (depth test off)");
            }
        }
        finally { device.OverdrawView = false; }
    }

    private static unsafe void Summarise(string grey, string what)
    {
        Image image = RL.LoadImage(grey);
        Color* colours = RL.LoadImageColors(image);
        int n = image.Width * image.Height;
        var counts = new long[33];
        long layers = 0;
        for (int i = 0; i < n; i++)
        {
            int level = Math.Min(32, (colours[i].R + RaylibRenderDevice.OverdrawStep / 2) / RaylibRenderDevice.OverdrawStep);
            counts[level]++;
            layers += level;
            colours[i] = Heat[Math.Min(level, Heat.Length - 1)];
        }
        Image heat = RL.GenImageColor(image.Width, image.Height, Heat[0]);
        for (int i = 0; i < n; i++) RL.ImageDrawPixel(ref heat, i % image.Width, i / image.Width, colours[i]);
        string heatPath = Path.ChangeExtension(grey, null) + "-heat.png";
        RL.ExportImage(heat, heatPath);
        RL.UnloadImage(heat);
        RL.UnloadImageColors(colours);
        RL.UnloadImage(image);
        Console.WriteLine($"Overdraw, {what}: {layers / (double)n:0.00} layers per pixel; pixels by layers: " +
            string.Join(", ", Enumerable.Range(0, 33).Where(l => counts[l] > 0).Select(l => $"{l}: {100.0 * counts[l] / n:0.0}%")) + $" ({heatPath})");
    }
}
