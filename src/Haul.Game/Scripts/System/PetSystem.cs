using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// Every pet constant: the 18 pets, the 6 skills with their 20 levels, the 30 pet levels and the outcomes
/// of the replace skill. The tables are static, built once from constants, so they exist before any scene
/// object (the game state reads the pet perks when it is created); the scene component holds the pictures.
/// </summary>
public partial class PetSystem : Behaviour
{
    public static PetSystem? Ins { get; private set; }

    /// <summary>Skill icon of skill id s at index s − 1.</summary>
    public Sprite?[] skillIcons = [];

    /// <summary>Pet picture of each pet-table row, in row order.</summary>
    public Sprite?[] petAvatars = [];

    /// <summary>The 18 pets in pet-table order.</summary>
    public static List<PetInfo> petInfos { get; private set; } = null!;

    /// <summary>The 6 skills, ids 1..6 in order.</summary>
    public static List<PetSkillConfig> skillConfigs { get; private set; } = null!;

    /// <summary>The 30 pet levels, 1..30 in order.</summary>
    public static List<PetLevelState> levelStates { get; private set; } = null!;

    // Built here, after every constant of the partial files is initialised.
    static PetSystem()
    {
        Build();
        Statics.OnReset(() =>
        {
            Ins = null;
            Build();
        });
    }

    static void Build()
    {
        petInfos = BuildPets();
        skillConfigs = BuildSkills();
        levelStates = BuildLevels();
        Array.Clear(_calcWeights);
    }

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>The first pet with both values, or null.</summary>
    public static PetInfo? GetPetInfo(int propType, int subId) => petInfos.Find(p => p.propType == propType && p.subId == subId);

    /// <summary>The pet of a prop key (kind &lt;&lt; 8 | sub id), or null.</summary>
    public static PetInfo? GetPetInfo(int key) => GetPetInfo(key >> 8, key & 0xFF);

    /// <summary>The skill with that id, or null.</summary>
    public static PetSkillConfig? GetSkillConfig(int skillId) => skillConfigs.Find(s => s.skillId == skillId);

    /// <summary>The pet level row of that level, or null (level 0, or above 30).</summary>
    public static PetLevelState? GetLevelState(int level) => levelStates.Find(l => l.level == level);

    /// <summary>The picture of pet-table row <paramref name="row"/>; null without the scene object or past the array.</summary>
    public static Sprite? Avatar(int row) => Ins is { } ins && row >= 0 && row < ins.petAvatars.Length ? ins.petAvatars[row] : null;

    /// <summary>The icon of skill <paramref name="skillId"/>; null without the scene object or past the array.</summary>
    public static Sprite? SkillIcon(int skillId) =>
        Ins is { } ins && skillId >= 1 && skillId <= ins.skillIcons.Length ? ins.skillIcons[skillId - 1] : null;
}
