using System.Globalization;
using Haul.Engine.Animation;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>How the pet screens draw a pet: stars, rarity state, perk rows, skill parameter rows and the two tabs.</summary>
public static class PetView
{
    /// <summary>The perk row titles, in row order.</summary>
    public static readonly string[] PerkNames = ["安全箱额外格数", "交易行购买次数", "挂机最大时长", "仓库页数"];

    static readonly string[] Numerals = ["一", "二", "三", "四", "五"];

    /// <summary>Stars of a pet level: one per five levels begun, 1 to 5.</summary>
    public static int Stars(int level) => Math.Clamp((level - 1) / 5 + 1, 1, 5);

    /// <summary>Rarity state of a pet key: 1 SP (keys above 255), 0 SSR.</summary>
    public static int Kind(int key) => key > 255 ? 1 : 0;

    /// <summary>Shows <paramref name="sprite"/>, or nothing at all when there is none.</summary>
    public static void SetPicture(Image image, Sprite? sprite)
    {
        image.sprite = sprite;
        image.enabled = sprite != null;
    }

    /// <summary>The skill icon of a skill id; the image keeps its sprite when there is no icon for it.</summary>
    public static void SetSkillIcon(Image image, int skillId)
    {
        if (PetSystem.SkillIcon(skillId) is { } icon) image.sprite = icon;
    }

    /// <summary>Plays the first animation of an effect once (nothing when there is none).</summary>
    public static void PlayOnce(CharacterAnimator? anim)
    {
        if (anim == null || anim.Playback?.Skin.AnimationNames.FirstOrDefault() is not { } first) return;
        anim.Play(first, loop: false);
    }

    public static void DrawStars(ObjList<Image> stars, int level) => stars.ShowCount(Stars(level));

    /// <summary>Level tab and skill tab: the highlight under the active one, its caption larger.</summary>
    public static void DrawTabs(bool isSkillTab, Transform tabLeft, Transform tabRight, Label tabText1, Label tabText2)
    {
        tabLeft.sceneObject.SetActive(!isSkillTab);
        tabRight.sceneObject.SetActive(isSkillTab);
        tabText1.fontSize = isSkillTab ? 40 : 50;
        tabText2.fontSize = isSkillTab ? 50 : 40;
    }

    /// <summary>
    /// The level perks: a row per five levels of the cap (at most four), unlocked from levels 1, 6, 11, 16;
    /// a locked row reads 0 and names the star that unlocks it; all rows show the max flag at the cap.
    /// </summary>
    public static void DrawEntries(ObjList<PetsUI.PetEntry> entries, PetInfo info, PetLevelState? state, int level)
    {
        int count = Math.Min(info.maxLevel / 5, 4);
        entries.ShowCount(count);
        string[] values = state == null ? ["", "", "", ""] : [state.safeBoxGrid, state.marketCount, state.interestTime, state.warehousePages];
        for (int i = 0; i < count; i++)
        {
            bool unlocked = i * 5 < level;
            entries[i].Set(PerkNames[i], unlocked ? values[i] : "0", unlocked, "灵宠突破" + Numerals[i] + "星时解锁",
                level >= info.maxLevel);
        }
    }

    /// <summary>
    /// One row per parameter name of the skill: (value1, value2, cd) for skills 1, 5 and 6, (value1, cd) for
    /// the others, now and at <paramref name="next"/> (an empty column when there is none).
    /// </summary>
    public static void DrawSkills(ObjList<PetsUI.PetSkill> skills, PetSkillConfig config, PetSkillLevel? cur, PetSkillLevel? next)
    {
        if (cur == null)
        {
            skills.ShowCount(0);
            return;
        }
        int count = config.paramNames.Length;
        skills.ShowCount(count);
        for (int i = 0; i < count; i++)
        {
            string name = config.paramNames[i];
            skills[i].Set(name, ParamText(name, Param(config.skillId, cur, i)), next == null ? "" : ParamText(name, Param(config.skillId, next, i)));
        }
    }

    static float Param(int skillId, PetSkillLevel row, int i) => (skillId is 1 or 5 or 6 ? i : i == 0 ? 0 : 2) switch
    {
        0 => row.value1,
        1 => row.value2,
        _ => row.cd,
    };

    /// <summary>A parameter with at most two decimals and its unit: "秒" for the cool-down and times, "%" for ratios, chances and bonuses.</summary>
    public static string ParamText(string name, float value)
    {
        string unit = name != "CD" && (name.Contains("比例") || name.Contains("概率") || name.Contains("加成")) ? "%" : "秒";
        return value.ToString("0.##", CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>The skill description with the row's numbers in their general form; skill 1 puts value2 first.</summary>
    public static string Description(PetSkillConfig config, PetSkillLevel row)
    {
        string G(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
        bool swap = config.skillId == 1;
        return string.Format(CultureInfo.InvariantCulture, config.descFormat, G(row.cd), G(swap ? row.value2 : row.value1), G(swap ? row.value1 : row.value2));
    }

    /// <summary>"owned/needed", the owned count in red when short.</summary>
    public static string Need(long owned, long needed) => Short(owned, owned < needed) + "/" + Text(needed);

    /// <summary>A coin cost, in red when the coins are short.</summary>
    public static string Cost(long cost) => Short(cost, SaveData.Ins.Coin < cost);

    static string Short(long n, bool red) => red ? "<color=red>" + Text(n) + "</color>" : Text(n);

    static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
