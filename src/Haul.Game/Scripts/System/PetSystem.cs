namespace Haul;

/// <summary>
/// The pet tables: pets, skills with their levels, pet levels. Lookups search whatever rows the
/// tables hold; the rows themselves are filled in with the pet tables issue.
/// </summary>
public class PetSystem : Behaviour
{
    public static PetSystem? Ins { get; private set; }

    public List<PetInfo> petInfos = new();
    public List<PetSkillConfig> skillConfigs = new();
    public List<PetLevelState> levelStates = new();

    static PetSystem() => Statics.OnReset(() => Ins = null);

    protected override void Awake() => Ins = this;

    /// <summary>The first pet with both values, or null.</summary>
    public PetInfo? GetPetInfo(int propType, int subId) => petInfos.Find(p => p.propType == propType && p.subId == subId);

    /// <summary>The skill with that id, or null.</summary>
    public PetSkillConfig? GetSkillConfig(int skillId) => skillConfigs.Find(s => s.skillId == skillId);

    /// <summary>The pet level row of that level, or null.</summary>
    public PetLevelState? GetLevelState(int level) => levelStates.Find(l => l.level == level);
}
