/*
 * Drives the tutorial by entering and leaving its named trigger volumes, then checks the message
 * board, hand hints, trigger lock, stored flag and score lock. Fixture starts the main scene on an
 * in-memory store, sends Play unless told not to, and holds the runner still unless a test wants
 * it moving. An accepted entry takes the lock and an exit releases it, so one volume must be left
 * before the next can react. The last test plays the piece with keys, then begins a second run and
 * a second game on the same store.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Tutorial;
using Xunit;

namespace CanopyDash.Game.Tests.Tutorial;

/// <summary>The tutorial on the real scene from a fresh settings store.</summary>
public class TutorialTests
{
    private sealed class Fixture
    {
        public SettingsStore Settings { get; } = SettingsStore.InMemory(new Log());
        public MainSceneFixture Game { get; }
        /// <summary>
        /// Looked up afresh on each use. It needs a tutorial piece in the generator, and there is
        /// none when the game starts with the tutorial already stored.
        /// </summary>
        public TutorialController Tutorial => Game.Globals.trackGenerator.tutorialTrackInstance!.GetComponent<TutorialController>()!;
        /// <summary>
        /// The runner has two colliders that could touch a volume. This one sets volumes off; the
        /// capsule in Model must be ignored.
        /// </summary>
        public Collider Player => Game.Scene.Find("player")!.GetComponent<CharacterMover>()!;
        public Collider Model => Game.Scene.Find("playerController")!.GetComponent<CapsuleCollider>()!;
        public string Message => Game.Scene.Find("lblMessage")!.GetComponent<Label>()!.Text;
        public TweenPosition Board => Game.Scene.Find("sprMessage")!.GetComponent<TweenPosition>()!;

        /// <summary>Unless <paramref name="running"/>, the runner stands still so that only the test's own entries happen.</summary>
        public Fixture(bool play = true, bool running = false)
        {
            Game = new MainSceneFixture(Settings);
            if (play) Game.Globals.gameFSM.SendEvent("Play");
            // Set after Play, so the value chosen here replaces whatever the event left in the
            // flag.
            Game.Globals.controller.Enabled = running;
            Game.Frame();
        }

        public GameObject Volume(string name) =>
            Game.Globals.trackGenerator.tutorialTrackInstance!.Transform.Find("tutorialTriggers/" + name)!.GameObject;

        /// <summary>
        /// Calls the handler directly, so the runner's position does not matter and no physics step
        /// is needed.
        /// </summary>
        public void Enter(string volume, Collider? who = null) => Tutorial.OnPlayerEnter(Volume(volume), who ?? Player);
        public void Exit(string volume, Collider? who = null) => Tutorial.OnPlayerExit(Volume(volume), who ?? Player);
        /// <summary>
        /// A board on its way out counts as hidden even while still visible, and so does one whose
        /// tween has not yet advanced from 0.
        /// </summary>
        public bool BoardShown => Board.Direction == TweenDirection.Forward && Board.Factor > 0f;
    }

    [Theory]
    [InlineData("welcome", "Welcome to the tutorial!", "player", "Game Loop", true)]
    [InlineData("learn", "Let's learn some moves.", "player", "Game Loop", true)]
    [InlineData("swipeInfo", "Now swipe left or right to dodge obstacles.", "player", "Game Loop", true)]
    [InlineData("rollInfo", "Swipe down to roll under high obstacles.", "player", "Game Loop", true)]
    [InlineData("jumpInfo", "Swipe up to jump over low obstacles.", "player", "Game Loop", true)]
    [InlineData("great1", "NICE!", "player", "Game Loop", true)]
    [InlineData("great2", "GREAT!", "player", "Game Loop", true)]
    [InlineData("great3", "AWESOME!", "player", "Game Loop", true)]
    [InlineData("great4", "WOW! FANTASTIC!", "player", "Game Loop", true)]
    [InlineData("ready", "That's it! Now you're ready to play!", "player", "Game Loop", true)]
    [InlineData("handSwipe", "", "player", "Game Loop", true)]
    [InlineData("welcome", "", "playerController", "Game Loop", false)]
    [InlineData("welcome", "", "player", "Game Pause", false)]
    [InlineData("welcome", "", "player", "Opening Scene", false)]
    public void A_volume_reacts_by_its_name_to_the_runner_in_play_only(string volume, string message, string collider, string state, bool locks)
    {
        // The fixture sends Play by default, which would leave the opening scene, so that case has
        // to skip it.
        var f = new Fixture(play: state != "Opening Scene");
        if (state == "Game Pause") f.Game.Globals.gameFSM.SendEvent("PauseGame");
        Assert.Equal(state, f.Game.State);

        f.Enter(volume, collider == "player" ? f.Player : f.Model);
        Assert.Equal(message, f.Message);
        // The lock does not depend on a message: handSwipe shows no text and still takes it, while
        // a refused entry leaves it free.
        Assert.Equal(locks, f.Tutorial.triggerLock);
        // No frame has run since the entry, so Factor may still be 0 and BoardShown false. An
        // enabled tween then counts as a board about to appear.
        Assert.Equal(message.Length > 0, f.BoardShown || f.Board.Enabled);
    }

    [Theory]
    [InlineData("handSwipe", 1, "drag, or press Left/Right or A/D")]
    [InlineData("handRoll", 2, "drag, or press Down or S")]
    [InlineData("handJump", 3, "drag, or press Up or W")]
    public void A_hand_volume_plays_its_gesture_and_fades_out_after_a_short_while(string volume, int gesture, string key)
    {
        var f = new Fixture();
        var t = f.Tutorial;
        f.Enter(volume);
        // Order matters: index 0 is the fade, and 1 to 3 match the gesture numbers in the rows
        // above.
        var tweens = new Tweener[] { t.handIconAlphaAnim!, t.handIconSwipeLRAnim!, t.handIconRollAnim!, t.handIconJumpAnim! };
        Assert.True(tweens[0].Enabled && tweens[gesture].Enabled);
        // The hints must keep their pace when game time is slowed or stopped.
        Assert.All(tweens, tw => Assert.True(tw.IgnoreTimeScale));
        Assert.Equal(key, f.Game.Scene.Find("lblHandKey")!.GetComponent<Label>()!.Text);
        // The hand is still fading in or held at 0.7 s and on its way out at 0.9 s, so the turn
        // must fall between the two.
        f.Game.Seconds(0.7f);
        Assert.Equal(TweenDirection.Forward, tweens[0].Direction);
        f.Game.Seconds(0.2f);
        Assert.Equal(TweenDirection.Reverse, tweens[0].Direction);
    }

    /// <summary>With a key rebound the boards name the keys as bound, not the defaults.</summary>
    [Theory]
    [InlineData("handJump", "lblHandKey", "drag, or press Up or J")]
    [InlineData("jumpInfo", "lblMessageKey", "or press Up or J")]
    [InlineData("swipeInfo", "lblMessageKey", "or press Left/Right or A/D")]
    public void With_a_key_rebound_the_tutorial_names_the_bound_keys(string volume, string label, string shown)
    {
        var f = new Fixture();
        // Slot 0 holds W by default, so "Up or W" becomes "Up or J" while the Up key stays. The
        // swipe row shows that other actions keep their text.
        Assert.True(f.Game.Context.Actions.Bindings.TrySet(InputAction.Jump, 0, Key.J, out _, out _));
        f.Enter(volume);
        Assert.Equal(shown, f.Game.Scene.Find(label)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Of_two_overlapping_volumes_only_the_first_fires_until_one_is_left()
    {
        var f = new Fixture();
        f.Enter("great1");
        // Ignored because great1 holds the lock. The entry is not queued either: great2 has to be
        // entered again after the exit.
        f.Enter("great2");
        Assert.Equal("NICE!", f.Message);
        f.Exit("great1");
        f.Enter("great2");
        Assert.Equal("GREAT!", f.Message);
    }

    [Fact]
    public void Ready_stores_the_tutorial_at_once_and_unlocks_scoring()
    {
        var f = new Fixture();
        Assert.True(f.Game.Globals.achievements.scoresLock);
        Assert.Equal(0, f.Settings.GetInt("tutorial"));
        f.Enter("ready");
        // Read with no frame in between, so the flag must be written inside the enter handler.
        Assert.Equal(1, f.Settings.GetInt("tutorial"));
        Assert.False(f.Game.Globals.achievements.scoresLock);
    }

    [Fact]
    public void A_later_message_keeps_the_board_for_its_own_time()
    {
        var f = new Fixture();
        f.Enter("welcome");
        // Releases the lock; otherwise the entry into "learn" would be ignored.
        f.Exit("welcome");
        f.Game.Seconds(2f);
        f.Enter("learn");
        f.Game.Seconds(1f); // 3 s after the first message, 1 s after the second
        // A message lasts less than 2.6 s, as the end of this test shows. If the timer of
        // "welcome" still counted, the board would be closing by now, at 3 s.
        Assert.True(f.BoardShown);
        Assert.Equal("Let's learn some moves.", f.Message);
        f.Game.Seconds(1.6f);
        Assert.Equal(TweenDirection.Reverse, f.Board.Direction);
    }

    [Fact]
    public void The_lock_is_released_by_an_exit_outside_play_and_by_a_reset()
    {
        var f = new Fixture();
        f.Enter("welcome");
        f.Game.Globals.gameFSM.SendEvent("PauseGame");
        // Entries are refused during a pause, but an exit must still count, or the lock would
        // outlive the volume.
        f.Exit("welcome");
        Assert.False(f.Tutorial.triggerLock);

        f.Game.Globals.gameFSM.SendEvent("ResumeGame");
        // Resuming does not return to play at once. An entry made before "Game Loop" is back would
        // be refused.
        f.Game.Seconds(2.5f);
        Assert.Equal("Game Loop", f.Game.State);
        f.Enter("learn");
        Assert.True(f.Tutorial.triggerLock);
        f.Game.Globals.gameFSM.SendEvent("PauseGame");
        f.Game.Globals.gameFSM.SendEvent("GoHome");
        // No exit was sent for "learn", so going home must clear the lock by itself.
        Assert.False(f.Tutorial.triggerLock);
        Assert.True(f.Game.Globals.achievements.scoresLock); // not done: the next run is a tutorial again
    }

    /// <summary>
    /// The runner played through the piece with the keys, from the first volume to "ready"; then the next
    /// run of the same session (Home from the pause menu, Play on the menu) and the next start of the game.
    /// </summary>
    [Fact]
    public void A_first_run_teaches_every_move_to_ready_and_neither_the_next_run_nor_the_next_start_plays_it_again()
    {
        var f = new Fixture(running: true);
        var player = f.Game.Scene.Find("player")!;
        var seen = new List<string>();
        (float Z, Key Key)[] moves = { (82f, Key.Left), (145f, Key.Down), (210f, Key.Up), (246f, Key.Up) };
        int next = 0;
        // Ends when "ready" stores the flag, or after 1800 frames, so that a stuck runner fails
        // the checks below instead of looping for ever.
        for (int i = 0; i < 60 * 30 && f.Settings.GetInt("tutorial") == 0; i++)
        {
            // Each move is made once, on the first frame at or past its z: left at 82, down at
            // 145, up at 210 and again at 246.
            if (next < moves.Length && player.Transform.Position.Z >= moves[next].Z) f.Game.TapKey(moves[next++].Key);
            else f.Game.Frame();
            // A text stays up for many frames, so it is noted only when it differs from the last
            // one. The ten volumes with a text thus give ten entries.
            if (f.Message.Length > 0 && (seen.Count == 0 || seen[^1] != f.Message)) seen.Add(f.Message);
            Assert.Equal("Game Loop", f.Game.State);
        }
        Assert.Equal(1, f.Settings.GetInt("tutorial"));
        Assert.Equal("That's it! Now you're ready to play!", seen[^1]);
        Assert.Equal(10, seen.Count);

        var flow = f.Game.Globals.gameFSM;
        var generator = f.Game.Globals.trackGenerator;
        // Counted before the second run; the same count afterwards proves that no tutorial volume
        // reacted in it.
        int volumes = VolumeLines(f.Game);
        flow.SendEvent("PauseGame");
        f.Game.Frame();
        flow.SendEvent("GoHome");
        // Going home takes some frames, and Play must wait for the opening scene. The limit of 600
        // keeps a failed return from hanging the test.
        for (int i = 0; i < 600 && f.Game.State != "Opening Scene"; i++) f.Game.Frame();
        flow.SendEvent("Play");
        f.Game.Frame();
        Assert.Equal("Game Loop", f.Game.State);
        var first = generator.getActiveTracks().OrderBy(p => p.Transform.Position.Z).First();
        Assert.Contains(first, generator.startTrackPool);
        // Within the same session the tutorial piece still exists but must not be laid. A new game
        // on the same store does not create it at all.
        Assert.False(generator.tutorialTrackInstance!.GetComponent<CanopyDash.Game.Track.Track>()!.positioned);
        f.Game.Seconds(3f);
        Assert.Equal("Game Loop", f.Game.State);
        Assert.Equal(volumes, VolumeLines(f.Game));
        Assert.False(f.Game.Globals.achievements.scoresLock);
        Assert.True(f.Game.Globals.achievements.currentScore > 0, "the second run scores nothing");

        var again = new MainSceneFixture(f.Settings);
        Assert.Null(again.Globals.trackGenerator.tutorialTrackInstance);
        again.Globals.gameFSM.SendEvent("Play");
        again.Frame();
        Assert.False(again.Globals.achievements.scoresLock);
    }

    private static int VolumeLines(MainSceneFixture game) => game.Context.Log.Recent.Count(l => l.Contains("Tutorial volume", StringComparison.Ordinal));
}
