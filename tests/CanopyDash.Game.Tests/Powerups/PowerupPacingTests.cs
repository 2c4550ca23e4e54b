/*
 * Checks how candidates for a power-up are spaced out, along with the default catalogue, the pitch
 * of the collecting sound and the text of the letter board. The spacing tests build a scene
 * holding a lone controller and call it in pairs: peakPowerUp counts a candidate and settles its
 * verdict, then isPowerUpCanSpawn reads that verdict together with whatever else may block it. The
 * order matters, since reading alone does not move the count. Pitch and board text are static
 * functions and need no scene.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Powerups;
using Xunit;
using Kind = CanopyDash.Game.Powerups.PowerupController.powerUpTypes;

namespace CanopyDash.Game.Tests.Powerups;

public class PowerupPacingTests
{
    /// <summary>"GameCore" with the power-up controller alone, and an optional authored catalogue.</summary>
    private static PowerupController Controller(List<PowerupController.PowerUp>? catalogue = null)
    {
        // Exceptions are rethrown, so that an error inside a component fails the test instead of
        // ending up as a wrong value later.
        var context = EngineContext.ForTests();
        context.RethrowExceptions = true;
        PowerupController? controller = null;
        context.Scenes.Register("p", s =>
        {
            controller = s.CreateObject("GameCore").AddComponent<PowerupController>();
            // The catalogue goes in while the scene is being built, before a test can reach the
            // controller. Null leaves the controller its own defaults.
            if (catalogue != null) controller.powerUps = catalogue;
        });
        context.Scenes.Load("p");
        return controller!;
    }

    /// <summary>
    /// The first T falls at index spawnAt, and the next ones follow every gap + 2 candidates: one
    /// refusal closes the cycle, then the gap is counted. With spawnAt 1 and gap 3 that gives T at
    /// indices 1, 6 and 11. Ranges one wide make the random gap certain.
    /// </summary>
    [Theory]
    // spawnAt, gap range [min, max), the verdicts of successive candidates
    [InlineData(0, 0, 1, "TFTFTFTF")]
    [InlineData(2, 1, 2, "FFTFFTFFT")]
    [InlineData(1, 3, 4, "FTFFFFTFFFFT")]
    [InlineData(0, 2, 3, "TFFFTFFFT")]
    public void Each_cycle_allows_exactly_one_candidate_after_the_gap(int spawnAt, int min, int max, string verdicts)
    {
        var record = new PowerupController.PowerUp { powerUpType = Kind.Letter, minSpawn = min, maxSpawn = max, spawnAt = spawnAt };
        var c = Controller(new() { record });
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < verdicts.Length; i++)
        {
            c.peakPowerUp(Kind.Letter);
            seen.Append(c.isPowerUpCanSpawn(Kind.Letter) ? 'T' : 'F');
        }
        Assert.Equal(verdicts, seen.ToString());
    }

    [Fact]
    public void The_default_catalogue_has_the_four_kinds_in_order_with_their_durations_and_gaps()
    {
        var c = Controller();
        Assert.Equal(new[] { Kind.Letter, Kind.Fruit, Kind.Vacuum, Kind.Bomb }, c.powerUps.Select(p => p.powerUpType));
        Assert.Equal(new[] { 0f, 0f, 10f, 10f }, c.powerUps.Select(p => p.duration));
        Assert.Equal(new[] { (0, 3), (0, 3), (0, 5), (0, 1) }, c.powerUps.Select(p => (p.minSpawn, p.maxSpawn)));
        // The upper bound is exclusive, so a range of (0, 1) leaves 0 as the one possible value.
        Assert.All(c.powerUps, p => Assert.InRange(p.spawnAt, p.minSpawn, Math.Max(p.minSpawn, p.maxSpawn - 1)));
        Assert.Equal(15, c.words.Count);
        Assert.Equal("Racoon", c.words[14]);
    }

    [Fact]
    public void A_running_power_up_or_a_completed_set_refuses_candidates_while_the_pacing_still_counts_them()
    {
        var c = Controller();
        c.Reset();
        var bomb = c.getPowerUp(Kind.Bomb)!;
        // One active kind blocks the others: the vacuum runs and the bomb is refused, although its
        // own pacing has just allowed it (canSpawn is true, counter is 1).
        c.getPowerUp(Kind.Vacuum)!.active = true;
        c.peakPowerUp(Kind.Bomb);
        Assert.False(c.isPowerUpCanSpawn(Kind.Bomb));
        Assert.True(bomb.canSpawn);
        Assert.Equal(1, bomb.counter);

        c.getPowerUp(Kind.Vacuum)!.active = false;
        c.peakPowerUp(Kind.Bomb); // the candidate after an allowed one is refused
        Assert.False(c.isPowerUpCanSpawn(Kind.Bomb));
        c.peakPowerUp(Kind.Bomb);
        Assert.True(c.isPowerUpCanSpawn(Kind.Bomb));

        c.wordCompleted = true;
        c.fruitsCompleted = true;
        var letter = c.getPowerUp(Kind.Letter)!;
        var fruit = c.getPowerUp(Kind.Fruit)!;
        // Gaps here are at most 2, so eight candidates are enough for both kinds to come due. The
        // refusals therefore come from the completed flags and not from the pacing.
        for (int i = 0; i < 8; i++)
        {
            c.peakPowerUp(Kind.Letter);
            c.peakPowerUp(Kind.Fruit);
            Assert.False(c.isPowerUpCanSpawn(Kind.Letter));
            Assert.False(c.isPowerUpCanSpawn(Kind.Fruit));
        }
        c.Reset();
        Assert.False(c.wordCompleted || c.fruitsCompleted);
        Assert.All(c.powerUps, p => Assert.Equal((0, false, false), (p.counter, p.canSpawn, p.active)));
    }

    [Fact]
    public void An_authored_catalogue_replaces_the_defaults_and_a_missing_kind_is_never_placed()
    {
        var c = Controller(new()
        {
            new PowerupController.PowerUp { powerUpType = Kind.Bomb, duration = 4f, minSpawn = 0, maxSpawn = 1 },
        });
        Assert.Single(c.powerUps);
        Assert.Equal(4f, c.getPowerUp(Kind.Bomb)!.duration);
        Assert.Null(c.getPowerUp(Kind.Letter));
        for (int i = 0; i < 4; i++)
        {
            c.peakPowerUp(Kind.Letter);
            Assert.False(c.isPowerUpCanSpawn(Kind.Letter));
        }
        // Pickups of the missing kind do nothing beyond their general pickup.
        c.doVacuumCollected();
        Assert.False(c.isAnyPowerupActive());
    }

    /// <summary>
    /// The pitch is 1 + collected * (100 / size) / 200 with whole-number division. For size 3 a
    /// letter is worth 33 hundredths, halved to 0.165, so the full set ends at 1.495 and not at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1.165f)]
    [InlineData(3, 2, 1.33f)]
    [InlineData(3, 3, 1.495f)]
    [InlineData(5, 2, 1.2f)]
    [InlineData(6, 6, 1.48f)]
    [InlineData(7, 7, 1.49f)]
    [InlineData(8, 4, 1.24f)]
    public void The_step_pitch_climbs_with_the_set_by_whole_hundredths_of_its_size(int size, int collected, float pitch) =>
        Assert.Equal(pitch, PowerupController.StepPitch(size, collected), 4);

    /// <summary>
    /// The word is shown in capitals and the colour tags are written even when they enclose
    /// nothing, as with Parrot and 0.
    /// </summary>
    [Theory]
    [InlineData("Zebra", 2, "[FF0000]ZE[-]BRA")]
    [InlineData("Parrot", 0, "[FF0000][-]PARROT")]
    [InlineData("Owl", 3, "[FF0000]OWL[-]")]
    public void The_board_marks_the_collected_letters_red(string word, int collected, string text) =>
        Assert.Equal(text, PowerupController.LetterBoardText(word, collected));
}
