/*
 * Checks the sound bank from three sides: cue names agree between the game's source text, the bank
 * and the built main scene; rendered clips keep to limits of peak, loudness, length and loop
 * continuity; and old temporary files are swept from the cache directory. The name check reads the
 * sources from disk with a regular expression, so it needs the source tree above the test
 * binaries. The tests share only the fixed cue list and the pattern, so they can run in any order.
 */
using System.Text.RegularExpressions;
using CanopyDash.Engine.Audio.Synthesis;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Scenes.Audio;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>Cue names that code composes from a stem and a digit, so no literal of them appears.</summary>
    private static readonly string[] ComposedCues =
    {
        "PlayerOuch1", "PlayerOuch2", "PlayerOuch3", "PlayerOuch4",
        "PlayerKarateSingle1", "PlayerKarateSingle2", "PlayerKarateSingle3", "PlayerKarateSingle4", "PlayerKarateMulti",
        "VillainHit1", "VillainHit2", "VillainHit3", "VillainHit4",
    };

    /// <summary>
    /// Both alternatives put the cue in the same group: a direct call with a string literal as its
    /// first argument, or the form where "AudioController" and a method name come before it. A
    /// literal is taken whole, so a call written as playSound("Stem" + n) would report "Stem" as a
    /// cue and fail the bank check.
    /// </summary>
    private static readonly Regex CueCall = new(
        @"(?:playSound|playSoundPitched|playSoundDelayed|stopSound|pauseSound|getAudoClip)\(\s*""(?<cue>[^""]+)""" +
        @"|""AudioController"",\s*""\w+"",\s*""(?<cue>[^""]+)""", RegexOptions.Compiled);

    /// <summary>
    /// Climbs from the binaries' directory to the root, so the depth of the build output does not
    /// matter. It throws when nothing is found, as an empty scan would hide the real cause.
    /// </summary>
    private static string GameSourceDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "CanopyDash.Game");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("The game's sources are not above the test binaries.");
    }

    [Fact]
    public void Every_cue_the_game_plays_is_in_the_bank_and_in_the_scene()
    {
        var used = new SortedSet<string>(ComposedCues, StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(GameSourceDirectory(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in CueCall.Matches(File.ReadAllText(file))) used.Add(m.Groups["cue"].Value);
        }
        Assert.Contains("MusicStart", used); // the scan sees the flow's calls
        Assert.Contains("UIQuestion", used);

        var bank = SoundBank.Cues.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        // One direction only: a cue in use must be in the bank, while a bank cue that no call
        // names is allowed.
        Assert.DoesNotContain(used, c => !bank.Contains(c));
        Assert.Equal(47, bank.Count);
        // The set drops repeated names, so equal counts show that no two cues share one.
        Assert.Equal(SoundBank.Cues.Count, bank.Count);

        var f = new MainSceneFixture();
        var audio = f.Scene.Find("GameCore")!.GetComponent<AudioController>()!;
        Assert.All(bank, cue => Assert.NotNull(audio.getAudoClip(cue)));
        // Each bank cue was found above, so a surplus or doubled entry in one of the seven lists
        // shows as another total.
        Assert.Equal(47, audio.ambients.Count + audio.musics.Count + audio.shorts.Count + audio.playerEffects.Count
            + audio.villainEffects.Count + audio.powerups.Count + audio.UiEffetcs.Count);
    }

    [Fact]
    public async Task Clips_are_short_unclipped_evenly_loud_and_loops_join_up()
    {
        var clips = await SoundBank.RenderAsync();
        Assert.Equal(SoundBank.Cues.Count, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            // Clips are paired with cues by index; the name check below guards that order.
            var cue = SoundBank.Cues[i];
            var clip = clips[i];
            Assert.Equal(cue.Name, clip.Name);
            var samples = new float[clip.FrameCount];
            for (int n = 0; n < samples.Length; n++) samples[n] = clip.GetSample(n);
            float peak = Signal.Peak(samples);
            Assert.True(peak <= 0.91f, $"{cue.Name} peaks at {peak}");
            float loudness = SoundMastering.Loudness(samples, clip.SampleRate);
            Assert.True(loudness is > 0.07f and < 0.25f, $"{cue.Name} loudness {loudness}");
            if (cue.Loop)
            {
                // The step from the last sample back to the first is no larger than the loop's own steps.
                float largestStep = 0f;
                // For samples 0, 0.2, 0.1 the largest step is 0.2, and the jump from 0.1 back to 0
                // passes.
                for (int n = 1; n < samples.Length; n++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[n] - samples[n - 1]));
                Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"{cue.Name} clicks at its loop point");
            }
            // Effects are short; the score jingle is music that plays once.
            else Assert.True(clip.Length < (cue.Group == SoundGroup.Musics ? 6f : 2.5f), $"{cue.Name} lasts {clip.Length} s");
        }
    }

    /// <summary>
    /// A process that ends while writing the bank leaves its temporary file (4–5 MB): the next writer
    /// removes those left long ago and keeps the ones another process may still be writing, and the bank.
    /// </summary>
    [Fact]
    public void Writing_the_bank_removes_temporaries_that_ended_processes_left()
    {
        string dir = Directory.CreateTempSubdirectory("canopydash-bank-").FullName;
        try
        {
            // One fixed time serves both the file ages and the sweep, so a slow run cannot carry a
            // file over the limit.
            var now = DateTime.UtcNow;
            string Make(string name, TimeSpan age)
            {
                string path = Path.Combine(dir, name);
                File.WriteAllText(path, "x");
                File.SetLastWriteTimeUtc(path, now - age);
                return path;
            }
            string left = Make("sounds-aa.bin.101.tmp", TimeSpan.FromHours(3));
            // Only just past the limit, which pins the threshold far closer than the three-hour
            // file does.
            string justOld = Make("sounds-bb.bin.102.tmp", SoundBankCache.StaleAfter + TimeSpan.FromSeconds(5));
            string writing = Make("sounds-aa.bin.103.tmp", TimeSpan.FromSeconds(1));
            // This and the next are two days old and must stay: age alone does not decide, the
            // name has to be that of a bank's temporary.
            string bank = Make("sounds-aa.bin", TimeSpan.FromDays(2));
            string other = Make("notes.tmp", TimeSpan.FromDays(2));

            SoundBankCache.RemoveStaleTemporaries(dir, now);

            Assert.False(File.Exists(left));
            Assert.False(File.Exists(justOld));
            Assert.True(File.Exists(writing));
            Assert.True(File.Exists(bank));
            Assert.True(File.Exists(other));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
