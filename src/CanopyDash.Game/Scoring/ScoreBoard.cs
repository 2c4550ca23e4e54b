using System.Globalization;
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Scoring;

/// <summary>
/// The board in the menu's 3D backdrop: the word SCORE in letter models and the stored total score in
/// digit models, plus the menu labels for the coin balance and the high score. It only reads the store.
/// </summary>
public sealed class ScoreBoard : Behaviour
{
    public const float LetterAdvance = 0.42f;
    public const float DigitAdvance = 0.25f;
    private static readonly Vector3 Parking = new(0f, 0f, -5000f);

    public GameObject[] numbers = Array.Empty<GameObject>();
    public GameObject? letters;
    public GameObject? scoreRoot;
    public GameObject? letterRoot;
    public Label? lblMainMenuCoinsTotal;
    public Label? lblMainMenuHiScore;

    protected override void OnCreate()
    {
        scoreRoot = Transform.Find("score")?.GameObject;
        letterRoot = Transform.Find("letters")?.GameObject;
        foreach (var digit in numbers)
            if (digit != null) digit.Transform.Position = Parking;
    }

    protected override void OnFirstFrame() => writeScore();

    public void writeScore()
    {
        if (letters == null || letterRoot == null) return;
        float x = 0f;
        foreach (char ch in "SCORE")
        {
            string wanted = char.ToLowerInvariant(ch).ToString();
            GameObject? template = null;
            var lt = letters.Transform;
            for (int i = 0; i < lt.ChildCount; i++)
                if (lt.GetChild(i).GameObject.Name.ToLowerInvariant() == wanted) { template = lt.GetChild(i).GameObject; break; }
            if (template == null) continue;
            var letter = Scene!.Instantiate(template, template.Transform.Position, Quaternion.Identity);
            letter.Transform.SetParent(letterRoot.Transform);
            letter.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            x -= LetterAdvance;
        }
    }

    /// <summary>Called by the flow whenever the menu shows: the labels and the total score's digits.</summary>
    public void RefreshScore()
    {
        lblMainMenuCoinsTotal?.SetNumber(Settings.GetIntAtLeast("totalPoints", 0));
        lblMainMenuHiScore?.SetNumber(Settings.GetInt("highscore"));
        if (scoreRoot == null) return;
        var t = scoreRoot.Transform;
        for (int i = 0; i < t.ChildCount; i++) Scene!.Destroy(t.GetChild(i).GameObject);

        string total = Settings.GetInt("totalScore").ToString(CultureInfo.InvariantCulture);
        float x = 0f;
        foreach (char ch in total)
        {
            var digit = getNumber(ch.ToString());
            if (digit == null) continue;
            digit.Transform.SetParent(t);
            digit.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            x -= DigitAdvance;
        }
    }

    /// <summary>A fresh clone of the digit template named <paramref name="number"/>, or none.</summary>
    public GameObject? getNumber(string number)
    {
        string wanted = number.ToLowerInvariant();
        foreach (var template in numbers)
            if (template != null && template.Name.ToLowerInvariant() == wanted)
                return Scene!.Instantiate(template, template.Transform.Position, Quaternion.Identity);
        return null;
    }
}
