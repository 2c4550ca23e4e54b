using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Powerups;

/// <summary>
/// The power-ups on "GameCore": the catalogue and its spawn pacing, which the track population asks
/// before it places a pickup; the handlers of every pickup (letters, fruit, vacuum, bomb); and the
/// reward bundle of coin counter and message board that letters, fruit, the bomb and combat pay through.
/// </summary>
public sealed partial class PowerupController : Behaviour
{
    public GameObject? player;
    public GlobalVariables? globalVariables;
    public TrackGenerator? trackGenerator;
    public AudioController? audioController;
    public Controller? controller;
    public Achievements? achievements;

    public TweenPosition? letterBoardTween;
    public Label? lblWord;
    public List<string> words = new();
    public string activeWord = "";
    public int collectedWord;
    public bool wordCompleted;
    public Label? lblCollectedLetterCount;
    public int activeFruits;
    public int collectedFruits;
    public bool fruitsCompleted;
    public Label? lblCollectedFruitCount;

    public TweenPosition? progresBarTween;
    public GameObject? vacuumIcon;
    public GameObject? bombIcon;
    public Routine? vacuumPowerupCoroutine;
    /// <summary>Authored: the vacuum model fixed to the runner's back; it has a child "magnetPos".</summary>
    public GameObject? PowerupVacuumRef;
    public GameObject? powerupVacuum;
    /// <summary>Authored: carries the coin-magnet trigger volume.</summary>
    public GameObject? PowerupVacuumCollider;
    public ColliderTrigger? coinMagnetCollider;
    public ProgressBar? prgBar;
    public TweenPosition? messageBoardTween;
    public Label? lblMessage;

    public List<PowerUp> powerUps = new();

    /// <summary>Where the vacuum hangs on every runner model.</summary>
    public const string AttachBonePath = "playerController/mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1";

    // Reused by the clearing walks: parking an object changes the child list being walked.
    [NonSerialized] private readonly List<GameObject> clearScratch = new();
    [NonSerialized] private Action<Collider>? coinEnterHandler;

    protected override void OnCreate()
    {
        var scene = Scene!;
        player = scene.Find("player");
        var core = scene.Find("GameCore");
        globalVariables = core?.GetComponent<GlobalVariables>();
        trackGenerator = core?.GetComponent<TrackGenerator>();
        audioController = core?.GetComponent<AudioController>();
        controller = core?.GetComponent<Controller>();
        achievements = core?.GetComponent<Achievements>();

        letterBoardTween = scene.Find("sprLetter")?.GetComponent<TweenPosition>();
        lblWord = scene.Find("lblLetter")?.GetComponent<Label>();
        lblCollectedLetterCount = scene.Find("lblCollectedLetterCount")?.GetComponent<Label>();
        lblNextLetter = scene.Find("lblLetterCountIcon")?.GetComponent<Label>();
        lblCollectedFruitCount = scene.Find("lblCollectedFruitCount")?.GetComponent<Label>();
        progresBarTween = scene.Find("sprProgress")?.GetComponent<TweenPosition>();
        vacuumIcon = scene.Find("sprVacuumIcon");
        bombIcon = scene.Find("sprBombIcon");
        prgBar = scene.Find("prgBar")?.GetComponent<ProgressBar>();
        messageBoardTween = scene.Find("sprMessage")?.GetComponent<TweenPosition>();
        lblMessage = scene.Find("lblMessage")?.GetComponent<Label>();

        vacuumIcon?.SetActive(false);
        bombIcon?.SetActive(false);
        coinMagnetCollider = PowerupVacuumCollider?.GetComponent<ColliderTrigger>();
        if (coinMagnetCollider != null)
        {
            coinEnterHandler ??= onCoinEnter;
            if (!coinMagnetCollider.OnEnter.Contains(coinEnterHandler)) coinMagnetCollider.OnEnter.Add(coinEnterHandler);
        }
        if (powerUps.Count == 0) BuildDefaultCatalogue();
        initWords();
        LogMissingKinds();
        PrepareEvents();
    }

    /// <summary>
    /// What the rarer events make the first time they come, made now, while loading: a bomb, a complete
    /// word or fruit set comes minutes into a game, and its first one would allocate in the run.
    /// </summary>
    private void PrepareEvents()
    {
        (vacuumRun ??= new VacuumRun(this)).Prepare(this);
        (bombRun ??= new BombRun(this)).Prepare(this);
        if (trackGenerator != null) piecesScratch.EnsureCapacity(trackGenerator.MostActiveTracks);
        var log = Log;
        foreach (string line in TimedLines) log.Prepare(line);
        foreach (string word in words) log.Prepare(WordCompleteLine(word));
        for (int n = MinFruitSet; n <= MaxFruitSet; n++) log.Prepare(fruitSetLines[n]);
        foreach (string message in BoardMessages) PrepareMessage(message);
        // A fruit set shows two messages and a reward a few seconds apart, a word one of each.
        for (int i = messageBodies.Count; i < PreparedBodies; i++) messageBodies.Add(Prepared(new MessageShow(this)));
        for (int i = rewardBodies.Count; i < PreparedBodies; i++) rewardBodies.Add(Prepared(new RewardCount(this)));
        messageBoardHider ??= Prepared(new BoardHide());
        letterBoardHider ??= Prepared(new BoardHide());
        PrepareLetterBoard();
    }

    /// <summary>
    /// The letter board's label laid out once with each text it will show, so that a longer text than
    /// any before does not grow its layout in a run (the message board's are laid out as they are prepared).
    /// </summary>
    private void PrepareLetterBoard()
    {
        if (lblWord == null) return;
        string kept = lblWord.Text;
        foreach (string word in words)
            for (int i = 0; i <= word.Length; i++) LayOut(lblWord, LetterBoardText(word, i));
        lblWord.Text = kept;
    }

    private static void LayOut(Label label, string text)
    {
        label.Text = text;
        _ = label.PrintedSize;
    }

    /// <summary>
    /// Makes what showing a message on the board needs the first time (its log line, the board's layout
    /// of it) now, while loading; other parts of the game call it for the messages they will show.
    /// </summary>
    public void PrepareMessage(string message)
    {
        Log.Prepare(MessageLine(message));
        if (lblMessage == null) return;
        string kept = lblMessage.Text;
        LayOut(lblMessage, message);
        lblMessage.Text = kept;
    }

    private const int PreparedBodies = 3;
    private static readonly string[] BoardMessages = { BombMessage, WordReward, FruitSetMessage, FruitReward };

    private T Prepared<T>(T body) where T : ReusableRoutine
    {
        body.Prepare(this);
        return body;
    }

    private void BuildDefaultCatalogue()
    {
        powerUps.Add(new PowerUp { powerUpType = powerUpTypes.Letter, duration = 0f, minSpawn = 0, maxSpawn = 3, spawnAt = Random.Range(0, 3) });
        powerUps.Add(new PowerUp { powerUpType = powerUpTypes.Fruit, duration = 0f, minSpawn = 0, maxSpawn = 3, spawnAt = Random.Range(0, 3) });
        powerUps.Add(new PowerUp { powerUpType = powerUpTypes.Vacuum, duration = 10f, minSpawn = 0, maxSpawn = 5, spawnAt = Random.Range(0, 5) });
        powerUps.Add(new PowerUp { powerUpType = powerUpTypes.Bomb, duration = 10f, minSpawn = 0, maxSpawn = 1, spawnAt = 0 });
    }

    /// <summary>An authored catalogue may leave a kind out; that kind is then never placed nor run.</summary>
    private void LogMissingKinds()
    {
        for (int k = 0; k <= (int)powerUpTypes.Bomb; k++)
            if (getPowerUp((powerUpTypes)k) == null)
                Log.Warn($"PowerupController: the catalogue has no {(powerUpTypes)k}; that kind is never placed.");
    }

    // ---- catalogue queries ----

    public PowerUp? getPowerUp(powerUpTypes powerUpType)
    {
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i].powerUpType == powerUpType) return powerUps[i];
        return null;
    }

    public bool isAnyPowerupActive()
    {
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i].active) return true;
        return false;
    }

    public bool isPowerUpCanSpawn(powerUpTypes powerUpType)
    {
        if (isAnyPowerupActive()) return false;
        if (powerUpType == powerUpTypes.Fruit && fruitsCompleted) return false;
        if (powerUpType == powerUpTypes.Letter && wordCompleted) return false;
        return getPowerUp(powerUpType)?.canSpawn ?? false;
    }

    /// <summary>Counts one candidate of this kind, whatever is then decided about it.</summary>
    public void peakPowerUp(powerUpTypes powerUpType) => getPowerUp(powerUpType)?.peak(Random);

    public void activatePowerUp(powerUpTypes powerUpType)
    {
        for (int i = 0; i < powerUps.Count; i++) powerUps[i].active = false;
        for (int i = 0; i < powerUps.Count; i++)
            if (powerUps[i].powerUpType == powerUpType) powerUps[i].active = true;
    }

    public void DeActivateAllPowerUps()
    {
        for (int i = 0; i < powerUps.Count; i++)
        {
            var p = powerUps[i];
            p.canSpawn = false;
            p.active = false;
            p.spawnAt = Random.Range(p.minSpawn, p.maxSpawn);
            p.counter = 0;
        }
    }

    // ---- clearing what lies on the track ----

    /// <summary>Returns every vacuum and bomb still lying on the road to the pool.</summary>
    public void clearAllPowerupsAfterPickOne() => ClearFromTrack(group: TrackObject.ObjectGroup.PowerUps, type: null);

    /// <summary>Returns every object of this type still lying on the road to the pool.</summary>
    public void clearAllRemainPowerupsForType(TrackObject.ObjectType type) => ClearFromTrack(group: null, type: type);

    private void ClearFromTrack(TrackObject.ObjectGroup? group, TrackObject.ObjectType? type)
    {
        var generator = trackGenerator;
        var tracksRoot = generator?.tracksRoot;
        if (generator == null || tracksRoot == null) return;
        clearScratch.Clear();
        var pieces = tracksRoot.Transform.Children;
        for (int p = 0; p < pieces.Count; p++)
        {
            if (!pieces[p].GameObject.ActiveInHierarchy) continue;
            var objects = pieces[p].Find("trackObjects");
            if (objects == null) continue;
            var children = objects.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var record = children[i].GameObject.GetComponent<TrackObject>();
                if (record == null || record.placeHolder) continue;
                if ((group != null && record.objectGroup == group) || (type != null && record.objectType == type))
                    clearScratch.Add(children[i].GameObject);
            }
        }
        // Parked only after the walk: parking re-parents the object out of the list being walked.
        for (int i = 0; i < clearScratch.Count; i++) ReturnToPool(clearScratch[i]);
        clearScratch.Clear();
    }

    /// <summary>Parks a pooled pickup: free, under "TrackObjectsRoot", at the parking position, inactive.</summary>
    public void ReturnToPool(GameObject item)
    {
        var record = item.GetComponent<TrackObject>();
        if (record != null) record.positioned = false;
        item.Transform.SetParent(trackGenerator?.trackObjectsRoot?.Transform);
        item.Transform.Position = trackGenerator?.rootPos ?? new System.Numerics.Vector3(0f, 0f, -5000f);
        item.SetActive(false);
    }

    // ---- start of a run ----

    /// <summary>
    /// Starts a run: fresh pacing, a new word and fruit set, and nothing of the previous run left
    /// running: timed power-ups, coin pulls, rewards still counting and board timers all stop here.
    /// </summary>
    public void Reset()
    {
        StopAllRoutines();
        vacuumPowerupCoroutine = null;
        bombPowerupCoroutine = null;
        letterBoardHide = null;
        messageBoardHide = null;
        // Rewards of the previous run were paid when it ended; nothing of them may reach this run.
        rewardEpoch++;
        unpaidRewardPoints = 0;
        audioController?.stopSound("PowerupVacuumLoop", false);
        audioController?.stopSound("PowerupBombTick", false);
        ReleaseMusic();

        DeActivateAllPowerUps();
        assignNewWord();
        activeFruits = Random.Range(MinFruitSet, MaxFruitSet + 1);
        collectedFruits = 0;
        PrepareFruitLabels();
        refreshCollectedFruitsLabel();
        shuffleFruits();
        fruitsCompleted = false;
        wordCompleted = false;

        powerupVacuum?.SetActive(false);
        PowerupVacuumCollider?.SetActive(false);
        HideAtOnce(progresBarTween);
        HideAtOnce(letterBoardTween);
        HideAtOnce(messageBoardTween);
        vacuumIcon?.SetActive(false);
        bombIcon?.SetActive(false);
        if (prgBar != null) prgBar.Value = 1f;
    }

    private static void HideAtOnce(TweenPosition? tween)
    {
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.Enabled = false;
    }

    // ---- shared helpers ----

    private void Cue(string name) => audioController?.playSound(name, false);

    private string FlowState => globalVariables?.gameFSM?.ActiveStateName ?? "";

    /// <summary>The states in which a timed power-up keeps running.</summary>
    private static bool IsRunState(string state) =>
        state is "Game Loop" or "Game Pause" or "Game Resume" or "PreDeath" or "Death Scene";

    private static bool IsDeathState(string state) => state is "PreDeath" or "Death Scene";
}
