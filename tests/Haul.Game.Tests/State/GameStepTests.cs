/*
 * Drives the game state with fixed steps of a quarter second and checks what each step does to the
 * pet skill, its cool-down and the run clock. Most tests give the starter pet a skill row through
 * StarterSkill, build a game, start the skill with TryUsePetSkill and advance with Steps. In a
 * row, value1 is the duration in seconds, value2 the speed bonus in percent and cd the cool-down.
 * The duration runs out first; the cool-down starts only when it ends. SetSkillCD skips the skill
 * and sets a cool-down directly.
 */
using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>The per-step work of the game state: its order, the skill timers and the run clock.</summary>
public class GameStepTests : GameTest
{
    /// <summary>
    /// The two callbacks sample the same step at different moments. The clock event already sees
    /// the exhibited value 15 but still the full cool-down of 10 and run time 0; the player's step
    /// sees 9.75 and 0.25, so the timers moved in between.
    /// </summary>
    [Fact]
    public void A_step_recomputes_totals_then_ticks_the_clock_then_the_timers_all_before_ordinary_objects()
    {
        var probe = new SceneObject("player").AddComponent<StepProbe>(); // created first: only the order puts Game ahead
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35)));
        game.isGame = true;
        game.runScale = 1;
        game.SetSkillCD(10);
        var seen = new List<(string Who, int Value, float Cd, float Run)>();
        TimeManager.OnSecondChanged += () => seen.Add(("clock", game.showValue, game.skillCdTimer, game.runTime));
        probe.OnStep = () => seen.Add(("player", game.showValue, game.skillCdTimer, game.runTime));
        Clock.ElapsedTicks += TimeSpan.TicksPerSecond; // the stopwatch's second changes during this step

        Steps(1);

        Assert.Equal([("clock", 15, 10f, 0f), ("player", 15, 9.75f, Step)], seen);
    }

    /// <summary>
    /// Each skill here lasts 1 s, which is four steps. With six steps, time stop ends in step 4:
    /// the run clock counts steps 4, 5 and 6 (0.75), while the cool-down is set to 5 in step 4 and
    /// loses only steps 5 and 6 (4.5). A cool-down of 0.3 goes to 0.05 and then to 0, not to -0.2.
    /// </summary>
    public static TheoryData<string, int, bool, float, float, int, float, float, float> Timers => new()
    {
        // what, skill used (0: a cool-down of cd set directly), in a run, run scale, cd, steps → duration, cool-down, run time
        { "time stop runs down against a stopped run clock", 3, true, 0, 5, 2, 0.5f, 0, 0 },
        { "time stop holds a running run clock", 3, true, 1, 5, 2, 0.5f, 0, 0 },
        { "time stop over: cool-down starts, run clock goes on in the same step", 3, true, 1, 5, 6, 0, 4.5f, 0.75f },
        { "speed skill waits while the run clock is stopped", 1, true, 0, 5, 2, 1, 0, 0 },
        { "speed skill runs at home whatever the scale", 1, false, 0, 5, 2, 0.5f, 0, 0 },
        { "cool-down waits while the run clock is stopped", 0, true, 0, 5, 2, 0, 5, 0 },
        { "cool-down runs with the run clock", 0, true, 1, 5, 2, 0, 4.5f, 0.5f },
        { "cool-down runs at home whatever the scale", 0, false, 0, 5, 2, 0, 4.5f, 0 },
        { "cool-down stops at zero", 0, false, 0, 0.3f, 2, 0, 0, 0 },
        { "run clock at half speed", 0, true, 0.5f, 0, 4, 0, 0, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void Skill_timers_and_the_run_clock(string what, int skill, bool inRun, float scale, float cd, int steps,
        float duration, float coolDown, float runTime)
    {
        // Rows with skill 0 still give the pet skill 3, but never use it.
        StarterSkill(skill == 0 ? 3 : skill, (1, 10, cd));
        Player();
        var game = TestGame.Create();
        Steps(1); // the stale totals of creation
        // Set after the warm-up step, so that the expected run time counts only the steps below.
        game.isGame = inRun;
        game.runScale = scale;
        if (skill == 0) game.SetSkillCD(cd);
        else game.TryUsePetSkill();

        Steps(steps);

        Assert.True((duration, coolDown, runTime) == (game.skillDurationTimer, game.skillCdTimer, game.runTime),
            $"{what}: duration {game.skillDurationTimer}, cool-down {game.skillCdTimer}, run {game.runTime}");
    }

    [Fact]
    public void The_speed_skill_raises_the_move_speed_for_its_duration_then_starts_its_cool_down()
    {
        // A bonus of 25 percent takes the speed from 4 to 5, and four steps use up the 1 s. The
        // step that ends the skill leaves the cool-down at its full 8.
        StarterSkill(1, (1, 25, 8));
        var player = Player(4);
        var game = TestGame.Create();
        Steps(1);

        game.TryUsePetSkill();
        Assert.Equal((1, 5f, 1f, 1f), (game.activeSkillId, player.moveSpeed, game.skillDurationTimer, game.skillMaxDuration));
        Assert.Equal(0f, game.skillCdTimer);
        Steps(4);

        Assert.Equal((0, 4f, 0f), (game.activeSkillId, player.moveSpeed, game.skillDurationTimer));
        Assert.Equal((8f, 8f), (game.skillCdTimer, game.skillMaxCd));
    }

    [Theory]
    [InlineData("a cool-down runs")]
    [InlineData("a skill runs")]
    [InlineData("the player is phasing")]
    [InlineData("no pet is equipped")]
    [InlineData("the equipped pet is not owned")]
    [InlineData("the pet has no table row")]
    [InlineData("the pet has no skill")]
    [InlineData("the skill has no levels")]
    public void The_skill_button_does_nothing_while(string when)
    {
        var skill = StarterSkill(3, (2, 0, 30));
        var player = Player();
        var game = TestGame.Create();
        switch (when)
        {
            case "a cool-down runs": game.SetSkillCD(3); break;
            // The step brings the duration from 2 to 1.75. Without it a wrongly restarted skill
            // would show the same numbers as before and go unnoticed.
            case "a skill runs": game.TryUsePetSkill(); Steps(1); break;
            case "the player is phasing": player.StartPhase(); break;
            case "no pet is equipped": Data.EquippedPetId = -1; break;
            case "the equipped pet is not owned": Data.EquippedPetId = 7; break;
            case "the pet has no table row": PetSystem.petInfos.RemoveAll(p => p.Key == 0); break;
            case "the pet has no skill": PetSystem.GetPetInfo(0, 0)!.skillId = 0; break;
            case "the skill has no levels": skill.levels.Clear(); break;
        }
        // Taken after the case is set up, since some cases change these values themselves.
        var before = (game.activeSkillId, game.skillDurationTimer, game.skillCdTimer, game.skillMaxDuration);

        game.TryUsePetSkill();

        Assert.Equal(before, (game.activeSkillId, game.skillDurationTimer, game.skillCdTimer, game.skillMaxDuration));
    }

    /// <summary>
    /// The pet's skill value counts rows from zero: 1 picks the second row (20), -3 falls back to
    /// the first and 9 to the last.
    /// </summary>
    [Theory]
    [InlineData(-3, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(9, 30)]
    public void The_skill_row_is_the_pet_skill_level_clamped_to_the_rows(int petSkill, float duration)
    {
        StarterSkill(3, (10, 0, 60), (20, 0, 60), (30, 0, 60));
        var game = TestGame.Create();
        Data.Pets[0].skill = petSkill;

        game.TryUsePetSkill();

        Assert.Equal((3, duration, duration), (game.activeSkillId, game.skillDurationTimer, game.skillMaxDuration));
    }

    [Fact]
    public void Phasing_starts_on_the_player_for_its_duration()
    {
        StarterSkill(4, (1.5f, 0, 6));
        var player = Player();
        var game = TestGame.Create();

        game.TryUsePetSkill();

        // Phasing and its duration are set by the call itself, with no step run, and the cool-down
        // is still zero.
        Assert.Equal((4, true, 1.5f, 1.5f), (game.activeSkillId, player.IsPhasing, game.skillDurationTimer, game.skillMaxDuration));
        Assert.Equal(0f, game.skillCdTimer);
    }

    [Fact]
    public void ResetSkills_undoes_the_speed_skill_and_clears_every_timer()
    {
        StarterSkill(1, (10, 50, 30));
        var player = Player(4);
        var game = TestGame.Create();
        Steps(1);
        game.TryUsePetSkill();
        // Started directly while the speed skill is the active one, so the reset must end phasing
        // whatever skill is active. It comes after TryUsePetSkill, which does nothing while the
        // player is phasing.
        player.StartPhase();
        Steps(2);
        // Two steps use only 0.5 s of the 10, so the 50 percent bonus is still on and the reset
        // has something to undo.
        Assert.Equal(6f, player.moveSpeed);

        game.ResetSkills();

        Assert.Equal((4f, false), (player.moveSpeed, player.IsPhasing));
        Assert.Equal((0, 0f, 0f, 0f, 0f),
            (game.activeSkillId, game.skillCdTimer, game.skillMaxCd, game.skillDurationTimer, game.skillMaxDuration));
    }
}
