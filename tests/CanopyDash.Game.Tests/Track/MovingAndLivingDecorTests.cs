/*
 * Tests obstacles that run towards the runner, decor that plays and turns, signboards and orbiting
 * objects. World loads a small scene with a "GameCore" and a runner at the origin, lets the test
 * add its own objects, and Step then drives it one fixed step at a time. Obstacle and DecorPiece
 * build templates, Lay places an obstacle and activates it, and Orbit makes a whole world around
 * one orbit. The obstacles, decor and signboards register in static lists shared by all worlds, so
 * the tests look for their own objects there instead of counting everything.
 */
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using Xunit;
using TrackRecord = CanopyDash.Game.Track.Track;

namespace CanopyDash.Game.Tests.Track;

/// <summary>Moving obstacles, decor animations, signboards and orbits in a small scene with the runner at z = 0.</summary>
public class MovingAndLivingDecorTests
{
    private sealed class World
    {
        public EngineContext Context { get; } = EngineContext.ForTests();
        public Scene Scene { get; }
        public GameObject Player => Scene.Find("player")!;

        /// <summary>
        /// The sound setting is stored before the scene loads, so whatever the build creates
        /// already finds it. The build runs last and can count on "GameCore" and the player being
        /// there.
        /// </summary>
        public World(Action<Scene>? build = null, int audio = 1)
        {
            Context.Settings.SetInt("audio", audio);
            Context.Scenes.Register("w", s =>
            {
                s.CreateObject("GameCore");
                s.CreateObject("player").AddComponent<CharacterMover>();
                build?.Invoke(s);
            });
            Scene = Context.Scenes.Load("w");
        }

        public void Step(int count = 1)
        {
            // The small extra keeps rounding from leaving a frame just short of its fixed step. It
            // adds up over long runs: 2000 frames gather 0.02 seconds, which can bring in an
            // additional step.
            for (int i = 0; i < count; i++) Context.Frame(Context.Time.FixedDeltaTime + 1e-5f);
        }
    }

    /// <summary>A moving obstacle like the authored ones: collider, sound and (for animals) states on "movingMesh".</summary>
    private static GameObject Obstacle(MovingObstacle.movingObstacleTypes type, float speed, bool lockSpeed)
    {
        var root = GameObject.CreateTemplate("mover");
        var o = root.AddComponent<MovingObstacle>();
        o.type = type;
        o.speed = speed;
        o.lockSpeed = lockSpeed;
        var mesh = GameObject.CreateTemplate("movingMesh", root.Transform);
        mesh.AddComponent<Rigidbody>();
        mesh.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        var source = mesh.AddComponent<AudioSource>();
        // A tenth of a second of silence. Looping keeps IsPlaying true however many steps a test
        // runs.
        source.Clip = AudioClip.FromFloat("run", new float[4410], 44100);
        source.Loop = true;
        var body = GameObject.CreateTemplate("obstacle", mesh.Transform);
        // Both states must exist: "Run" is expected while moving and "Idle_Look" while paused.
        body.AddComponent<AnimationStateMachine>().Controller = new AnimationController("animal", "Run", "Idle_Look");
        return root;
    }

    /// <summary>
    /// Placing the copy does not start it; doActive does, and it has to come after the position is
    /// set, as the motion is reckoned from where the obstacle stands.
    /// </summary>
    private static MovingObstacle Lay(World w, GameObject template, float z)
    {
        var go = w.Scene.Instantiate(template, new Vector3(0, 0, z), Quaternion.Identity);
        var o = go.GetComponent<MovingObstacle>()!;
        o.doActive();
        return o;
    }

    /// <summary>
    /// The offset is the distance ahead times the speed, and the volume is 1 minus the size of that
    /// offset over 100. An obstacle 20 ahead at speed 2 shows 40 further on, at 60, and sounds at
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.5f, 90f, 0.1f)]
    [InlineData(100f, 1f, 100f, 0f)]
    [InlineData(20f, 2f, 40f, 0.6f)]
    [InlineData(0f, 1.3f, 0f, 1f)]
    [InlineData(-10f, 1f, -10f, 0.9f)] // passed: the sound fades out again behind the runner
    public void The_moving_part_runs_speed_times_the_distance_ahead_and_its_sound_fades_in_over_the_last_hundred(float ahead, float speed, float offset, float volume)
    {
        var w = new World();
        var o = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Single, speed, lockSpeed: true), ahead);
        w.Step();
        Assert.Equal(ahead + offset, o.train!.Position.Z, 3);
        Assert.Equal(volume, o.audioSrc!.Volume, 3);
        Assert.True(o.audioSrc.IsPlaying);
        Assert.Equal("Run", o.obstacleAnimator!.CurrentState);
    }

    [Fact]
    public void An_unlocked_obstacle_draws_a_new_speed_each_time_it_is_laid_and_a_locked_one_keeps_its_copy()
    {
        var w = new World();
        // The starting speed of 7 lies outside the range of 1 to 2, so a value inside it can only
        // come from a new draw.
        var free = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Single, 7f, lockSpeed: false), 50f);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            // Taking the obstacle down and activating it again copies what happens when a pooled
            // one is laid a second time.
            free.doDeactive();
            free.doActive();
            Assert.InRange(free.speed, 1f, 2f);
            speeds.Add(free.speed);
        }
        Assert.True(speeds.Count > 1);
        var locked = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Single, 7f, lockSpeed: true), 50f);
        Assert.Equal(7f, locked.speed);
        // The list is static and may hold obstacles of other worlds, so the count is limited to
        // this scene: the free one and the locked one.
        Assert.Equal(2, MovingObstacle.activeMovingObstacles.Count(x => x.Scene == w.Scene));
        locked.doDeactive();
        Assert.DoesNotContain(locked, MovingObstacle.activeMovingObstacles);
    }

    [Theory]
    [InlineData(189.9f, true)]
    [InlineData(190f, false)] // strictly below the distance
    public void After_a_continue_only_obstacles_closer_than_190_switch_to_constant_motion(float boundsAhead, bool resumes)
    {
        var w = new World();
        // Speed 1: the moving part lies twice the anchor's distance ahead; its box starts 2 before its centre.
        var o = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Single, 1f, lockSpeed: true), (boundsAhead + 2f) / 2f);
        // The moving part takes its place only when a step runs. For the second case the anchor
        // stands at 96, the part at 192 and the near face of its box at exactly 190, which no
        // longer counts.
        w.Step();
        MovingObstacle.ActivateResumeMotion();
        Assert.Equal(resumes, o.resumeMotion);
    }

    [Fact]
    public void Obstacles_without_a_moving_part_are_left_alone_by_the_resume()
    {
        var w = new World();
        var bare = GameObject.CreateTemplate("bare");
        // There is no "movingMesh" child, so the static resume call meets an active obstacle with
        // nothing to move and has to pass over it without failing.
        bare.AddComponent<MovingObstacle>();
        var o = Lay(w, bare, 10f);
        w.Step();
        MovingObstacle.ActivateResumeMotion();
        Assert.False(o.resumeMotion);
    }

    [Fact]
    public void Muted_obstacles_start_no_sound_and_resuming_from_pause_keeps_them_silent()
    {
        var w = new World(audio: 0);
        var o = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Single, 1f, true), 50f);
        Assert.False(o.audioSrc!.IsPlaying);
        o.audioSrc.Play(); // even one that was playing
        // The pause call is static and reaches every active obstacle, so it needs no reference to
        // this one.
        MovingObstacle.handlePauseAll(true);
        Assert.Equal("Idle_Look", o.obstacleAnimator!.CurrentState);
        MovingObstacle.handlePauseAll(false);
        // Resuming must look at the sound setting again. Restarting whatever played before the
        // pause would bring back the sound started by hand above.
        Assert.False(o.audioSrc.IsPlaying);
        Assert.Equal("Run", o.obstacleAnimator.CurrentState);
    }

    [Fact]
    public void A_trail_never_animates_and_pausing_only_silences_it()
    {
        var w = new World();
        var o = Lay(w, Obstacle(MovingObstacle.movingObstacleTypes.Trail, 1f, true), 50f);
        // The template has a "Run" state like the others, so the empty state shows that the type
        // alone keeps a trail from animating.
        Assert.Equal("", o.obstacleAnimator!.CurrentState);
        MovingObstacle.handlePauseAll(true);
        Assert.Equal(("", false), (o.obstacleAnimator.CurrentState, o.audioSrc!.IsPlaying));
        MovingObstacle.handlePauseAll(false);
        // With sound switched on, the trail's audio starts again after the pause, unlike in the
        // muted case.
        Assert.True(o.audioSrc.IsPlaying);
    }

    // ---- decor ----

    private static GameObject DecorPiece(string name, string id)
    {
        // The record and the decor get the same id, which is what the switch by text goes by. The
        // prop stands off to the side, so turning towards the runner is a visible change of
        // direction.
        var piece = GameObject.CreateTemplate(name);
        piece.AddComponent<TrackRecord>().ID = id;
        var prop = GameObject.CreateTemplate("prop", piece.Transform);
        prop.Transform.LocalPosition = new Vector3(12, 0, 30);
        prop.AddComponent<AnimationStateMachine>().Controller = new AnimationController("decor", "sway");
        var decor = prop.AddComponent<DecorAnimation>();
        decor.trackID = id;
        decor.animName = "sway";
        return piece;
    }

    [Fact]
    public void Decor_follows_its_own_piece_instance_and_the_id_switch_ignores_letter_case()
    {
        var w = new World();
        var template = DecorPiece("piece", "Jungle");
        // Both copies share the id "Jungle". A switch by record must reach the one instance only,
        // while a switch by text reaches decor by its id.
        var a = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = w.Scene.Instantiate(template, new Vector3(0, 0, 200), Quaternion.Identity);
        var da = a.GetComponentInChildren<DecorAnimation>()!;
        var db = b.GetComponentInChildren<DecorAnimation>()!;
        // The animator stays off until the piece is switched on.
        Assert.False(da.animator!.Enabled);

        DecorAnimation.activeTrackDecors(a.GetComponent<TrackRecord>()!, true);
        DecorAnimation.activeTrackDecors(b.GetComponent<TrackRecord>()!, true);
        DecorAnimation.activeTrackDecors(a.GetComponent<TrackRecord>()!, false);
        // Switching the first piece off again must leave the second playing, although their ids
        // are the same.
        Assert.Equal((false, true), (da.active, db.active));
        Assert.Equal("sway", db.animator!.CurrentState);

        DecorAnimation.activeTrackDecors("jUNGLE", true);
        Assert.True(da.active);

        // A playing prop turns to watch the runner.
        w.Step();
        var toRunner = Vector3.Normalize(w.Player.Transform.Position - da.Transform.Position);
        // A dot product above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(da.Transform.Forward, toRunner) > 0.999f);

        w.Scene.Destroy(a);
        // The registry is read after a frame has run, and must have lost the decor of the
        // destroyed piece only.
        w.Step();
        Assert.DoesNotContain(da, DecorAnimation.decorAnimations);
        Assert.Contains(db, DecorAnimation.decorAnimations);
    }

    [Fact]
    public void A_signboard_shows_exactly_one_sign_and_a_destroyed_board_leaves_the_registry()
    {
        var w = new World(s =>
        {
            var board = s.CreateObject("board");
            for (int i = 0; i < 4; i++)
                s.CreateObject("sign" + i, board.Transform).AddComponent<MeshRenderer>().Mesh = Primitives.Box(Color.White);
            // A child without a MeshRenderer is no sign, so the board counts four signs, not five.
            s.CreateObject("bare", board.Transform);
            board.AddComponent<Sign>();
            // A board with no signs has to survive the shuffle, which runs over the registered
            // boards.
            s.CreateObject("empty").AddComponent<Sign>();
        });
        var sign = w.Scene.Find("board")!.GetComponent<Sign>()!;
        Assert.Equal(4, sign.signs.Count);
        for (int run = 0; run < 6; run++)
        {
            // One shuffle may leave a single sign showing by luck of the starting state; six in a
            // row show that the previous sign is hidden each time.
            Sign.ShuffleSings();
            Assert.Single(sign.signs, s => s.ActiveSelf);
        }
        w.Scene.Destroy(sign.GameObject);
        w.Step();
        Assert.DoesNotContain(sign, Sign.activeSignBoards);
    }

    // ---- orbits ----

    private static World Orbit(int pathPoints, out OrbitObject orbit)
    {
        var w = new World(s =>
        {
            var o = s.CreateObject("orbit");
            o.Transform.Position = new Vector3(0, 10, 0);
            // Named out of order: the path takes them by name.
            int[] order = { 2, 0, 1, 4, 3 };
            Vector3[] at = { new(10, 0, 0), new(0, 0, 10), new(-10, 0, 0), new(0, 0, -10), new(10, 0, 0) };
            // Leaving out the higher numbers shortens the path: 5 gives a closed loop, as p4 lies
            // on p0, and 1 gives a lone point. The birds are children too but must not become path
            // points.
            foreach (int k in order)
                if (k < pathPoints) s.CreateObject("p" + k, o.Transform).Transform.LocalPosition = at[k];
            var birds = new GameObject[3];
            for (int i = 0; i < 3; i++) birds[i] = s.CreateObject("bird" + i, o.Transform);
            o.AddComponent<OrbitObject>().orbitedObjects = birds;
        });
        // One step has already run when a test receives the orbit, so the path is built and the
        // objects have moved on once.
        w.Step();
        orbit = w.Scene.Find("orbit")!.GetComponent<OrbitObject>()!;
        return w;
    }

    [Fact]
    public void Three_orbiting_objects_start_a_third_of_the_closed_path_apart_and_face_along_it()
    {
        var w = Orbit(5, out var orbit);
        Assert.Equal(5, orbit.circlePath.Count);
        // Path points are kept in world space: the local (10, 0, 0) plus the orbit's height of 10.
        Assert.Equal(new Vector3(10, 10, 0), orbit.circlePath[0]);
        // One step has moved each by 0.0005 from its start at 0, 1/3 and 2/3.
        Assert.Equal(new[] { 0.0005f, 1f / 3f + 0.0005f, 2f / 3f + 0.0005f }, orbit.pathPercents, new Tolerance(1e-5f));
        // The object stands at the start although its percentage is already 0.0005: a step places
        // it first and advances it afterwards. The new value shows in its position one step later.
        Assert.Equal(orbit.PathPoint(0f), orbit.orbitedObjects[0].Transform.Position);
        Assert.Equal(orbit.PathPoint(1f / 3f), orbit.orbitedObjects[1].Transform.Position);
        // The direction is taken as the straight line to a point a twentieth of the path further
        // on.
        var heading = Vector3.Normalize(orbit.PathPoint(0.05f) - orbit.PathPoint(0f));
        Assert.True(Vector3.Dot(orbit.orbitedObjects[0].Transform.Forward, heading) > 0.999f);
        // A closed path comes back to its start: a full lap puts the first object where it began.
        w.Step(2000);
        Assert.True(Vector3.Distance(orbit.PathPoint(0f), orbit.orbitedObjects[0].Transform.Position) < 0.1f); // within a step or two
    }

    [Fact]
    public void An_orbit_laid_again_elsewhere_with_its_piece_circles_the_new_spot()
    {
        var w = Orbit(5, out var orbit);
        var piece = w.Scene.CreateObject("piece");
        // Keeps the world position, so moving the piece afterwards carries the orbit along at its
        // height of 10.
        orbit.Transform.SetParent(piece.Transform, true);
        w.Step(50);
        // The pooled piece is parked and laid again far ahead, turned round.
        piece.Transform.Position = new Vector3(6f, 0f, 3000f);
        piece.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        // At 0.0005 a step, 700 steps cover about a third of a lap.
        w.Step(700);
        var centre = orbit.Transform.Position;
        Assert.Equal(new Vector3(6f, 10f, 3000f), centre);
        // The path points lie 10 from the centre and the curve between them may cut inside. A path
        // kept from the old place would put the objects thousands of units away.
        Assert.All(orbit.orbitedObjects, o => Assert.InRange(Vector3.Distance(o.Transform.Position, centre), 5f, 10.5f));
        // The first point must follow the quarter turn as well as the move, so the path has to be
        // worked out again from the transform.
        Assert.Equal(orbit.Transform.TransformPoint(new Vector3(10, 0, 0)), orbit.circlePath[0]);
    }

    [Fact]
    public void An_orbit_with_fewer_than_two_path_points_moves_nothing()
    {
        var w = Orbit(1, out var orbit);
        w.Step(10);
        // The objects stay where they were created, on the orbit's own position.
        Assert.All(orbit.orbitedObjects, o => Assert.Equal(new Vector3(0, 10, 0), o.Transform.Position));
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
