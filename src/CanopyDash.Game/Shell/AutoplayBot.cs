using CanopyDash.Engine;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Shell;

/// <summary>
/// Plays the game for demos, soak tests and CI (--autoplay). It presses Play on the menu and steers
/// each run by tapping the same keys a person uses, reading the track ahead from the scene's colliders
/// and their tags, never from the generator. It has no randomness of its own, so a seed repeats a run.
/// </summary>
public sealed partial class AutoplayBot : Behaviour
{
    /// <summary>Half the width of the corridor the runner sweeps along a lane.</summary>
    private const float LaneHalfWidth = 1.2f;
    /// <summary>Below this height above the feet an obstacle is stepped over.</summary>
    private const float StepHeight = 0.45f;
    /// <summary>From this height above the feet an obstacle passes over the standing runner.</summary>
    private const float HeadRoom = 3.7f;
    /// <summary>From this height above the feet an obstacle passes over the rolled runner.</summary>
    private const float RollRoom = 1.6f;
    /// <summary>The highest obstacle top the bot jumps over.</summary>
    private const float JumpableTop = 6.2f;
    private const float LookAheadSeconds = 1.6f;
    private const float MenuPause = 1f;

    private enum Kind { None, Jump, Duck, Wall }

    private struct Threat
    {
        public Kind Kind;
        public float Distance;
        public float Top;
        public float Depth;
    }

    /// <summary>On when the app was started with --autoplay; tests switch it on directly.</summary>
    public bool active;
    /// <summary>
    /// Seconds of game time into each run after which the bot stops dodging, so that the run ends (soak
    /// tests and demos that must see endings; --autoplay-give-up); 0 plays on for as long as it can.
    /// </summary>
    public float lapseAfter;
    /// <summary>Runs the bot started and runs that ended in "GameOver2".</summary>
    public int runsStarted;
    public int deaths;
    /// <summary>Distance the runner covered, over all runs.</summary>
    public float totalDistance;

    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private Controller? runner;
    [NonSerialized] private GameObject? player;
    [NonSerialized] private PhysicsWorld? world;
    [NonSerialized] private readonly List<Collider> ahead = new();
    [NonSerialized] private readonly Threat[] threats = new Threat[3];
    [NonSerialized] private readonly float[] coinsAhead = new float[3];
    [NonSerialized] private long decidedFrame = -1;
    [NonSerialized] private float menuTime;
    [NonSerialized] private float rollStarted = -10f;
    [NonSerialized] private float groundY;
    [NonSerialized] private string lastState = "";
    [NonSerialized] private float runStartZ;
    [NonSerialized] private float runStart;
    [NonSerialized] private bool gaveUp;

    protected override void OnCreate()
    {
        var options = Context.GetService<AppOptions>();
        active |= options?.Autoplay == true;
        if (options?.AutoplayGiveUp is double giveUp) lapseAfter = (float)giveUp;
        var core = Scene!.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        runner = core?.GetComponent<Controller>();
        player = Scene.Find("player");
        world = PhysicsWorld.For(Scene);
    }

    // Keys tapped in a fixed step are read by the runner in this frame's per-frame hooks; one decision
    // per frame, because the runner takes one key per frame.
    protected override void OnFixedStep()
    {
        if (!active || globals?.gameFSM == null || runner == null || player == null) return;
        if (decidedFrame == Time.FrameCount) return;
        decidedFrame = Time.FrameCount;
        string state = globals.gameFSM.ActiveStateName;
        if (state != lastState) StateChanged(lastState, state);
        lastState = state;
        if (state == "Opening Scene")
        {
            menuTime += Time.DeltaTime;
            if (menuTime >= MenuPause)
            {
                menuTime = 0f;
                globals.gameFSM.SendEvent("Play");
            }
            return;
        }
        if (state != "Game Loop") return;
        if (lapseAfter > 0f && Time.Time - runStart > lapseAfter)
        {
            if (!gaveUp)
            {
                gaveUp = true;
                Log.Info($"Autoplay: run {runsStarted} given up after {lapseAfter:0.#} s of game time; the bot stops dodging.");
            }
            return;
        }
        Look();
        var fight = Fight();
        if (fight != Fighting.Tapped) Steer(holdLane: fight == Fighting.Hold);
    }

    private void StateChanged(string from, string to)
    {
        if (to == "Game Loop" && from != "Game Resume" && from != "Game Pause")
        {
            runsStarted++;
            runStartZ = player!.Transform.Position.Z;
            runStart = Time.Time;
            gaveUp = false;
            groundY = player.Transform.Position.Y;
        }
        if (to == "PreDeath")
        {
            deaths++;
            float z = player!.Transform.Position.Z;
            totalDistance += z - runStartZ;
            Log.Info($"Autoplay: run {runsStarted} ended at z {z:0} after {z - runStartZ:0} units.");
        }
    }

    // ---- steering ----

    /// <param name="holdLane">A villain stands ahead in this lane: dodge only what comes before it, and leave the coins.</param>
    private void Steer(bool holdLane = false)
    {
        var r = runner!;
        var p = player!.Transform.Position;
        float speed = MathF.Max(r.currentLevelSpeed, 1f);

        int lane = r.trackIndexTarget;
        bool changing = MathF.Abs(r.trackIndexPosition - r.trackIndexTarget) > 0.05f;
        var t = threats[lane + 1];
        bool grounded = r.characterController != null && r.characterController.IsGrounded && !r.isJumping;

        // A lane change takes about 0.3 s: leave a lane that is blocked in time, or one whose next
        // obstacle cannot be jumped because something hangs over the jump.
        bool blocked = t.Kind == Kind.Wall || (t.Kind == Kind.Jump && RoofOver(lane, p.Z, speed));
        if (blocked && t.Distance < speed * 0.75f + 6f)
        {
            if (!changing && TryChangeLane(lane, p.Z, speed)) return;
            if (t.Kind == Kind.Wall && t.Top - groundY <= JumpableTop && grounded && t.Distance < JumpDistance(t, speed))
                Tap(Key.Up);
            return;
        }
        if (t.Kind == Kind.Jump && grounded && t.Distance < JumpDistance(t, speed))
        {
            Tap(Key.Up);
            return;
        }
        if (t.Kind == Kind.Duck && t.Distance < speed * 0.3f + 2.5f && (!r.isRolling || Time.Time - rollStarted > 1.0f))
        {
            rollStarted = Time.Time;
            Tap(Key.Down);
            return;
        }
        // Nothing to dodge: drift towards coins on a clear neighbouring lane.
        if (!holdLane && !changing && coinsAhead[lane + 1] == 0f && t.Kind == Kind.None)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int to = lane + side;
                if (to < -1 || to > 1 || coinsAhead[to + 1] == 0f) continue;
                if (threats[to + 1].Kind != Kind.None || !SideClear(to, p.Z, speed)) continue;
                Tap(side > 0 ? Key.Right : Key.Left);
                return;
            }
        }
    }

    /// <summary>Reads the track ahead once per decision, for the fight and the steering alike.</summary>
    private void Look()
    {
        var r = runner!;
        var p = player!.Transform.Position;
        if (r.characterController != null && r.characterController.IsGrounded) groundY = p.Y;
        float speed = MathF.Max(r.currentLevelSpeed, 1f);
        Sense(p.Z, speed * LookAheadSeconds + 12f);
    }

    /// <summary>How far ahead of an obstacle to take off so that the feet clear its top on the way up.</summary>
    private float JumpDistance(in Threat t, float speed)
    {
        var r = runner!;
        float v = r.CalculateJumpVerticalSpeed(r.jumpHeight);
        float h = MathF.Min(t.Top - groundY + 0.4f, r.jumpHeight * 0.98f);
        float rise = (v - MathF.Sqrt(MathF.Max(v * v - 2f * r.gravity * h, 0f))) / r.gravity;
        return speed * (rise + 0.12f) + 1.5f;
    }

    private bool TryChangeLane(int lane, float z, float speed)
    {
        int best = 0;
        float bestScore = float.NegativeInfinity;
        for (int side = -1; side <= 1; side += 2)
        {
            int to = lane + side;
            if (to < -1 || to > 1 || !SideClear(to, z, speed)) continue;
            var t = threats[to + 1];
            float score = t.Kind switch
            {
                Kind.None => 1000f,
                Kind.Wall => t.Distance,
                _ => t.Distance + 40f,
            } + coinsAhead[to + 1] * 0.01f;
            // The far lane is reached through this one: look one lane further when this one is the way out.
            if (t.Kind == Kind.Wall && to == 0)
            {
                var far = threats[to + side + 1];
                if (far.Kind != Kind.Wall && SideClear(to + side, z, speed)) score = MathF.Max(score, 500f);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = side;
            }
        }
        if (best == 0) return false;
        var current = threats[lane + 1];
        if (bestScore <= current.Distance) return false;
        Tap(best > 0 ? Key.Right : Key.Left);
        return true;
    }

    /// <summary>Nothing in the lane beside the runner that it would run into while moving over.</summary>
    private bool SideClear(int lane, float z, float speed)
    {
        float from = z - 2f, to = z + speed * 0.4f + 3f;
        for (int i = 0; i < ahead.Count; i++)
        {
            var b = ahead[i].Bounds;
            if (!InLane(b, lane) || b.Max.Z < from || b.Min.Z > to) continue;
            if (b.Max.Y - groundY <= StepHeight || b.Min.Y - groundY >= HeadRoom) continue;
            return false;
        }
        return true;
    }

    /// <summary>Something overhead (a tunnel roof) within the jump, which the runner's head would meet.</summary>
    private bool RoofOver(int lane, float z, float speed)
    {
        float to = z + speed * 1.0f + 4f;
        for (int i = 0; i < ahead.Count; i++)
        {
            var b = ahead[i].Bounds;
            if (!InLane(b, lane) || b.Max.Z < z - 1f || b.Min.Z > to) continue;
            float bottom = b.Min.Y - groundY;
            if (bottom >= HeadRoom && bottom < runner!.jumpHeight + HeadRoom) return true;
        }
        return false;
    }

    private static bool InLane(in Bounds b, int lane)
    {
        float x = lane * 6f;
        return b.Max.X > x - LaneHalfWidth && b.Min.X < x + LaneHalfWidth;
    }

    /// <summary>Collects the obstacles ahead, the nearest one per lane, and whether coins lie ahead in each lane.</summary>
    private void Sense(float z, float reach)
    {
        ahead.Clear();
        for (int l = 0; l < 3; l++)
        {
            threats[l] = new Threat { Kind = Kind.None, Distance = float.PositiveInfinity };
            coinsAhead[l] = 0f;
        }
        var colliders = world!.Colliders;
        float front = z + 0.8f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            string tag = c.GameObject.Tag;
            bool coin = tag == "powerup";
            if (!coin && tag != "obstacle") continue;
            var b = c.Bounds;
            if (b.Max.Z < z - 1f || b.Min.Z > z + reach) continue;
            if (coin)
            {
                if (b.Min.Z < z + 1f || b.Min.Z > z + 70f) continue;
                for (int lane = -1; lane <= 1; lane++)
                    if (InLane(b, lane) && b.Min.Y - groundY < HeadRoom) coinsAhead[lane + 1]++;
                continue;
            }
            ahead.Add(c);
            float top = b.Max.Y - groundY, bottom = b.Min.Y - groundY;
            if (top <= StepHeight || bottom >= HeadRoom) continue;
            var kind = bottom >= RollRoom ? Kind.Duck
                : top <= JumpableTop && b.Max.Z - b.Min.Z <= 8f ? Kind.Jump
                : top <= 3.2f && HasGroundOnTop(c) ? Kind.Jump // a bale: the runner lands on its top
                : Kind.Wall;
            float distance = MathF.Max(b.Min.Z - front, 0f);
            if (!Moving(c, ref kind, ref distance)) continue;
            for (int lane = -1; lane <= 1; lane++)
            {
                if (!InLane(b, lane)) continue;
                ref var t = ref threats[lane + 1];
                if (distance < t.Distance || (distance == t.Distance && kind > t.Kind))
                    t = new Threat { Kind = kind, Distance = distance, Top = b.Max.Y, Depth = b.Max.Z - b.Min.Z };
            }
        }
    }

    /// <summary>A long low obstacle can be landed on when its object carries a "ground" top beside it.</summary>
    private static bool HasGroundOnTop(Collider c)
    {
        if (c.GameObject.Name == "movingMesh") return false;
        var parent = c.Transform.Parent;
        if (parent == null) return false;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Tag == "ground") return true;
        return false;
    }

    private void Tap(Key key)
    {
        Input.Tap(key);
        tappedKey = key;
        tappedFrame = Time.FrameCount;
    }

    [NonSerialized] private Key tappedKey;
    [NonSerialized] private long tappedFrame = -1;

    /// <summary>The key the bot tapped in this frame (it taps one at most), so that it can be told from a person's.</summary>
    public Key TappedThisFrame => tappedFrame == Time.FrameCount ? tappedKey : Key.None;
}
