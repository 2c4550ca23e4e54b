using System.Reflection;
using System.Text.RegularExpressions;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Tutorial;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

/// <summary>
/// Every sentence the player reads, gathered from where the game defines it (the labels of the built
/// scenes, the game's string constants and tables, the tutorial's board and the formatted rewards),
/// checked against the proofread list below. A new sentence fails here until it is read and listed.
/// </summary>
public sealed partial class ShownTextsTests
{
    // Numbers are written as # so that one entry stands for every count.
    private static readonly HashSet<string> Approved = new(StringComparer.Ordinal)
    {
        // loading, menu, HUD, pause, death, tally, high score
        "Loading the jungle…", "Canopy Dash", "run the jungle road", "BEST", "COINS", "PLAY", "DAILY", "SHOP", "SOUND ON", "SOUND OFF", "MUTED",
        "Left/Right or A/D change lane    Up/W jump    Down/S roll    Esc pause    M sound",
        "to beat the best", "II", "Paused", "RESUME", "HOME", "get ready",
        "Caught!", "WATCH A VIDEO TO CONTINUE", "No video available", "NO THANKS",
        "Run total", "coins", "score", "total coins", "total score", "relaxed speed: no record", "New best!", "GO ON",
        "YES", "NO", "OK", "Are you sure you want to quit the game?",
        // replays
        "WATCH", "Rewinding to the crash…", "Slow motion: the last five seconds before the crash", "Press any key or click",
        "Replay    P pause    F fast forward", "Paused    P play    F fast forward", "Fast forward    P pause    F normal speed",
        "Replay of your best run", "Demo run",
        // options
        "OPTIONS", "Options", "Sound", "Music", "Effects", "Frame rate", "Reduced motion", "Relaxed speed", "Ghost", "High contrast", "ON", "OFF",
        "display rate", "unlimited", "{#} fps", "SOUND", "DISPLAY", "ACCESSIBILITY", "CONTROLS",
        "Window", "WINDOWED", "BORDERLESS", "FULLSCREEN", "Text size", "NORMAL", "LARGE",
        // controls
        "CONTROLS", "Controls", "Keys", "Left", "Right", "Jump", "Roll", "Kick", "Pause", "Hold to roll", "Jump tolerance", "none",
        "RESET TO DEFAULTS", "All keys are back to their defaults.", "Press the new key, or Escape to cancel.",
        "That key is already used for {#}.", "That key switches the sound; choose another.",
        "{#} or {#} change lane    {#} jump    {#} roll    {#} pause    M sound",
        // shop
        "BACK", "Buy", "Select", "Selected", "Characters", "Alex", "Dog", "Bolt", "Pip", "Mango", "Kiki", "Shelly", "Nova", "Raja", "Jade Guardian", "OWNED", "SELECTED", "Character #", "#X", "Not enough coins to buy this character.", "Do you want to buy this character?",
        // combat
        "COMBAT ZONE", "Click or Space to kick", "Great! You won # coins for beating # enemy.", "Great! You won # coins for beating # enemies.",
        // power-ups and the message board
        "You got # coins!", "Woo-hoo! You collected all the fruit!", "Boom! The bomb cleared the road.",
        // tutorial
        "Welcome to the tutorial!", "Let's learn some moves.",
        "Now swipe left or right to dodge obstacles.", "or press Left/Right or A/D",
        "Swipe down to roll under high obstacles.", "or press Down or S",
        "Swipe up to jump over low obstacles.", "or press Up or W",
        "Try again!", "NICE!", "GREAT!", "AWESOME!", "WOW! FANTASTIC!", "That's it! Now you're ready to play!",
        "drag, or press Left/Right or A/D", "drag, or press Down or S", "drag, or press Up or W", "or press {#}", "drag, or press {#}",
        // house ads
        "A", "T", "I", "G", "E", "R", // letter counter and letter tiles
        "AD", "AD  -  rewarded video", "Close", "Learn more", "NEW!", "Close in #", "Reward in #", "Reward earned!",
        "Canopy Dash  -  new runners wait for you in the Shop!",
        "New runners in the Shop!", "Power-ups on the road!", "Spell the animal!",
        "Collect coins on the jungle road and unlock new heroes to run with.",
        "The vacuum pulls every coin in. The bomb clears the road ahead.",
        "Pick up the letters of an animal's name for a big coin bonus.",
        "Open the Shop from the main menu to meet every runner.",
        "Run through a power-up to switch it on; it works for a few seconds.",
        "Each run hides another animal: watch the letters at the top.",
    };

    /// <summary>
    /// Constants of the game that hold words but never reach the screen (names of objects, states and
    /// flows, paths, log and error texts). Listed so that a new constant must be sorted into one list.
    /// </summary>
    private static readonly HashSet<string> NotShown = new(StringComparer.Ordinal)
    {
        "Game Flow", "Villains Flow", "UI Root", "Audio clip not found:", "Run ended: ",
        "Power-ups: the vacuum is on.", "Power-ups: the vacuum pulls coins in.", "Power-ups: the bomb ticks.",
        "Power-ups: the bomb exploded.", "Power-ups: the bomb cleared the road.",
        "Combat mode on", "Villain beaten", "Villain beaten in combat",
    };

    [Fact]
    public void Every_sentence_the_player_reads_is_approved()
    {
        var shown = Gather().Select(Normalise).Where(t => t.Any(char.IsLetter)).Distinct().ToList();
        var unapproved = shown.Where(t => !Approved.Contains(t) && !NotShown.Contains(t)).OrderBy(t => t, StringComparer.Ordinal).ToList();
        Assert.True(unapproved.Count == 0, "Not in the approved text:\n" + string.Join("\n", unapproved.Select(t => $"\"{t}\",")));
        // The gathering reaches every kind of source.
        Assert.Contains("Caught!", shown);
        Assert.Contains("Welcome to the tutorial!", shown);
        Assert.Contains("Great! You won # coins for beating # enemy.", shown);
        Assert.Contains("Reward in #", shown);
        Assert.Contains("Are you sure you want to quit the game?", shown);
    }

    [Fact]
    public void No_approved_sentence_has_a_space_before_its_punctuation()
    {
        foreach (var text in Approved)
            Assert.False(SpaceBeforePunctuation().IsMatch(text), $"\"{text}\" has a space before its punctuation.");
    }

    private static IEnumerable<string> Gather()
    {
        var main = new MainSceneFixture();
        foreach (var text in LabelTexts(main.Scene)) yield return text;
        var loading = new MainSceneFixture(throughLoadingScene: false);
        loading.Context.Scenes.Load(GameScenes.Loading);
        loading.Frame();
        foreach (var text in LabelTexts(loading.Context.Scenes.Active!)) yield return text;
        foreach (var text in TutorialController.ShownTexts()) yield return text;
        yield return CharacterObstacle.RewardMessage(10, 1);
        yield return CharacterObstacle.RewardMessage(30, 3);
        foreach (var text in GameStrings()) yield return text;
    }

    private static IEnumerable<string> LabelTexts(Scene scene)
    {
        var stack = new Stack<Transform>();
        foreach (var root in scene.Roots) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var c in t.GameObject.Components)
                if (c is Label label) yield return label.Text;
            foreach (var child in t.Children) stack.Push(child);
        }
    }

    /// <summary>Constant strings and static string tables of the game assembly that hold words with spaces.</summary>
    private static IEnumerable<string> GameStrings()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(UiKit).Assembly.GetTypes())
            foreach (var field in type.GetFields(all))
            {
                if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string s && LooksLikeWords(s)) yield return s;
                else if (field.IsInitOnly && field.FieldType == typeof(string[]) && field.GetValue(null) is string[] table)
                    foreach (var item in table)
                        if (LooksLikeWords(item)) yield return item;
            }
    }

    /// <summary>Names and keys are single tokens; what a player reads has spaces or ends a sentence.</summary>
    private static bool LooksLikeWords(string s) => s.Contains(' ') || s.EndsWith('!') || s.EndsWith('?') || s.EndsWith('.');

    private static string Normalise(string text) => Digits().Replace(Markup().Replace(text ?? "", ""), "#");

    [GeneratedRegex(@"\[[0-9A-Fa-f]{6}\]|\[-\]")]
    private static partial Regex Markup();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [GeneratedRegex(@" [!?.,;:]")]
    private static partial Regex SpaceBeforePunctuation();
}
