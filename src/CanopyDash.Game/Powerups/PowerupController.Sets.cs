/*
 * Runs the run's two collecting goals, a word to spell letter by letter and a number of fruits to
 * gather. assignNewWord and assignNewFruits draw a goal, zero its count and prepare its texts;
 * initWords must have filled the list first, or the word is empty and letter pickups are ignored.
 * Each pickup then enters through doLetterCollected or doFruitCollected, which counts it, updates
 * the label and either re-dresses the pooled pickups for the next one or closes the goal. Closing
 * sets a completed flag, clears the remaining pickups of that kind and queues messages and points.
 */
using System.Globalization;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Powerups;

public sealed partial class PowerupController
{
    public const string WordReward = "You got 500 coins!";
    // Log lines of the completed words and fruit sets, made once each.
    [NonSerialized] private readonly Dictionary<string, string> wordCompleteLines = new(StringComparer.Ordinal);
    private static readonly CountedTexts fruitSetLines = new(n => "Power-ups: the fruit set of " + n.ToString(CultureInfo.InvariantCulture) + " is complete.");
    public const string FruitSetMessage = "Woo-hoo! You collected all the fruit!";
    public const string FruitReward = "You got 500 coins!";
    /// <summary>
    /// Both ends can be drawn: a set holds 4 to 8 fruits.
    /// </summary>
    private const int MinFruitSet = 4, MaxFruitSet = 8;
    /// <summary>
    /// Paid for a word and for a fruit set alike, in 20 steps of 25 points. The reward messages
    /// spell the amount out separately, so a change here needs one there too.
    /// </summary>
    public const int SetRewardPoints = 500;

    // Board and count texts of the run's word and fruit set, made once when they are drawn so that a
    // pickup builds no string.
    [NonSerialized] private string[] letterBoardTexts = Array.Empty<string>();
    /// <summary>
    /// Indexed by the number collected, from none to the full set, hence one entry more than the
    /// set has items.
    /// </summary>
    [NonSerialized] private string[] letterCountTexts = Array.Empty<string>();
    [NonSerialized] private string[] fruitCountTexts = Array.Empty<string>();
    /// <summary>
    /// The word the tables were built from, compared by reference; a mismatch makes the refresh
    /// methods rebuild them.
    /// </summary>
    [NonSerialized] private string? preparedWord;
    /// <summary>
    /// Starts at -1, which no drawn count equals, so the first label refresh builds the texts if
    /// nothing has yet.
    /// </summary>
    [NonSerialized] private int preparedFruits = -1;
    /// <summary>The icon of the letter count: the letter the word needs next.</summary>
    [NonSerialized] private Label? lblNextLetter;
    private static readonly string[] CapitalLetters = Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).ToArray();

    /// <summary>
    /// Clears first, so that calling it again doesn't list words twice.
    /// </summary>
    public void initWords()
    {
        words.Clear();
        words.AddRange(new[]
        {
            "Zebra", "Snake", "Spider", "Jungle", "Parrot", "Monkey", "Bee", "Lion",
            "Tiger", "Duck", "Frog", "Owl", "Bear", "Rabbit", "Racoon",
        });
    }

    /// <summary>
    /// The count goes back to zero before the refreshes, which read it to pick the next letter and
    /// the label text. wordCompleted is not touched here, and letter pickups are ignored while it
    /// is set.
    /// </summary>
    public void assignNewWord()
    {
        activeWord = words.Count > 0 ? words[Random.Range(0, words.Count)] : "";
        collectedWord = 0;
        PrepareWordTexts();
        refreshLetterPowerups();
        refreshCollectedLetterLabel();
    }

    public void assignNewFruits()
    {
        // The upper bound is exclusive, as in the word draw above, so the + 1 lets 8 come up.
        activeFruits = Random.Range(MinFruitSet, MaxFruitSet + 1);
        collectedFruits = 0;
        PrepareFruitLabels();
        refreshCollectedFruitsLabel();
    }

    /// <summary>The board text for a word with so many letters collected: the collected part red.</summary>
    public static string LetterBoardText(string word, int collected) =>
        ("[FF0000]" + word.Insert(Math.Clamp(collected, 0, word.Length), "[-]")).ToUpperInvariant();

    /// <summary>The step cue's pitch: it climbs towards 1.5 as the set fills.</summary>
    public static float StepPitch(int setSize, int collected) =>
        setSize <= 0 ? 1f : 100 / setSize * collected * 0.005f + 1f;

    private void PrepareWordTexts()
    {
        string word = activeWord ?? "";
        // Stores activeWord itself rather than the empty substitute, so that a null word also
        // counts as prepared.
        preparedWord = activeWord;
        letterBoardTexts = new string[word.Length + 1];
        letterCountTexts = new string[word.Length + 1];
        for (int i = 0; i <= word.Length; i++)
        {
            // For "Bee" with one letter collected this gives "[FF0000]B[-]EE", and the count text
            // below gives "1/3".
            letterBoardTexts[i] = LetterBoardText(word, i);
            letterCountTexts[i] = CountText(i, word.Length);
        }
    }

    private void PrepareFruitLabels()
    {
        preparedFruits = activeFruits;
        // The Max keeps a negative count from asking for an array of negative size.
        fruitCountTexts = new string[Math.Max(activeFruits, 0) + 1];
        for (int i = 0; i < fruitCountTexts.Length; i++)
            fruitCountTexts[i] = CountText(i, activeFruits);
    }

    private static string CountText(int collected, int total) =>
        collected.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null for a count outside the table; callers then build the text on the spot.
    /// </summary>
    private static string? Cached(string[] texts, int index) => index >= 0 && index < texts.Length ? texts[index] : null;

    /// <summary>Every letter pickup, on the road or parked, shows the letter the word needs next.</summary>
    public void refreshLetterPowerups()
    {
        if (string.IsNullOrEmpty(activeWord) || trackGenerator == null) return;
        // A complete word has no next letter, and indexing it below would throw.
        if (collectedWord < 0 || collectedWord >= activeWord.Length) return;
        char next = char.ToLowerInvariant(activeWord[collectedWord]);
        var pool = trackGenerator.trackObjectPool;
        for (int i = 0; i < pool.Count; i++)
        {
            var record = pool[i].GetComponent<TrackObject>();
            if (record == null || record.ID != "letter") continue;
            var letters = pool[i].Transform.Find("letters");
            if (letters == null) continue;
            for (int c = 0; c < letters.ChildCount; c++)
            {
                var child = letters.GetChild(c).GameObject;
                string name = child.Name;
                // Exactly the children named with the wanted letter stay on, in either case;
                // longer names are switched off.
                child.SetActive(name.Length == 1 && char.ToLowerInvariant(name[0]) == next);
            }
        }
    }

    public void refreshCollectedLetterLabel()
    {
        if (lblCollectedLetterCount == null) return;
        if (!ReferenceEquals(preparedWord, activeWord)) PrepareWordTexts();
        lblCollectedLetterCount.Text = Cached(letterCountTexts, collectedWord) ?? CountText(collectedWord, activeWord?.Length ?? 0);
        if (lblNextLetter != null) lblNextLetter.Text = NextLetterText(activeWord, collectedWord);
    }

    /// <summary>The letter a word needs after so many, in capitals; a complete word shows its last letter.</summary>
    public static string NextLetterText(string? word, int collected)
    {
        // Needed before the clamp below, whose upper bound would be -1 for an empty word and make
        // Math.Clamp throw.
        if (string.IsNullOrEmpty(word)) return "";
        char c = char.ToUpperInvariant(word[Math.Clamp(collected, 0, word.Length - 1)]);
        return c >= 'A' && c <= 'Z' ? CapitalLetters[c - 'A'] : c.ToString();
    }

    public void refreshCollectedFruitsLabel()
    {
        if (lblCollectedFruitCount == null) return;
        if (preparedFruits != activeFruits) PrepareFruitLabels();
        lblCollectedFruitCount.Text = Cached(fruitCountTexts, collectedFruits) ?? CountText(collectedFruits, activeFruits);
    }

    public void showLetterBoard()
    {
        // Checked here too, since the board is shown before the count label is refreshed, and that
        // refresh does nothing without its label.
        if (!ReferenceEquals(preparedWord, activeWord)) PrepareWordTexts();
        if (lblWord != null) lblWord.Text = Cached(letterBoardTexts, collectedWord) ?? LetterBoardText(activeWord ?? "", collectedWord);
        if (letterBoardTween == null) return;
        // Not reset to the beginning first, unlike the message board, so a board already out
        // doesn't slide in again.
        letterBoardTween.PlayForward();
        // A later letter keeps the board up for its own three seconds.
        letterBoardHide = HideBoardLater(ref letterBoardHider, letterBoardTween);
    }

    /// <summary>Every fruit pickup, on the road or parked, takes one of its fruit looks at random.</summary>
    public void shuffleFruits()
    {
        if (trackGenerator == null) return;
        var pool = trackGenerator.trackObjectPool;
        for (int i = 0; i < pool.Count; i++)
        {
            var record = pool[i].GetComponent<TrackObject>();
            if (record == null || record.ID != "fruit") continue;
            var fruits = pool[i].Transform.Find("fruits");
            if (fruits == null || fruits.ChildCount == 0) continue;
            // Drawn afresh for each pickup, so fruits on the road can differ from one another.
            int pick = Random.Range(0, fruits.ChildCount);
            for (int c = 0; c < fruits.ChildCount; c++) fruits.GetChild(c).GameObject.SetActive(c == pick);
        }
    }

    public void doLetterCollected()
    {
        if (wordCompleted || string.IsNullOrEmpty(activeWord)) return;
        collectedWord++;
        showLetterBoard();
        // The pitch uses integer division: "Zebra" climbs by 0.1 a letter to 1.5, while "Monkey"
        // gets 100 / 6 = 16 and ends at 1.48.
        audioController?.playSoundPitched("PowerupLetterStep", StepPitch(activeWord.Length, collectedWord));
        refreshCollectedLetterLabel();
        if (collectedWord >= activeWord.Length)
        {
            // From here on further letters are ignored, so the reward can't start twice.
            wordCompleted = true;
            Log.Info(WordCompleteLine(activeWord));
            clearAllRemainPowerupsForType(TrackObject.ObjectType.PickableLetter);
            Cue("PowerupLetterComplete");
            ShowMessageLater(WordReward, 3f);
            // Counting starts a second after the message appears and takes one second, ending 5 s
            // after the last letter.
            StartReward(SetRewardPoints, 4f);
        }
        else refreshLetterPowerups();
    }

    private string WordCompleteLine(string word)
    {
        if (!wordCompleteLines.TryGetValue(word, out string? line))
            wordCompleteLines[word] = line = string.Intern("Power-ups: the word \"" + word + "\" is complete.");
        return line;
    }

    public void doFruitCollected()
    {
        // Without the check on activeFruits, a set of zero would be complete at its first pickup.
        if (fruitsCompleted || activeFruits <= 0) return;
        collectedFruits++;
        audioController?.playSoundPitched("PowerupLetterStep", StepPitch(activeFruits, collectedFruits));
        Cue("PowerupEat");
        refreshCollectedFruitsLabel();
        if (collectedFruits >= activeFruits)
        {
            fruitsCompleted = true;
            Log.Info(fruitSetLines[activeFruits]);
            clearAllRemainPowerupsForType(TrackObject.ObjectType.PickableFruit);
            Cue("PowerupLetterComplete");
            ShowMessageLater(FruitSetMessage, 0.5f);
            // The first message slides out at 3.5 s, three seconds after it came in, so this one
            // at 5 s doesn't cut it short.
            ShowMessageLater(FruitReward, 5f);
            StartReward(SetRewardPoints, 6f);
        }
        else shuffleFruits();
    }
}
