using System.Collections;
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Audio;

/// <summary>
/// Every sound of the game by cue name (the name of the clip on an audio source of one of the seven
/// group objects). Other components never touch a source; they ask for a cue. Also keeps the
/// footsteps loop in step with the runner, fades music, switches it on pause and honours the sound
/// setting "audio" (absent or 1 on, 0 off).
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>One audio source of a group and what the controller remembers of it.</summary>
    public sealed class AudioItem
    {
        public AudioSource audioSource = null!;
        /// <summary>The source's volume as authored; every play restores it, scaled by its volume option.</summary>
        public float defaultVolume;
        /// <summary>The player's volume for this cue's kind (music or effects), 0 to 1.</summary>
        public float optionScale = 1f;
        /// <summary>The cue in the music group follows the music volume; every other cue the effects volume.</summary>
        public bool isMusic;
        // The line that says the cue started, made once (interned, so that the log keeps its line too):
        // a bomb restarts the music.
        internal string? startedLine;
        /// <summary>The volume the cue plays at: as authored, scaled by the player's volume for its kind.</summary>
        public float volume => defaultVolume * optionScale;
        /// <summary>Playback position at the last stop or pause of this cue.</summary>
        public float lastPos;
        /// <summary>The fade acting on this item; a play or a stop ends it, so fades never fight.</summary>
        internal Routine? fade;
        // The fade's body, run again at the item's next fade.
        internal AudioFade? fader;
        /// <summary>
        /// A loop the game has started and not stopped, whether or not the sound is on: what sound on
        /// brings back, so that it restores exactly what the moment has (the vacuum's loop, the menu
        /// music in the shop) and nothing that something else stopped (the run's music under a bomb).
        /// </summary>
        internal bool wanted;
    }

    public enum Fade
    {
        In = 0,
        Out = 1,
    }

    public GameObject? ambientsRoot;
    public GameObject? musicsRoot;
    public GameObject? shortsRoot;
    public GameObject? playerEffectsRoot;
    public GameObject? villainEffectsRoot;
    public GameObject? powerupsRoot;
    public GameObject? UiEffetcsRoot;

    public List<AudioItem> ambients = new();
    public List<AudioItem> musics = new();
    public List<AudioItem> shorts = new();
    public List<AudioItem> playerEffects = new();
    public List<AudioItem> villainEffects = new();
    public List<AudioItem> powerups = new();
    public List<AudioItem> UiEffetcs = new();

    public float fadeTime = 0.5f;
    public GlobalVariables? globalVariables;
    public Controller? controller;
    public bool footStepsTrig;
    public AudioItem? footSteps;
    /// <summary>While set, the run's music stays off: the bomb holds it from its pickup until the bomb is done.</summary>
    public bool mainThemeHeld;

    /// <summary>Fixed steps in a row without the runner advancing before the footsteps stop.</summary>
    public int footStepsStopSteps = 8;

    private const string NotFound = "Audio clip not found:";
    private const int MusicGroup = 1;
    // A rolled-up runner's capsule is about 1.4 high, a standing one 3.5.
    private const float RolledCapsuleHeight = 2.5f;

    private List<AudioItem>[] groups = Array.Empty<List<AudioItem>>();
    private CharacterMover? playerMover;
    private int stillSteps;

    protected override void OnCreate()
    {
        groups = new[] { ambients, musics, shorts, playerEffects, villainEffects, powerups, UiEffetcs };
        var roots = new[] { ambientsRoot, musicsRoot, shortsRoot, playerEffectsRoot, villainEffectsRoot, powerupsRoot, UiEffetcsRoot };
        for (int g = 0; g < groups.Length; g++)
        {
            if (roots[g] == null) continue;
            foreach (var source in roots[g]!.GetComponents<AudioSource>())
            {
                var item = new AudioItem { audioSource = source, defaultVolume = source.Volume, isMusic = g == MusicGroup };
                // Each cue's fade is made with it: a first fade-out minutes into a run (the bomb's tick) would allocate there.
                item.fader = new AudioFade(this);
                item.fader.Prepare(this);
                // And its start's log line: the kung-fu music first starts minutes into a game.
                if (item.isMusic && source.Clip != null) Log.Prepare(item.startedLine = StartedLine(source.Clip.Name));
                groups[g].Add(item);
            }
        }
        var core = Scene!.Find("GameCore");
        globalVariables = core?.GetComponent<GlobalVariables>();
        controller = core?.GetComponent<Controller>();
        playerMover = Scene.Find("player")?.GetComponent<CharacterMover>();
        footSteps = getAudoClip("PlayerFootSteps");
        applyVolumes();

        // --mute silences the output for this run only; the player's "audio" setting stays as stored.
        if (Context.GetService<AppOptions>()?.Mute == true) AudioListener.For(Context).Muted = true;
    }

    /// <summary>The jungle is heard from the first frame on, whatever the flow does with the music.</summary>
    protected override void OnFirstFrame() => playSound("AmbianceJungle", true);

    /// <summary>M switches the sound on and off, like the sound buttons.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.M)) toggleAudio();
    }

    protected override void OnFixedStep() => updateFootSteps();

    // ---- cue operations ----

    /// <summary>The item whose clip is named exactly <paramref name="clipName"/>; with duplicates the last one wins.</summary>
    public AudioItem? getAudoClip(string clipName)
    {
        AudioItem? found = null;
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groups[g];
            for (int i = 0; i < list.Count; i++)
            {
                var clip = list[i].audioSource.Clip;
                if (clip != null && string.Equals(clip.Name, clipName, StringComparison.Ordinal)) found = list[i];
            }
        }
        return found;
    }

    public bool isSoundOn() => Settings.GetInt("audio", 1) != 0;

    /// <summary>Plays the cue from its default volume at its clip's own pitch, optionally fading in.</summary>
    public void playSound(string clipName, bool isFade) => StartCue(clipName, 1f, isFade);

    /// <summary>
    /// Like <see cref="playSound"/>, except that a cue already playing (and not fading) goes on where it is:
    /// the menu music carries on when the shop closes.
    /// </summary>
    public void continueSound(string clipName, bool isFade)
    {
        var item = Find(clipName);
        if (item != null && item.audioSource.IsPlaying && item.fade == null) return;
        playSound(clipName, isFade);
    }

    /// <summary>Plays the cue at its default volume with a pitch (1 = normal); no fade.</summary>
    public void playSoundPitched(string clipName, float pitch) => StartCue(clipName, pitch, false);

    private void StartCue(string clipName, float pitch, bool isFade)
    {
        if (!isSoundOn())
        {
            // Not heard now, but a loop started while the sound is off plays once it is on again.
            var silent = getAudoClip(clipName);
            if (silent != null && silent.audioSource.Loop) silent.wanted = true;
            return;
        }
        var item = Find(clipName);
        if (item == null) return;
        CancelFade(item);
        var source = item.audioSource;
        item.wanted = source.Loop;
        source.Volume = item.volume;
        source.Pitch = pitch;
        if (isFade) item.fade = StartFade(item, Fade.In);
        source.Play();
        // Music starts on a change of screen or state, never per frame: one line says what is heard.
        if (item.isMusic) Log.Info(item.startedLine ??= StartedLine(clipName));
    }

    private static string StartedLine(string clipName) => string.Intern($"Music \"{clipName}\" started.");

    /// <summary>Plays the cue after <paramref name="delay"/> seconds of game time (the sound setting is read then).</summary>
    public void playSoundDelayed(string clipName, bool isFade, float delay) =>
        StartRoutine(delayedPlayJob(clipName, isFade, delay));

    public void stopSound(string clipName, bool isFade)
    {
        var item = Find(clipName);
        if (item == null) return;
        item.lastPos = item.audioSource.Time;
        item.wanted = false;
        CancelFade(item);
        if (isFade && item.audioSource.IsPlaying) item.fade = StartFade(item, Fade.Out);
        else item.audioSource.Stop();
    }

    public void pauseSound(string clipName)
    {
        var item = Find(clipName);
        if (item == null) return;
        item.lastPos = item.audioSource.Time;
        item.wanted = false;
        item.audioSource.Pause();
    }

    /// <summary>
    /// Fades a source in or out over <paramref name="timer"/> seconds of real time, so that fades end
    /// while the game is paused; a fade-out stops the source at the end.
    /// </summary>
    public IEnumerator FadeAudio(AudioItem audio, float timer, Fade fadeType) => new AudioFade(this).Set(audio, timer, fadeType);

    private Routine StartFade(AudioItem item, Fade kind) => (item.fader ??= new AudioFade(this)).Set(item, fadeTime, kind).Start(this);

    internal sealed class AudioFade : ReusableRoutine
    {
        private readonly AudioController owner;
        private AudioItem item = null!;
        private float timer, currentTime;
        private Fade kind;
        private int step;

        public AudioFade(AudioController owner) => this.owner = owner;

        public AudioFade Set(AudioItem audio, float seconds, Fade fadeType)
        {
            item = audio;
            timer = seconds;
            kind = fadeType;
            Restart();
            return this;
        }

        protected override void Restart() => step = 0;

        public override bool MoveNext()
        {
            var source = item.audioSource;
            if (step == 0)
            {
                step = 1;
                currentTime = 0f;
                source.Volume = kind == Fade.In ? 0f : item.volume;
                return true;
            }
            if (step != 1) return false;
            currentTime += owner.Time.UnscaledDeltaTime;
            // Read each pass: a volume changed in the options during a fade is followed at once.
            float full = item.volume;
            float level = timer > 0f ? full / timer * currentTime : full;
            source.Volume = kind == Fade.In ? level : full - level;
            if (currentTime <= timer) return true;
            step = 2;
            item.fade = null;
            if (kind == Fade.In) source.Volume = item.volume;
            else
            {
                source.Volume = 0f;
                source.Stop();
            }
            return false;
        }
    }

    public IEnumerator delayedPlayJob(string clipName, bool isFade, float delay)
    {
        yield return new WaitForSeconds(delay);
        playSound(clipName, isFade);
    }

    // ---- footsteps ----

    /// <summary>
    /// Every fixed step: the footsteps loop runs while the runner runs, and is silent in the air and
    /// while rolled. A short stand-still is ignored, since the runner does not advance on every step.
    /// </summary>
    public void updateFootSteps()
    {
        // The runner clears its running flag whenever it stands (menu, pause, death), so the flag alone decides.
        bool running = controller != null && controller.playerIsRunning;
        stillSteps = running ? 0 : stillSteps + 1;
        if (!footStepsTrig && running && footSteps != null)
        {
            playSound("PlayerFootSteps", false);
            // Only a loop that really started counts: with the sound off it is tried again later.
            footStepsTrig = footSteps.audioSource.IsPlaying;
        }
        if (footStepsTrig && stillSteps >= footStepsStopSteps)
        {
            footStepsTrig = false;
            stopSound("PlayerFootSteps", false);
        }
        if (footSteps != null && footSteps.fade == null)
            footSteps.audioSource.Volume = isOffTheGround() ? 0f : footSteps.volume;
    }

    private bool isOffTheGround()
    {
        if (controller == null) return false;
        if (controller.isJumping || controller.isFalling) return true;
        return playerMover != null && playerMover.Height < RolledCapsuleHeight;
    }

    // ---- music and the sound switch ----

    /// <summary>
    /// Sound off silences every playing sound; sound on brings back the ambience and every loop that
    /// was playing or was started meanwhile (music, the vacuum, the chase), and the tally's music.
    /// One-shot cues are not replayed: the bomb's tick comes back with its next tick.
    /// </summary>
    public void muteGame(bool isMuted)
    {
        if (isMuted)
        {
            for (int g = 0; g < groups.Length; g++)
            {
                var list = groups[g];
                // Ambience and music fade out; effects, loops and footsteps stop at once.
                bool fade = g <= 1;
                for (int i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    var source = item.audioSource;
                    if (!source.IsPlaying && !source.IsPaused) continue;
                    // A paused source is not playing: it does not come back.
                    bool keep = item.wanted && source.IsPlaying;
                    if (fade) stopSound(source.Clip!.Name, true);
                    else
                    {
                        CancelFade(item);
                        item.lastPos = source.Time;
                        source.Stop();
                    }
                    item.wanted = keep;
                }
            }
            footStepsTrig = false;
            return;
        }
        playSound("AmbianceJungle", true);
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groups[g];
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                // The footsteps follow the runner on their own step.
                if (!item.wanted || item == footSteps || item.audioSource.IsPlaying) continue;
                playSound(item.audioSource.Clip!.Name, g <= 1);
            }
        }
        if (globalVariables?.gameFSM?.ActiveStateName == "Tally") playSound("MusicScore", true);
    }

    /// <summary>Stores the player's sound setting and applies it at once; also lifts a start-up --mute.</summary>
    public void setAudio(bool on)
    {
        Settings.SetInt("audio", on ? 1 : 0);
        if (on) AudioListener.For(Context).Muted = false;
        muteGame(!on);
        if (on) playSound("UITap", false);
    }

    /// <summary>
    /// Reads the music and effects volumes from the options and applies them at once to every cue,
    /// also to those playing; a fading cue and the footsteps take it up on their next pass.
    /// </summary>
    public void applyVolumes()
    {
        float music = GameOptions.MusicVolume(Settings, Log) / (float)GameOptions.MaxVolume;
        float effects = GameOptions.EffectsVolume(Settings, Log) / (float)GameOptions.MaxVolume;
        for (int g = 0; g < groups.Length; g++)
        {
            var list = groups[g];
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                item.optionScale = item.isMusic ? music : effects;
                if (item.fade == null && item != footSteps && (item.audioSource.IsPlaying || item.audioSource.IsPaused))
                    item.audioSource.Volume = item.volume;
            }
        }
    }

    public void toggleAudio() => setAudio(!isSoundOn() || AudioListener.For(Context).Muted);

    public void handlePause(bool isPaused)
    {
        if (isPaused)
        {
            stopSound("MusicGameLoop", false);
            stopSound("MusicStumple", false);
            stopSound("VillainStumple", false);
            stopSound("MusicKungfu", false);
            // The runner stands still while paused; the loop starts again with the next step run.
            if (footStepsTrig) stopSound("PlayerFootSteps", false);
            footStepsTrig = false;
            playSound("MusicPause", false);
            return;
        }
        stopSound("MusicPause", false);
        if (globalVariables?.villainsFSM != null && globalVariables.isInCriticalMode())
        {
            playSound("MusicStumple", true);
            playSound("VillainStumple", true);
        }
        returnToMainTheme();
    }

    /// <summary>The run's music of the moment (combat or the main theme); nothing while a bomb holds it.</summary>
    public void returnToMainTheme()
    {
        if (mainThemeHeld) return;
        if (CharacterObstacle.inCombatZone) playSound("MusicKungfu", true);
        else playSound("MusicGameLoop", true);
    }

    private static readonly string[] Ouches = { "PlayerOuch1", "PlayerOuch2", "PlayerOuch3" };

    public void playRandomOuch() => playSound(Ouches[Random.Range(1, 4) - 1], false);

    // ---- internals ----

    private AudioItem? Find(string clipName)
    {
        var item = getAudoClip(clipName);
        if (item == null) Log.Warn(NotFound + clipName);
        return item;
    }

    private void CancelFade(AudioItem item)
    {
        if (item.fade == null) return;
        item.fade.Stop();
        item.fade = null;
    }
}
