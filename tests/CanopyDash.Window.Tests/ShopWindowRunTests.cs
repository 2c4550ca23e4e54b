using System.Text;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The shop and the score board in a real window: the board on the menu, the shop opened from the
/// menu, a character bought with stored coins, and the next run played with it. The screenshots stay
/// in the test output folder ("shop-shots") to be looked at.
/// </summary>
public class ShopWindowRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "shop-shots");

    [Fact]
    public void A_character_bought_in_the_shop_runs_the_next_run_and_the_board_shows_the_total()
    {
        TestDisplay.RequireTool("xdotool");
        Directory.CreateDirectory(Shots);
        string dir = Directory.CreateTempSubdirectory("canopydash-shop-").FullName;
        string settings = Path.Combine(dir, "settings.txt");
        // The robot costs 500 here; the balance stands for the coins of earlier runs.
        File.WriteAllText(settings,
            "canopydash-settings 1\ni firstStart 1\ni totalPoints 1500\ni totalScore 4096\ni highscore 777\n" +
            $"s characters {Convert.ToBase64String(Encoding.UTF8.GetBytes(StoredList(robotCost: 500)))}\n");

        // The menu: the board spells SCORE in yellow letter models to the right of the road.
        string menu = Run(settings, "menu", _ => { });
        Assert.True(PngImage.Load(menu).Count( 850, 335, 1030, 395, p => p.R > 140 && p.G > 120 && p.B < 100) > 300,
            "No yellow SCORE letters on the board.");

        // The shop: buy the robot with Yes.
        string shop = Run(settings, "shop", game =>
        {
            WindowInput.Click(330, 350); // SHOP
            game.WaitForLog("entered state \"Shop\"", Timeout);
            game.WaitForLog("Shop is on screen.", Timeout);
            WindowInput.Click(720, 570); // the robot's Buy
            game.WaitForLog("Dialog: shown, its buttons take clicks.", Timeout);
            WindowInput.Click(500, 430); // Yes
            game.WaitForLog("Dialog: hidden.", Timeout);
        });
        string stored = File.ReadAllText(settings);
        Assert.Contains("i totalPoints 1000", stored);
        var shot = PngImage.Load(shop);
        var selected = shot[618, 552]; // left of the caption
        Assert.True(Math.Abs(selected.R - 63) < 12 && Math.Abs(selected.G - 181) < 12 && Math.Abs(selected.B - 251) < 12,
            $"The robot's card does not show the Selected colour: {selected}.");
        // The robot's preview is drawn over its card: its grey steel shows where the card face is green.
        Assert.True(shot.Count(640, 300, 800, 500, IsSteel) > 400, "No robot preview on its card.");

        // The next start runs with the robot.
        string run = Run(settings, "run", game =>
        {
            WindowInput.Click(640, 350); // PLAY
            game.WaitForLog("entered state \"Game Loop\"", Timeout);
            game.WaitForLog("HUD is on screen.", Timeout);
        });
        Assert.True(PngImage.Load(run).Count(580, 420, 700, 600, IsSteel) > 400, "The runner is not the robot.");
    }

    private static bool IsSteel((byte R, byte G, byte B) p) =>
        p.B >= p.R + 6 && p.B > 90 && Math.Abs(p.R - p.G) < 25 && p.G < p.B + 10 && p.R < 230;

    /// <summary>Starts the game on the settings file, acts, quits, and returns the last frame's screenshot.</summary>
    private static string Run(string settings, string name, Action<GameProcess> act)
    {
        string shot = Path.Combine(Shots, name + ".png");
        File.Delete(shot);
        using var game = GameProcess.Start(["--settings", settings, "--log", "game.log", "--screenshot", shot], bare: true);
        game.WaitForLog("Main menu is on screen.", Timeout);
        act(game);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        Assert.True(File.Exists(shot), game.Describe());
        return shot;
    }

    /// <summary>
    /// The default character list with a price on the robot, written out in the stored format by hand
    /// (so this test also pins the format down): "CDCL", version 1, a 16-bit count, then per record
    /// seven named fields.
    /// </summary>
    private static string StoredList(int robotCost)
    {
        var b = new List<byte>();
        b.AddRange("CDCL"u8.ToArray());
        b.Add(1);
        b.Add(3);
        b.Add(0);
        void Name(string name, byte kind)
        {
            b.Add((byte)name.Length);
            b.AddRange(Encoding.ASCII.GetBytes(name));
            b.Add(kind);
        }
        void Text(string name, string value)
        {
            Name(name, 1);
            byte[] v = Encoding.UTF8.GetBytes(value);
            b.Add((byte)v.Length);
            b.Add((byte)(v.Length >> 8));
            b.AddRange(v);
        }
        void Record(string id, string display, int cost, bool unlocked, bool selected, string mesh, string idle)
        {
            b.Add(7);
            Text("ID", id);
            Text("name", display);
            Name("cost", 2);
            b.AddRange(BitConverter.GetBytes(cost));
            Name("unlocked", 3);
            b.Add(unlocked ? (byte)1 : (byte)0);
            Name("selected", 3);
            b.Add(selected ? (byte)1 : (byte)0);
            Text("meshName", mesh);
            Text("idleAnimName", idle);
        }
        Record("0", "Alex", 1000, true, false, "adventurer01", "idleLookAround");
        Record("1", "Character 1", robotCost, false, false, "Robot", "idleShy");
        Record("3", "Dog", 0, true, true, "asdas", "idleShy");
        return Convert.ToBase64String(b.ToArray());
    }
}
