using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Powerups;

public sealed partial class PowerupController
{
    public const float TimedStepSeconds = 0.1f;
    /// <summary>The vacuum's loop starts this long after the pickup and stops this long before the end.</summary>
    public const float VacuumSoundMargin = 0.4f;
    public const string BombMessage = "Boom! The bomb cleared the road.";
    private const string VacuumOnLine = "Power-ups: the vacuum is on.";
    private const string VacuumPullLine = "Power-ups: the vacuum pulls coins in.";
    private const string BombTicksLine = "Power-ups: the bomb ticks.";
    private const string BombExplodedLine = "Power-ups: the bomb exploded.";
    private const string BombClearedLine = "Power-ups: the bomb cleared the road.";
    private static readonly string[] TimedLines = { VacuumOnLine, VacuumPullLine, BombTicksLine, BombExplodedLine, BombClearedLine };
    public const string BonusTrackID = "bonus1";
    /// <summary>A frame this close to a step's time counts as reaching it (the clock is a float).</summary>
    private const float WakeTolerance = 1e-4f;

    public Routine? bombPowerupCoroutine;
    [NonSerialized] private VacuumRun? vacuumRun;
    [NonSerialized] private BombRun? bombRun;
    [NonSerialized] private readonly List<GameObject> piecesScratch = new();

    // One log line per vacuum for its first pulled coin.
    [NonSerialized] private bool pullLogged;

    // ---- vacuum ----

    public void doVacuumCollected()
    {
        var vacuum = getPowerUp(powerUpTypes.Vacuum);
        if (vacuum == null) return;
        // Without the bone there is no model to run, so the vacuum is never marked active: otherwise it
        // would stay active, and keep every power-up off the road, for the rest of the run.
        var bone = player?.Transform.Find(AttachBonePath);
        if (bone == null)
        {
            Log.Warn("PowerupController: the runner model has no \"" + AttachBonePath + "\"; the vacuum is skipped.");
            return;
        }
        vacuum.active = true;
        pullLogged = false;

        var existing = bone.Find("vacuum");
        if (existing != null) powerupVacuum = existing.GameObject;
        else if (PowerupVacuumRef != null)
        {
            powerupVacuum = Scene!.Instantiate(PowerupVacuumRef, Vector3.Zero, Quaternion.Identity);
            // The existence check above looks for this name; the clone's own name would miss it.
            powerupVacuum.Name = "vacuum";
            powerupVacuum.Transform.SetParent(bone);
            powerupVacuum.Transform.LocalPosition = new Vector3(-0.09f, 0.51f, -0.51f);
            powerupVacuum.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        powerupVacuum?.SetActive(true);
        PowerupVacuumCollider?.SetActive(true);
        ShowPanel(vacuumIcon, bombIcon);

        Cue("PowerupCollectVacuum");
        Log.Info(VacuumOnLine);
        // A second vacuum restarts the running one rather than racing it.
        if (vacuumPowerupCoroutine is { IsDone: false })
        {
            StopRoutine(vacuumPowerupCoroutine);
            audioController?.stopSound("PowerupVacuumLoop", false);
        }
        vacuumPowerupCoroutine = (vacuumRun ??= new VacuumRun(this)).Start(this);
        clearAllPowerupsAfterPickOne();
    }

    public IEnumerator hadleVacuumPowerUp() => new VacuumRun(this);

    /// <summary>
    /// What a timed power-up's routine shares: it wakes every 0.1 s of game time, and also when a pause
    /// begins or ends (the pause stops game time, so a plain timed wait would sleep through the whole
    /// pause). Steps are counted from the start, so that frame rounding does not pile up over the run.
    /// A body is kept per power-up and run again at its next pickup.
    /// </summary>
    private abstract class TimedRun : ReusableRoutine
    {
        protected readonly PowerupController owner;
        private readonly powerUpTypes kind;
        private readonly WaitUntil wake;
        protected PowerUp powerUp = null!;
        protected float wakeAt, currentTime, duration;
        /// <summary>Whether the routine last saw a pause: a change of it wakes the routine.</summary>
        protected bool sawPause;
        private bool begun;

        protected TimedRun(PowerupController owner, powerUpTypes kind)
        {
            this.owner = owner;
            this.kind = kind;
            wake = new WaitUntil(Due);
        }

        private bool Due() => owner.Time.FrameTime >= wakeAt - WakeTolerance || (owner.FlowState == "Game Pause") != sawPause;

        /// <summary>Woken by the end of a pause between two steps: the step is still due.</summary>
        protected bool StepPending => owner.Time.FrameTime < wakeAt - WakeTolerance;

        protected override void Restart() => begun = false;

        public sealed override bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                currentTime = 0f;
                sawPause = false;
                wakeAt = owner.Time.FrameTime;
                if (owner.getPowerUp(kind) is not { } p) return false;
                powerUp = p;
                duration = p.duration;
                Begin();
            }
            Current = wake;
            return Pass();
        }

        /// <summary>Sets up a run of the power-up (<see cref="powerUp"/> and its duration read).</summary>
        protected abstract void Begin();

        /// <summary>One wake: true to sleep until the next, false to end.</summary>
        protected abstract bool Pass();

        /// <summary>The next step of 0.1 s.</summary>
        protected bool NextStep()
        {
            currentTime += TimedStepSeconds;
            wakeAt += TimedStepSeconds;
            return true;
        }
    }

    private sealed class VacuumRun : TimedRun
    {
        private bool vacumLoopTrig, vacumLoopEndTrig;

        public VacuumRun(PowerupController owner) : base(owner, powerUpTypes.Vacuum) { }

        protected override void Begin() => vacumLoopTrig = vacumLoopEndTrig = false;

        protected override bool Pass()
        {
            var o = owner;
            // Checked on every wake, also right after a pause: a pause may end in a state that is no
            // longer play (back to the menu), and the magnet must not come back on there.
            string state = o.FlowState;
            if (!IsRunState(state))
            {
                o.EndVacuum(powerUp);
                o.audioController?.stopSound("PowerupVacuumLoop", false);
                return false;
            }
            if (IsDeathState(state))
            {
                o.EndVacuum(powerUp);
                o.audioController?.stopSound("PowerupVacuumLoop", false);
                o.Cue("PowerupPoof");
                o.Cue("PowerupVacuumEnd");
                o.controller?.doAnEffect(Controller.EffetcType.PowerupPickUp);
                return false;
            }
            if (state == "Game Pause")
            {
                if (!sawPause)
                {
                    o.PowerupVacuumCollider?.SetActive(false);
                    o.audioController?.stopSound("PowerupVacuumLoop", false);
                    o.HidePanel();
                    sawPause = true;
                }
                return true;
            }
            if (sawPause)
            {
                o.PowerupVacuumCollider?.SetActive(true);
                // The loop is over once the end sound played; before it started, its own step starts it.
                if (vacumLoopTrig && !vacumLoopEndTrig) o.Cue("PowerupVacuumLoop");
                o.ShowPanel(o.vacuumIcon, o.bombIcon);
                sawPause = false;
            }
            if (StepPending) return true;

            if (o.prgBar != null && duration > 0f) o.prgBar.Value = 1f - currentTime / duration;
            if (currentTime > VacuumSoundMargin && !vacumLoopTrig)
            {
                o.Cue("PowerupVacuumLoop");
                vacumLoopTrig = true;
            }
            if (currentTime > duration - VacuumSoundMargin && !vacumLoopEndTrig)
            {
                o.audioController?.stopSound("PowerupVacuumLoop", false);
                o.Cue("PowerupVacuumEnd");
                vacumLoopEndTrig = true;
            }
            if (currentTime >= duration)
            {
                o.EndVacuum(powerUp);
                o.Cue("PowerupPoof");
                o.controller?.doAnEffect(Controller.EffetcType.PowerupPickUp);
                return false;
            }
            return NextStep();
        }
    }

    private void EndVacuum(PowerUp vacuum)
    {
        vacuum.active = false;
        powerupVacuum?.SetActive(false);
        PowerupVacuumCollider?.SetActive(false);
        vacuumPowerupCoroutine = null;
        HidePanel();
    }

    /// <summary>The magnet volume met a collider: a coin of the runner's height level flies into the vacuum.</summary>
    public void onCoinEnter(Collider collider)
    {
        var parent = collider.GameObject.Transform.Parent;
        if (parent == null) return;
        var coin = parent.GameObject.GetComponent<Coin>();
        if (coin == null || globalVariables == null || !globalVariables.isInGamePlay()) return;
        if (player != null && (player.Transform.Position.Y >= 70f) != (coin.Transform.Position.Y >= 70f)) return;
        // Without a model there is nowhere to fly to: the coin stays touchable and is not lost.
        if (powerupVacuum == null) return;
        collider.Enabled = false;
        if (!pullLogged) Log.Info(VacuumPullLine);
        pullLogged = true;
        // A vacuum pulls in coin after coin: their flights are kept and flown again once landed.
        CoinFlight? flight = null;
        foreach (var f in coinFlights)
            if (!f.Running) { flight = f; break; }
        if (flight == null) coinFlights.Add(flight = new CoinFlight(this));
        flight.Handle = StartRoutine(flight.Set(coin), flight.Handle);
    }

    [NonSerialized] private readonly List<CoinFlight> coinFlights = new();

    /// <summary>Pulls one coin into the magnet point, faster the closer it is and the faster the game, then collects it.</summary>
    public IEnumerator Vacuum(Coin coin) => new CoinFlight(this).Set(coin);

    /// <summary>
    /// One coin's flight into the magnet over a span of scaled time, a routine body that can be flown
    /// again: the coin moves each frame and is collected in the frame it arrives (the frame after, when
    /// the flight takes no time).
    /// </summary>
    private sealed class CoinFlight : IEnumerator
    {
        private readonly PowerupController owner;
        private Coin? coin;
        private Transform? to;
        private Vector3 from;
        private float t0, end, inverse;
        private int state;
        public Routine? Handle;

        public CoinFlight(PowerupController owner) => this.owner = owner;

        public bool Running => Handle is { IsDone: false };

        public CoinFlight Set(Coin coin)
        {
            this.coin = coin;
            state = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var time = owner.Time;
            switch (state)
            {
                case 0:
                {
                    var model = owner.powerupVacuum;
                    if (model == null) return Finish();
                    from = coin!.Transform.Position;
                    to = model.Transform.Find("magnetPos") ?? model.Transform;
                    float speed = owner.controller != null ? owner.controller.NormalizedGameSpeed() : 1f;
                    float distance = owner.player != null ? Vector3.Distance(from, owner.player.Transform.Position) : 0f;
                    float flight = speed > 0f ? distance / (speed * 150f) : 0f;
                    t0 = time.Time;
                    end = t0 + flight;
                    inverse = flight > 0f ? 1f / flight : 0f;
                    if (time.Time < end)
                    {
                        Step(Math.Clamp((time.Time - t0) * inverse, 0f, 1f));
                        state = 1;
                        return true;
                    }
                    Step(1f);
                    state = 2;
                    return true;
                }
                case 1:
                    if (time.Time < end)
                    {
                        Step(Math.Clamp((time.Time - t0) * inverse, 0f, 1f));
                        return true;
                    }
                    Step(1f);
                    coin!.pickUp();
                    return Finish();
                case 2:
                    coin!.pickUp();
                    return Finish();
                default:
                    return false;
            }
        }

        private void Step(float t)
        {
            float k = Math.Clamp(t * t, 0f, 1f);
            coin!.Transform.Position = from + (to!.Position - from) * k;
        }

        private bool Finish()
        {
            state = 3;
            coin = null;
            to = null;
            return false;
        }

        public void Reset() => state = 0;
    }

    // ---- bomb ----

    public void doBombCollected()
    {
        var bomb = getPowerUp(powerUpTypes.Bomb);
        if (bomb == null) return;
        bomb.active = true;
        Log.Info(BombTicksLine);
        ShowPanel(bombIcon, vacuumIcon);
        if (audioController != null) audioController.mainThemeHeld = true;
        audioController?.stopSound("MusicGameLoop", false);
        Cue("PowerupBombTick");
        // A second bomb restarts the countdown rather than ticking beside the first.
        if (bombPowerupCoroutine is { IsDone: false }) StopRoutine(bombPowerupCoroutine);
        bombPowerupCoroutine = (bombRun ??= new BombRun(this)).Start(this);
        clearAllPowerupsAfterPickOne();
    }

    public IEnumerator hadleBombPowerUp() => new BombRun(this);

    private sealed class BombRun : TimedRun
    {
        private float nextTick;
        private bool pauseTrig, bombTrig, disposeTrig, messageTrig;

        public BombRun(PowerupController owner) : base(owner, powerUpTypes.Bomb) { }

        protected override void Begin()
        {
            pauseTrig = bombTrig = disposeTrig = messageTrig = false;
            // The pickup played the first tick.
            nextTick = TickInterval(duration);
        }

        protected override bool Pass()
        {
            var o = owner;
            string state = o.FlowState;
            if (!IsRunState(state) || IsDeathState(state))
            {
                // Leaving play before the explosion defuses the bomb: no explosion, no clearing. After
                // it, what is left (clearing, message, music) is dropped with the run.
                if (!bombTrig)
                {
                    powerUp.active = false;
                    o.bombPowerupCoroutine = null;
                    o.HidePanel();
                    o.audioController?.stopSound("PowerupBombTick", false);
                    if (IsDeathState(state))
                    {
                        o.Cue("PowerupPoof");
                        o.controller?.doAnEffect(Controller.EffetcType.PowerupPickUp);
                    }
                }
                o.bombPowerupCoroutine = null;
                o.ReleaseMusic();
                return false;
            }
            if (state == "Game Pause")
            {
                sawPause = true;
                // After the explosion there is no tick to stop and no panel to hide.
                if (!pauseTrig && !bombTrig)
                {
                    o.audioController?.stopSound("PowerupBombTick", false);
                    o.HidePanel();
                    pauseTrig = true;
                }
                return true;
            }
            sawPause = false;
            if (pauseTrig)
            {
                // Only a bomb still ticking takes up its tick again; the music the pause brought back
                // stays off until the bomb has done.
                o.audioController?.stopSound("MusicGameLoop", false);
                o.Cue("PowerupBombTick");
                o.ShowPanel(o.bombIcon, o.vacuumIcon);
                pauseTrig = false;
            }
            if (StepPending) return true;

            if (powerUp.active && o.prgBar != null && duration > 0f) o.prgBar.Value = 1f - currentTime / duration;
            if (!bombTrig && currentTime < duration && currentTime >= nextTick - WakeTolerance)
            {
                o.Cue("PowerupBombTick");
                nextTick = currentTime + TickInterval(duration - currentTime);
            }
            if (currentTime >= duration && !bombTrig)
            {
                powerUp.active = false;
                o.Cue("PowerupExplosion");
                o.audioController?.stopSound("PowerupBombTick", true);
                o.controller?.doAnCameraEffect();
                o.Log.Info(BombExplodedLine);
                bombTrig = true;
                o.HidePanel();
            }
            if (currentTime >= duration + 1f && !disposeTrig)
            {
                o.ClearRoadAndInjectBonus();
                disposeTrig = true;
            }
            if (currentTime >= duration + 3f && !messageTrig)
            {
                o.Cue("PowerupLetterComplete");
                o.ShowMessageLater(BombMessage, 0f);
                messageTrig = true;
            }
            if (currentTime >= duration + 5f)
            {
                // Combat music while in a combat zone, the run's music otherwise.
                o.ReleaseMusic();
                o.audioController?.returnToMainTheme();
                o.bombPowerupCoroutine = null;
                return false;
            }
            return NextStep();
        }
    }

    /// <summary>Seconds to the next tick: one a second early on, faster as the end nears, every step at the last.</summary>
    private static float TickInterval(float remaining) =>
        MathF.Round(Math.Clamp(remaining / 6f, TimedStepSeconds, 1f) / TimedStepSeconds) * TimedStepSeconds;

    /// <summary>The bomb has done with the music: the run's music may come back.</summary>
    private void ReleaseMusic()
    {
        if (audioController != null) audioController.mainThemeHeld = false;
    }

    /// <summary>Empties every laid piece (the pieces stay) and lays the bonus piece 50 units ahead of the runner.</summary>
    private void ClearRoadAndInjectBonus()
    {
        var generator = trackGenerator;
        if (generator == null) return;
        var pieces = generator.getActiveTracks(piecesScratch);
        for (int i = 0; i < pieces.Count; i++)
        {
            var track = pieces[i].GetComponent<Track.Track>();
            if (track != null) generator.disposeTrackAndTrackObjects(track, false);
        }
        pieces.Clear();
        float z = player != null ? player.Transform.Position.Z : 0f;
        generator.layInjection(BonusTrackID, new Vector3(0f, 0f, z + 50f));
        Log.Info(BombClearedLine);
    }

    // ---- the progress panel ----

    /// <summary>Slides the panel in with one kind's icon.</summary>
    private void ShowPanel(GameObject? show, GameObject? hide)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
        progresBarTween?.PlayForward();
    }

    /// <summary>Slides the panel out, unless the other timed power-up still runs: then it shows that one.</summary>
    private void HidePanel()
    {
        var vacuum = getPowerUp(powerUpTypes.Vacuum);
        var bomb = getPowerUp(powerUpTypes.Bomb);
        string state = FlowState;
        if (state != "Game Pause" && !IsDeathState(state))
        {
            if (vacuum is { active: true } && vacuumPowerupCoroutine != null)
            {
                ShowPanel(vacuumIcon, bombIcon);
                return;
            }
            if (bomb is { active: true } && bombPowerupCoroutine != null)
            {
                ShowPanel(bombIcon, vacuumIcon);
                return;
            }
        }
        progresBarTween?.PlayReverse();
    }
}
