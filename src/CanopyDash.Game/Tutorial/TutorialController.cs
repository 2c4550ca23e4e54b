using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Tutorial;

/// <summary>
/// The first-run tutorial, on the tutorial track piece: each trigger volume the runner enters
/// shows a message on the board or plays the hand's gesture, by the volume's name. Scoring is locked
/// from the controller's creation until the volume "ready", which also stores the tutorial as done.
/// One volume at a time: an accepted entry locks the others until the runner leaves a volume.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public GameObject? handIcon;
    public TweenAlpha? handIconAlphaAnim;
    public TweenPosition? handIconSwipeLRAnim;
    public TweenPosition? handIconRollAnim;
    public TweenPosition? handIconJumpAnim;
    public TweenPosition? handIconTapAnim;
    public GameObject? tutorialTriggers;
    public GlobalVariables? globalVariables;
    public AudioController? audioController;
    public Achievements? achievements;
    public TweenPosition? messageBoardTween;
    public Label? lblMessage;
    public static TutorialController? instance;
    public bool triggerLock;

    /// <summary>The keyboard's way of the move a message teaches (the desktop has keys as well as the drag).</summary>
    public Label? lblMessageKey;
    public Label? lblHandKey;

    public const float MessageSeconds = 2.5f;
    public const float HandSeconds = 0.8f;

    [NonSerialized] private Routine? messageHiding, handHiding;
    [NonSerialized] private Action<GameObject, Collider?>? enterHandler, exitHandler;

    private readonly struct Entry
    {
        public readonly string Message, Sound, Key;
        public Entry(string message, string sound, string key = "")
        {
            Message = message;
            Sound = sound;
            Key = key;
        }
    }

    private static readonly Dictionary<string, Entry> messages = new(StringComparer.Ordinal)
    {
        ["welcome"] = new("Welcome to the tutorial!", "UITap"),
        ["learn"] = new("Let's learn some moves.", "UITap"),
        ["swipeInfo"] = new("Now swipe left or right to dodge obstacles.", "UITap", "or press Left/Right or A/D"),
        ["rollInfo"] = new("Swipe down to roll under high obstacles.", "UITap", "or press Down or S"),
        ["jumpInfo"] = new("Swipe up to jump over low obstacles.", "UITap", "or press Up or W"),
        ["great1"] = new("NICE!", "UICharacterSelect"),
        ["great2"] = new("GREAT!", "UICharacterSelect"),
        ["great3"] = new("AWESOME!", "UICharacterSelect"),
        ["great4"] = new("WOW! FANTASTIC!", "UICharacterUnlock"),
        ["ready"] = new("That's it! Now you're ready to play!", "PowerupLetterComplete"),
    };

    public const string HandSwipeKey = "drag, or press Left/Right or A/D";
    public const string HandRollKey = "drag, or press Down or S";
    public const string HandJumpKey = "drag, or press Up or W";
    /// <summary>The key lines once a key is rebound: they name the keys as bound.</summary>
    public const string BoundKeyFormat = "or press {0}";
    public const string BoundHandKeyFormat = "drag, or press {0}";

    /// <summary>Every sentence the tutorial puts on the board or under the hand.</summary>
    public static IEnumerable<string> ShownTexts()
    {
        foreach (var entry in messages.Values)
        {
            yield return entry.Message;
            if (entry.Key.Length > 0) yield return entry.Key;
        }
        yield return HandSwipeKey;
        yield return HandRollKey;
        yield return HandJumpKey;
    }

    protected override void OnCreate()
    {
        instance = this;
        var scene = Scene!;
        handIcon = scene.Find("sprHand");
        var core = scene.Find("GameCore");
        globalVariables = core?.GetComponent<GlobalVariables>();
        audioController = core?.GetComponent<AudioController>();
        achievements = core?.GetComponent<Achievements>();
        if (achievements != null) achievements.scoresLock = true;

        tutorialTriggers = Transform.Find("tutorialTriggers")?.GameObject;
        messageBoardTween = scene.Find("sprMessage")?.GetComponent<TweenPosition>();
        lblMessage = scene.Find("lblMessage")?.GetComponent<Label>();
        lblMessageKey = scene.Find("lblMessageKey")?.GetComponent<Label>();
        lblHandKey = scene.Find("lblHandKey")?.GetComponent<Label>();

        if (handIcon != null)
        {
            handIconAlphaAnim = handIcon.AddComponent<TweenAlpha>();
            handIconAlphaAnim.From = 0f;
            handIconAlphaAnim.To = 1f;
            Prepare(handIconAlphaAnim, 0.5f);
            handIconSwipeLRAnim = HandTween(new Vector3(120, 0, 0), new Vector3(-120, 0, 0), 1f);
            handIconRollAnim = HandTween(new Vector3(0, 120, 0), new Vector3(0, -120, 0), 1f);
            handIconJumpAnim = HandTween(Vector3.Zero, new Vector3(0, 90, 0), 1f);
            handIconTapAnim = HandTween(Vector3.Zero, new Vector3(0, -50, 0), 0.3f);
        }

        if (tutorialTriggers != null)
        {
            enterHandler = OnPlayerEnter;
            exitHandler = OnPlayerExit;
            foreach (var child in tutorialTriggers.Transform.Children)
            {
                var trigger = child.GameObject.GetComponent<TutorialTrigger>();
                if (trigger == null) continue;
                trigger.OnEnter.Add(enterHandler);
                trigger.OnExit.Add(exitHandler);
            }
        }
    }

    private TweenPosition HandTween(Vector3 from, Vector3 to, float seconds)
    {
        var tween = handIcon!.AddComponent<TweenPosition>();
        tween.From = from;
        tween.To = to;
        Prepare(tween, seconds);
        return tween;
    }

    /// <summary>Played by hand, once, on real time: the tutorial may run while the game's time is scaled.</summary>
    private static void Prepare(Tweener tween, float seconds)
    {
        tween.Duration = seconds;
        tween.Style = TweenStyle.Once;
        tween.IgnoreTimeScale = true;
        tween.Enabled = false;
    }

    /// <summary>Taken off the road (the run is reset, or the piece lies far behind): nothing of it may linger.</summary>
    protected override void OnDisable()
    {
        triggerLock = false;
        if (globalVariables != null && globalVariables.isInGamePlay()) return;
        hideMessagePanel();
        hideHand();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnPlayerEnter(GameObject self, Collider? collider)
    {
        if (triggerLock || collider == null || collider.GameObject.Name != "player") return;
        if (globalVariables == null || !globalVariables.isInGamePlay()) return;
        string name = self.Name;
        Log.Info($"Tutorial volume \"{name}\" entered.");
        switch (name)
        {
            case "handSwipe": playHand(handIconSwipeLRAnim, Bound(HandSwipeKey, BoundHandKeyFormat, name)); break;
            case "handRoll": playHand(handIconRollAnim, Bound(HandRollKey, BoundHandKeyFormat, name)); break;
            case "handJump": playHand(handIconJumpAnim, Bound(HandJumpKey, BoundHandKeyFormat, name)); break;
            default:
                if (messages.TryGetValue(name, out var entry))
                {
                    if (name == "ready")
                    {
                        Settings.SetInt("tutorial", 1);
                        if (achievements != null) achievements.scoresLock = false;
                    }
                    show(entry.Message, entry.Key.Length == 0 ? entry.Key : Bound(entry.Key, BoundKeyFormat, name));
                    audioController?.playSound(entry.Sound, false);
                }
                break;
        }
        triggerLock = true;
    }

    /// <summary>Any exit of the runner frees the volumes, in play or not, so that no lock outlives its volume.</summary>
    public void OnPlayerExit(GameObject self, Collider? collider)
    {
        if (collider != null && collider.GameObject.Name == "player") triggerLock = false;
    }

    // ---- operations the flow may invoke ----

    public void showMessage(string msg, float delay) => StartRoutine(msgJob(msg, delay));

    public void hideMessagePanel()
    {
        StopHider(ref messageHiding, messageBoardTween);
        messageBoardTween?.PlayReverse();
    }

    public void hideHand()
    {
        StopHider(ref handHiding, handIconAlphaAnim);
        handIconAlphaAnim?.PlayReverse();
    }

    // ---- internals ----

    /// <summary>The authored key line while the keys are the defaults, else the bound keys of the volume's move.</summary>
    private string Bound(string authored, string format, string volume)
    {
        if (KeyHintText.IsDefault(Actions)) return authored;
        string keys = volume switch
        {
            "handSwipe" or "swipeInfo" => KeyHintText.Either(Actions, InputAction.Left, InputAction.Right),
            "handRoll" or "rollInfo" => KeyHintText.Either(Actions, InputAction.Roll),
            "handJump" or "jumpInfo" => KeyHintText.Either(Actions, InputAction.Jump),
            _ => "",
        };
        return keys.Length == 0 ? authored : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, keys);
    }

    private void show(string message, string key)
    {
        if (lblMessage != null) lblMessage.Text = message;
        if (lblMessageKey != null) lblMessageKey.Text = key;
        messageBoardTween?.PlayForward();
        // A new message gets its own full time on the board: the earlier hide is cancelled.
        StopHider(ref messageHiding, messageBoardTween);
        if (messageBoardTween != null) messageHiding = messageBoardTween.StartRoutine(messageHider());
    }

    private void playHand(TweenPosition? gesture, string key)
    {
        if (lblHandKey != null) lblHandKey.Text = key;
        handIconAlphaAnim?.PlayForward();
        if (gesture != null)
        {
            // Only one gesture moves the hand at a time.
            StopGestures(gesture);
            gesture.ResetToBeginning();
            gesture.PlayForward();
        }
        audioController?.playSound("UIWhistle", false);
        StopHider(ref handHiding, handIconAlphaAnim);
        if (handIconAlphaAnim != null) handHiding = handIconAlphaAnim.StartRoutine(handHider());
    }

    private void StopGestures(TweenPosition keep)
    {
        TweenPosition?[] all = { handIconSwipeLRAnim, handIconRollAnim, handIconJumpAnim, handIconTapAnim };
        foreach (var t in all)
            if (t != null && t != keep) t.Enabled = false;
    }

    private static void StopHider(ref Routine? hider, Behaviour? host)
    {
        if (hider != null) host?.StopRoutine(hider);
        hider = null;
    }

    // The hiders run on the board and on the hand, not on this piece, so that a message shown
    // just before the piece is taken away behind the runner still gets its full time.
    private IEnumerator messageHider()
    {
        yield return new WaitForSeconds(MessageSeconds);
        messageHiding = null;
        messageBoardTween?.PlayReverse();
    }

    private IEnumerator handHider()
    {
        yield return new WaitForSeconds(HandSeconds);
        handHiding = null;
        // Told to the log for whoever plays along from outside (window tests): the move is due about now.
        Log.Info("Tutorial hand: fading out.");
        handIconAlphaAnim?.PlayReverse();
    }

    private IEnumerator msgJob(string msg, float delay)
    {
        yield return new WaitForSeconds(delay);
        show(msg, "");
    }
}
