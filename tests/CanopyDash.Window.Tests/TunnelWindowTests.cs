using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// A stone tunnel in a real window: with the runner halfway through it, the picture shows the runner
/// where it stands, not the tunnel's roof or the inside of its stone.
/// </summary>
public class TunnelWindowTests
{
    private static readonly TimeSpan EventTimeout = TimeSpan.FromSeconds(180);

    /// <summary>
    /// The runner's warm colours (its skin, shirt and pack, lit or in the tunnel's shade), told apart from
    /// the road's beige, which has more green and blue to its red, and from the grey stone.
    /// </summary>
    private static bool Shirt((byte R, byte G, byte B) p) =>
        p.R > 120 && p.G < p.R * 0.80f && p.B < p.R * 0.47f;

    [Fact]
    public void Halfway_through_a_tunnel_the_runner_is_in_the_picture()
    {
        TestDisplay.Require();
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? "tunnel.png" : $"canopydash-{Guid.NewGuid():N}-tunnel.png");
        try
        {
            // With the tutorial done, seed 6 meets its first tunnel about 1100 units into the run.
            using var game = GameProcess.Start(["--play", "--autoplay", "--mute", "--seed", "6", "--screenshot", shot],
                storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            game.WaitForLog("Runner is halfway through a tunnel.", EventTimeout);
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 0, game.Describe());
            var image = PngImage.Load(shot);

            // The camera stays straight behind the runner: it stands in the middle of the picture,
            // somewhat below the centre. The band starts under the top boards: a message that comes while
            // the record counter is up rests below it, down to about 43% of the height.
            int x0 = image.Width * 44 / 100, x1 = image.Width * 56 / 100;
            int y0 = image.Height * 45 / 100, y1 = image.Height * 80 / 100;
            int shirt = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Shirt(image[x, y])) shirt++;
            // Beside it, at the same heights, are the tunnel's walls and road (the HUD lies above and below).
            int beside = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < image.Width; x++)
                    if ((x < x0 || x >= x1) && Shirt(image[x, y])) beside++;
            Assert.True(shirt > 150, $"The runner is not in view inside the tunnel: {shirt} runner-coloured pixels where it stands.\n{game.Describe()}");
            Assert.True(beside < shirt / 4, $"Runner-coloured pixels beside the runner ({beside}) rival those on it ({shirt}): the colour test is not telling the runner apart.");
        }
        finally
        {
            if (keep == null) File.Delete(shot);
        }
    }
}
