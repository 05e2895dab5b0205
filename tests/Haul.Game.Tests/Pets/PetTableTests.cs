/*
 * Checks the fixed numbers that PetSystem holds for pets, pet levels and skills, and the weighted
 * draw of ReplaceItemsBySkill. The table tests read static lists directly, and only the avatar and
 * icon test needs a PetSystem component, because sprites come from its arrays. The draw tests put
 * a ScriptedRandom in Random.Source before the call, so a chosen number decides the outcome. They
 * then compare the weights PetSystem kept, the range it asked for, or the items that reached a
 * BagGrid.
 */
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Haul.Tests.State;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Pets;

/// <summary>The pet, skill and pet-level tables, and the replace skill's weighted draw.</summary>
public class PetTableTests : GameTest
{
    public static TheoryData<int, int, int, int, int> Groups => new()
    {
        // first row, prop kind, first sub id → level cap, skill cap
        { 0, 0, 0, 15, 20 },
        { 6, 0, 6, 30, 10 },
        { 12, 1, 0, 30, 20 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_group_of_six_pets_carries_the_six_skills_with_its_caps(int firstRow, int kind, int firstSub, int maxLevel, int maxSkill)
    {
        // Three groups of six make the 18 rows, so a pet added outside the groups fails here even
        // though the loop below would not reach it.
        Assert.Equal(18, PetSystem.petInfos.Count);
        for (int i = 0; i < 6; i++)
        {
            var info = PetSystem.petInfos[firstRow + i];
            // Skill ids restart at 1 in each group. For the second group and i = 2 the expected
            // row is 8, prop kind 0, sub id 8, caps 30 and 10, skill 3.
            Assert.Equal((firstRow + i, kind, firstSub + i, maxLevel, maxSkill, i + 1),
                (info.row, info.propType, info.subId, info.maxLevel, info.maxSkill, info.skillId));
            // Addition binds tighter than the shift, and the shift tighter than the bitwise or, so
            // the key is (kind << 8) | (firstSub + i). Kind 1 with sub id 3 gives 256 + 3 = 259.
            // The lookup must return the very object from the list, not an equal one.
            Assert.Same(info, PetSystem.GetPetInfo(kind << 8 | firstSub + i));
        }
    }

    [Fact]
    public void Lookups_outside_the_tables_are_null()
    {
        // Kind 1 has only sub ids 0 to 5, while kind 0 runs on to 11, so the same sub id 6 is
        // valid for one kind and missing for the other.
        Assert.Null(PetSystem.GetPetInfo(1, 6));
        Assert.Null(PetSystem.GetPetInfo(2, 0));
        var last = PetSystem.GetPetInfo(0, 11)!;
        Assert.Equal((6, 30, 10), (last.skillId, last.maxLevel, last.maxSkill));
        // Levels and skill ids count from 1, so 0 is as much outside the tables as the number
        // after the last row.
        Assert.Null(PetSystem.GetLevelState(0));
        Assert.Null(PetSystem.GetLevelState(31));
        Assert.Null(PetSystem.GetSkillConfig(0));
        Assert.Null(PetSystem.GetSkillConfig(7));
        // The skill itself exists here; it is the level, one past its twenty rows, that has to
        // give null.
        Assert.Null(PetSystem.GetSkillConfig(3)!.GetLevel(21));
    }

    [Fact]
    public void Names_are_unique_short_and_drawn_by_the_shipped_font()
    {
        var font = Font.Load(File.ReadAllBytes(Path.Combine(AppFolders.PackageRoot, "Fonts", "NotoSansSC-Regular.ttf")), "regular");
        var names = PetSystem.petInfos.Select(p => p.name).ToList();
        Assert.Equal(18, names.Distinct().Count());
        foreach (var name in names)
        {
            Assert.InRange(name.Length, 2, 4);
            // The range is the CJK Unified Ideographs block, which rules out Latin letters, digits
            // and punctuation. Glyph index 0 is a TrueType font's missing-glyph box, so a nonzero
            // index means the font can draw the character.
            Assert.All(name, c => Assert.True(c >= 0x4E00 && c <= 0x9FFF && font.GlyphIndex(c) != 0, $"{name}: {c}"));
        }
    }

    /// <summary>
    /// Cost, medals flag and count on a row pay for leaving that level: the row for 4 asks 10000
    /// coins and one medal to reach 5. Row 30 has nothing to lead to, so its cost and count are 0.
    /// The samples sit around changes, such as 15 to 16, where the first warehouse page appears.
    /// </summary>
    public static TheoryData<int, string, int, bool, int, string, string, string> LevelRows => new()
    {
        // level → safe box, cost, medals?, count, purchases, interest, pages
        { 1, "1*1", 5000, true, 1, "0", "0小时", "0" },
        { 4, "2*2", 10000, true, 1, "0", "0小时", "0" },
        { 5, "2*3", 20000, false, 10, "0", "0小时", "0" },
        { 6, "2*3", 30000, true, 2, "2", "0小时", "0" },
        { 10, "3*3", 50000, false, 50, "6", "0小时", "0" },
        { 15, "4*4", 110000, false, 150, "8", "4小时", "0" },
        { 16, "4*4", 140000, true, 4, "8", "4小时", "1" },
        { 20, "5*5", 200000, false, 300, "8", "4小时", "3" },
        { 29, "5*5", 520000, true, 10, "14", "12小时", "5" },
        { 30, "5*5", 0, true, 0, "14", "14小时", "5" },
    };

    [Theory]
    [MemberData(nameof(LevelRows))]
    public void Pet_level_rows(int level, string box, int cost, bool shard, int count, string market, string hours, string pages)
    {
        var row = PetSystem.GetLevelState(level)!;
        Assert.Equal((level, box, cost, shard, count, market, hours, pages),
            (row.level, row.safeBoxGrid, row.costCoin, row.nextCostIsShard, row.nextCostCount, row.marketCount, row.interestTime, row.warehousePages));
        // This looks at the whole list, not the row of the case: levels must run from 1 to 30 in
        // order, without gaps or duplicates.
        Assert.Equal(Enumerable.Range(1, 30), PetSystem.levelStates.Select(r => r.level));
        // The break-through steps are exactly those from levels 5, 10, 15 and 20.
        Assert.Equal([5, 10, 15, 20], PetSystem.levelStates.Where(r => !r.nextCostIsShard).Select(r => r.level));
    }

    /// <summary>
    /// Skills 2, 3 and 4 have no second value and hold 0 there; they are also the skills with two
    /// parameter names instead of three.
    /// </summary>
    public static TheoryData<int, int, float, float, float> SkillRows => new()
    {
        // skill, level → value1, value2, cd
        { 1, 1, 6, 10, 180 },
        { 1, 20, 14, 50, 80 },
        { 2, 10, 3, 0, 230 },
        { 3, 7, 17, 0, 260 },
        { 4, 13, 9.1f, 0, 120 },
        { 5, 1, 25, 98, 300 },
        { 5, 20, 75, 10, 80 },
        { 6, 10, 70, 28, 230 },
        { 6, 20, 90, 50, 80 },
    };

    [Theory]
    [MemberData(nameof(SkillRows))]
    public void Skill_rows_show_the_authored_numbers(int skill, int level, float value1, float value2, float cd)
    {
        var row = PetSystem.GetSkillConfig(skill)!.GetLevel(level)!;
        // Percentages are kept as fraction × 100 in single precision; two decimals show the authored number.
        Assert.Equal((value1, value2, cd), (row.value1, MathF.Round(row.value2, 2), row.cd));
        Assert.Equal(MathF.Round(row.value1, 2), value1);
    }

    [Fact]
    public void Skill_one_stores_whole_speed_percentages_and_skill_five_keeps_its_single_precision_value()
    {
        // The value is 8 + 2 × level up to level 19, which gives 46, but level 20 jumps to 50
        // instead of 48. A formula would miss that last step, so the list is spelled out.
        var dash = PetSystem.GetSkillConfig(1)!.levels.Select(l => l.value2);
        Assert.Equal([10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 34, 36, 38, 40, 42, 44, 46, 50], dash);

        // The stored float lies next to 59 without being equal to it. Both formats round the
        // difference away, so a player reads 59, while code that compares the raw value with 59
        // would fail. Rounding the table itself would break the first assertion.
        float teardrop = PetSystem.GetSkillConfig(5)!.GetLevel(14)!.value1;
        Assert.NotEqual(59f, teardrop);
        Assert.Equal("59", teardrop.ToString("G7", CultureInfo.InvariantCulture));
        Assert.Equal("59", teardrop.ToString("0.##", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_skill_has_twenty_levels_with_the_shared_costs()
    {
        // The three lists change at different levels: coins at 3, 5, 6, 11 and 16, material at 11
        // and 16, the success rate at 6 and 16. A try at level 6 therefore costs 40000 coins and 4
        // materials for a chance of one half.
        int[] coins = [5000, 5000, 10000, 10000, 20000, 40000, 40000, 40000, 40000, 40000,
            100000, 100000, 100000, 100000, 100000, 200000, 200000, 200000, 200000, 200000];
        Assert.Equal(Enumerable.Range(1, 6), PetSystem.skillConfigs.Select(s => s.skillId));
        foreach (var skill in PetSystem.skillConfigs)
        {
            Assert.Equal(Enumerable.Range(1, 20), skill.levels.Select(l => l.level));
            Assert.Equal(coins, skill.levels.Select(l => l.costCoin));
            Assert.Equal([4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 6, 6, 6, 6, 6, 8, 8, 8, 8, 8], skill.levels.Select(l => l.costMaterial));
            Assert.Equal([1f, 1, 1, 1, 1, .5f, .5f, .5f, .5f, .5f, .5f, .5f, .5f, .5f, .5f, .2f, .2f, .2f, .2f, .2f], skill.levels.Select(l => l.successRate));
            Assert.Equal(skill.skillId is 1 or 5 or 6 ? 3 : 2, skill.paramNames.Length);
        }
    }

    [Fact]
    public void Avatars_and_icons_come_from_the_scene_object_and_stay_empty_past_its_arrays()
    {
        // This has to run before the component below is added: without a PetSystem in the scene
        // the avatar is null, and the same row returns the sprite afterwards, so it is looked up
        // on reading.
        Assert.Null(PetSystem.petInfos[0].avatar);
        var texture = Texture.FromPixels(1, 1, new byte[4], "dot");
        var sprite = Sprite.Create(texture);
        var pets = new SceneObject("PetSystem").AddComponent<PetSystem>();
        pets.petAvatars = [sprite];
        // Icons are stored from position 0 while skill ids start at 1, so skill 2 finds the sprite
        // at position 1 and skill 3 falls past the end.
        pets.skillIcons = [null, sprite];

        Assert.Same(sprite, PetSystem.petInfos[0].avatar);
        Assert.Null(PetSystem.petInfos[1].avatar);
        Assert.Same(sprite, PetSystem.SkillIcon(2));
        Assert.Null(PetSystem.SkillIcon(3));
        Assert.Null(PetSystem.SkillIcon(0));
    }

    /// <summary>
    /// The samples fit a weight that starts at 10 and grows by 2 a level up to 10, by 4 up to 15
    /// and by 8 up to 20: level 15 gives 10 + 20 + 20 = 50. Level 21 has no row and falls back to
    /// 10.
    /// </summary>
    public static TheoryData<int, int> TeardropWeights => new()
    {
        // skill row position → weight of each teardrop outcome (the others weigh 10)
        { 0, 10 }, { 5, 20 }, { 10, 30 }, { 11, 34 }, { 15, 50 }, { 16, 58 }, { 20, 90 }, { 21, 10 },
    };

    [Theory]
    [MemberData(nameof(TeardropWeights))]
    public void The_replace_draw_weighs_teardrop_outcomes_up_with_the_skill(int level, int teardrop)
    {
        // The initializer reads Random.Source before the next line replaces it, so Then holds the
        // previous source and not this object itself.
        var random = new ScriptedRandom(0) { Then = Random.Source };
        Random.Source = random;

        PetSystem.ReplaceItemsBySkill(level, Page());

        var expected = PetSystem.Combos.Select(c => c.hasTeardrop ? teardrop : 10).ToArray();
        Assert.Equal(expected, PetSystem.LastWeights.ToArray());
        // Fifteen ordinary outcomes weigh 150 together and the five teardrop ones add their own
        // weight. The range grows from 200 at level 0 to 150 + 5 × 90 = 600 at level 20.
        Assert.Equal((0, 150 + 5 * teardrop), random.Calls.Single());
        Assert.Equal(5, PetSystem.Combos.Count(c => c.hasTeardrop));
    }

    /// <summary>
    /// With equal weights of 10, the outcome is r / 10: 159 and 155 both pick Combos[15], which
    /// yields 35, 35, 36. In a grid of two cells the 36 finds no room. 199 lands on the last
    /// outcome, Combos[19].
    /// </summary>
    public static TheoryData<int, int, int[], int[]> Draws => new()
    {
        // draw r at level 0 (all weights 10), grid columns × 1 row → ids added in order
        { 0, 8, [45], [] },
        { 159, 8, [35, 35, 36], [] },
        { 35, 8, [45, 45], [] },
        { 125, 8, [45, 35], [] },
        { 199, 8, [38, 35], [] },
        { 155, 2, [35, 35], [36] },
        { 35, 1, [45], [45] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_drawn_outcome_fills_the_grid_in_order_and_drops_what_finds_no_room(int r, int columns, int[] added, int[] dropped)
    {
        Random.Source = new ScriptedRandom(r) { Then = Random.Source };
        var grid = new BagGrid();
        grid.Init(null, columns, 1);

        PetSystem.ReplaceItemsBySkill(0, grid);

        Assert.Equal(added, grid.items.Select(i => i.id));
        // The ids of dropped items are not compared, only their number: what was added and what
        // was dropped must make up the outcome's full count.
        Assert.Equal(added.Length + dropped.Length, PetSystem.Combos[r / 10].counts.Sum());
    }

    [Fact]
    public void The_replace_draw_into_no_grid_does_nothing()
    {
        // This source has no numbers to give, and level 3 is a valid level, so only the missing
        // grid can stop the draw. The check must come before any random number is taken.
        var random = new ScriptedRandom();
        Random.Source = random;
        PetSystem.ReplaceItemsBySkill(3, null);
        Assert.Empty(random.Calls);
    }

    /// <summary>
    /// A grid of 8 by 6 leaves ample room, so the weight test depends on the draw alone and not on
    /// what fits.
    /// </summary>
    static BagGrid Page()
    {
        var grid = new BagGrid();
        grid.Init(null, 8, 6);
        return grid;
    }
}
