/*
 * Builds the three lists that PetSystem publishes: pets, skills and pet levels. PetSystem.Build
 * calls BuildPets, BuildSkills and BuildLevels from the static constructor and again on a static
 * reset. Each call makes new lists with new row objects, so a row kept from before a reset is no
 * longer the one in the list. The skill columns are parallel arrays read by position, index k
 * holding level k + 1, so an entry inserted in one column shifts its later levels against the
 * others.
 */
using System.Globalization;

namespace Haul;

// The pet, skill and pet-level tables, built from the constants below.
public partial class PetSystem
{
    /// <summary>Display names in pet-table row order: SSR 0..5 (caps 15/20), SSR 6..11 (caps 30/10), SP 0..5 (caps 30/20).</summary>
    internal static readonly string[] PetNames =
    [
        "雪团", "赤狐", "咕咕", "墨影猫", "滚滚", "仓仓",
        "栗子兔", "霜尾狐", "夜枭", "白月猫", "可可熊", "糯米",
        "樱月兔", "金尾狐", "时光枭", "紫晶猫", "招财滚滚", "金豆豆",
    ];

    /// <summary>
    /// Rows come out group by group, six to a group, and the skill ids restart at 1 in each. Row 6
    /// is prop type 0, sub id 6, skill 1; row 12 is prop type 1, sub id 0, skill 1, which
    /// GetPetInfo finds under key 256.
    /// </summary>
    static List<PetInfo> BuildPets()
    {
        var list = new List<PetInfo>(18);
        (int propType, int firstSub, int maxLevel, int maxSkill)[] groups = [(0, 0, 15, 20), (0, 6, 30, 10), (1, 0, 30, 20)];
        foreach (var (propType, firstSub, maxLevel, maxSkill) in groups)
            for (int i = 0; i < 6; i++)
            {
                // Read before the Add, so the count is the new pet's own index. It also picks the
                // name, so reordering the groups would rename pets.
                int row = list.Count;
                list.Add(new PetInfo
                {
                    row = row,
                    propType = propType,
                    subId = firstSub + i,
                    name = PetNames[row],
                    maxLevel = maxLevel,
                    maxSkill = maxSkill,
                    skillId = i + 1,
                });
            }
        return list;
    }

    // Skill level columns, levels 1..20.
    static readonly float[] DashDuration = [6, 6.2f, 6.4f, 6.6f, 6.8f, 7, 7.3f, 7.6f, 7.9f, 8.2f, 8.5f, 8.8f, 9.1f, 9.4f, 9.7f, 10, 11, 12, 13, 14];
    static readonly float[] DashSpeedFactor =
        [1.10f, 1.12f, 1.14f, 1.16f, 1.18f, 1.20f, 1.22f, 1.24f, 1.26f, 1.28f, 1.30f, 1.32f, 1.34f, 1.36f, 1.38f, 1.40f, 1.42f, 1.44f, 1.46f, 1.50f];
    static readonly float[] DashCd = [180, 175, 170, 165, 160, 155, 150, 145, 140, 135, 130, 125, 120, 115, 110, 105, 100, 95, 90, 80];
    static readonly float[] TeleportWait = [5, 4.8f, 4.6f, 4.4f, 4.2f, 4, 3.8f, 3.6f, 3.4f, 3, 2.8f, 2.6f, 2.4f, 2.2f, 2, 1.8f, 1.6f, 1.4f, 1.2f, 1];
    /// <summary>
    /// Shared by skills 2, 3, 5 and 6, so an edit here changes the cool-down of all four.
    /// </summary>
    static readonly float[] LongCd = [300, 295, 290, 285, 280, 270, 260, 250, 240, 230, 220, 210, 200, 190, 180, 160, 140, 120, 100, 80];
    static readonly float[] StopDuration = [10, 11, 12, 13, 14, 15, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30];
    /// <summary>
    /// Becomes value1 of skill 5. ReplaceItemsBySkill weighs its draw with TeardropBonus instead,
    /// so a change to one does not reach the other. With argument 20 the five teardrop outcomes
    /// weigh 90 each and the other fifteen 10, giving 450 / 600 = 0.75, the last entry here.
    /// </summary>
    static readonly float[] TeardropChance =
        [0.25f, 0.29f, 0.32f, 0.35f, 0.38f, 0.40f, 0.42f, 0.44f, 0.46f, 0.48f, 0.52f, 0.55f, 0.57f, 0.59f, 0.62f, 0.65f, 0.68f, 0.71f, 0.73f, 0.75f];
    static readonly float[] DealRatio =
        [0.98f, 0.94f, 0.90f, 0.86f, 0.82f, 0.78f, 0.74f, 0.70f, 0.65f, 0.60f, 0.55f, 0.50f, 0.45f, 0.40f, 0.35f, 0.30f, 0.25f, 0.20f, 0.15f, 0.10f];
    static readonly float[] CopyOnce =
        [0.50f, 0.52f, 0.54f, 0.56f, 0.58f, 0.60f, 0.62f, 0.64f, 0.66f, 0.70f, 0.72f, 0.74f, 0.76f, 0.78f, 0.80f, 0.82f, 0.84f, 0.86f, 0.88f, 0.90f];
    /// <summary>
    /// From level 11 on, this and CopyOnce add up to more than 1 (0.72 + 0.30), so the pair cannot
    /// be read as exclusive shares of a single roll.
    /// </summary>
    static readonly float[] CopyTwice =
        [0.10f, 0.12f, 0.14f, 0.16f, 0.18f, 0.20f, 0.22f, 0.24f, 0.26f, 0.28f, 0.30f, 0.32f, 0.34f, 0.36f, 0.38f, 0.40f, 0.42f, 0.44f, 0.46f, 0.50f];

    // The upgrade try from each skill level, the same for every skill.
    static readonly int[] SkillCostCoin =
        [5000, 5000, 10000, 10000, 20000, 40000, 40000, 40000, 40000, 40000,
         100000, 100000, 100000, 100000, 100000, 200000, 200000, 200000, 200000, 200000];
    static readonly int[] SkillCostMaterial = [4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 6, 6, 6, 6, 6, 8, 8, 8, 8, 8];
    /// <summary>
    /// A fraction, 1 being certain. The row of level 16 pairs 200000 coins and 8 materials with
    /// 0.2.
    /// </summary>
    static readonly float[] SkillSuccessRate = [1, 1, 1, 1, 1, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f];

    static List<PetSkillConfig> BuildSkills()
    {
        // Fills value2 for the skills with a single value; sharing one array works because Skill
        // only copies numbers out of it.
        var zero = new float[20];
        // Rounding removes the single-precision error: (1.10f - 1) * 100 comes out slightly above
        // 10.
        var speed = Array.ConvertAll(DashSpeedFactor, f => MathF.Round((f - 1) * 100, MidpointRounding.ToEven));
        // In the texts {0} is the cool-down, while paramNames lists it last, after value1 and
        // value2. Skill 1 also swaps the values: its {1} is the speed from value2 and its {2} the
        // duration from value1.
        return
        [
            Skill(1, "疾跑", "{0}秒CD：增加{1}%移动速度持续{2}秒。", ["持续时间", "速度加成", "CD"], DashDuration, speed, DashCd),
            Skill(2, "传送", "{0}秒CD：{1}秒后可传送至选中的防御塔残骸周围。", ["传送耗时", "CD"], TeleportWait, zero, LongCd),
            Skill(3, "时停", "{0}秒CD：使用后可以暂停时间流逝{1}秒钟。", ["持续时间", "CD"], StopDuration, zero, LongCd),
            Skill(4, "虚化", "{0}秒CD：使用后人物将持续{1}秒无视障碍及碰撞。", ["持续时间", "CD"], DashDuration, zero, DashCd),
            Skill(5, "置换", "{0}秒CD：使用后参与置换，梦之泪滴出现概率{1}%，成交比例{2}%。", ["梦之泪滴出现概率", "成交比例", "CD"],
                Percent(TeardropChance), Percent(DealRatio), LongCd),
            Skill(6, "复制", "{0}秒CD：使用后有{1}%概率复制一次指定藏品，{2}%概率复制两次。", ["复制单个概率", "复制两个概率", "CD"],
                Percent(CopyOnce), Percent(CopyTwice), LongCd),
        ];
    }

    /// <summary>Fractions as percentages in single precision (0.59 gives 58.999996, shown as 59).</summary>
    static float[] Percent(float[] fractions) => Array.ConvertAll(fractions, f => f * 100f);

    /// <summary>
    /// Each column needs at least 20 entries; a shorter one throws, and during the first build that
    /// fails the type initialiser of PetSystem.
    /// </summary>
    static PetSkillConfig Skill(int id, string name, string desc, string[] paramNames, float[] value1, float[] value2, float[] cd)
    {
        var config = new PetSkillConfig { skillId = id, skillName = name, descFormat = desc, paramNames = paramNames };
        for (int k = 0; k < 20; k++)
            config.levels.Add(new PetSkillLevel
            {
                level = k + 1,
                cd = cd[k],
                value1 = value1[k],
                value2 = value2[k],
                costCoin = SkillCostCoin[k],
                costMaterial = SkillCostMaterial[k],
                successRate = SkillSuccessRate[k],
            });
        return config;
    }

    /// <summary>Levels 1..30: safe box, extra purchases, extra interest hours, extra pages, then the step to the next level.</summary>
    static readonly (string box, int market, int hours, int pages, int costCoin, bool shard, int count)[] Levels =
    [
        ("1*1", 0, 0, 0, 5000, true, 1),
        ("1*2", 0, 0, 0, 5000, true, 1),
        ("1*3", 0, 0, 0, 10000, true, 1),
        ("2*2", 0, 0, 0, 10000, true, 1),
        ("2*3", 0, 0, 0, 20000, false, 10),
        ("2*3", 2, 0, 0, 30000, true, 2),
        ("2*4", 2, 0, 0, 30000, true, 2),
        ("2*4", 4, 0, 0, 40000, true, 2),
        ("3*3", 4, 0, 0, 40000, true, 2),
        ("3*3", 6, 0, 0, 50000, false, 50),
        ("3*3", 6, 2, 0, 70000, true, 3),
        ("3*4", 6, 2, 0, 70000, true, 3),
        ("3*4", 8, 2, 0, 90000, true, 3),
        ("4*4", 8, 2, 0, 90000, true, 3),
        ("4*4", 8, 4, 0, 110000, false, 150),
        ("4*4", 8, 4, 1, 140000, true, 4),
        ("4*5", 8, 4, 1, 140000, true, 4),
        ("4*5", 8, 4, 2, 170000, true, 4),
        ("5*5", 8, 4, 2, 170000, true, 4),
        ("5*5", 8, 4, 3, 200000, false, 300),
        ("5*5", 10, 4, 3, 240000, true, 5),
        ("5*5", 10, 6, 3, 240000, true, 5),
        ("5*5", 10, 6, 4, 280000, true, 6),
        ("5*5", 12, 6, 4, 280000, true, 6),
        ("5*5", 12, 8, 4, 320000, true, 7),
        ("5*5", 12, 8, 5, 370000, true, 7),
        ("5*5", 12, 10, 5, 420000, true, 8),
        ("5*5", 14, 10, 5, 470000, true, 8),
        ("5*5", 14, 12, 5, 520000, true, 10),
        ("5*5", 14, 14, 5, 0, true, 0),
    ];

    /// <summary>
    /// Levels 5, 10, 15 and 20 are the rows with nextCostIsShard false, with counts of 10, 50, 150
    /// and 300. Level 30 has zero cost and count because no row follows it.
    /// </summary>
    static List<PetLevelState> BuildLevels()
    {
        var list = new List<PetLevelState>(Levels.Length);
        for (int i = 0; i < Levels.Length; i++)
        {
            var (box, market, hours, pages, costCoin, shard, count) = Levels[i];
            list.Add(new PetLevelState
            {
                level = i + 1,
                safeBoxGrid = box,
                marketCount = market.ToString(CultureInfo.InvariantCulture),
                interestTime = hours.ToString(CultureInfo.InvariantCulture) + "小时",
                warehousePages = pages.ToString(CultureInfo.InvariantCulture),
                costCoin = costCoin,
                nextCostIsShard = shard,
                nextCostCount = count,
            });
        }
        return list;
    }
}
