namespace Haul;

/// <summary>The outcome of a pet upgrade.</summary>
public enum PetUpgrade
{
    /// <summary>Nothing happened: no pet, no table row, or already at the cap.</summary>
    None,
    ShortCoin,
    ShortMedal,
    ShortLevelProp,
    ShortSkillProp,
    LevelUp,
    SkillUp,
    SkillFailed,
}

// Pet lists and upgrades: levels paid with coins and medals or the break-through prop, skill levels
// paid with coins and the skill prop, with a chance of failure.
public partial class SaveData
{
    /// <summary>Prop key of the break-through prop.</summary>
    public const int LevelUpPropKey = 2 << 8;

    /// <summary>Prop key of the skill prop.</summary>
    public const int SkillUpPropKey = 3 << 8;

    /// <summary>Owned count of a prop, 0 when missing.</summary>
    public int PropCountOf(int key) => Props.TryGetValue(key, out int n) ? n : 0;

    /// <summary>
    /// Fills <paramref name="list"/> with the owned pets as the pet screens list them: levels and skill levels
    /// below 1 raised to 1 in the record itself; SP pets first, then higher levels first. A pet the tables do
    /// not know (an edited save) is left out: there is nothing to show of it.
    /// </summary>
    public void ListPets(List<PetData> list)
    {
        list.Clear();
        foreach (var pet in Pets.Values)
        {
            if (pet.level <= 0) pet.level = 1;
            if (pet.skill <= 0) pet.skill = 1;
            if (PetSystem.GetPetInfo(pet.id) != null) list.Add(pet);
        }
        // Same kind and level: by key, so the rows keep their places between openings.
        list.Sort((a, b) =>
        {
            int c = (b.id >> 8 == 1).CompareTo(a.id >> 8 == 1);
            if (c == 0) c = b.level.CompareTo(a.level);
            return c != 0 ? c : a.id.CompareTo(b.id);
        });
    }

    /// <summary>The material of the step from the pet's level: its own medal, or the break-through prop.</summary>
    public static int LevelUpMaterial(PetData pet, PetLevelState state) => state.nextCostIsShard ? pet.id : LevelUpPropKey;

    /// <summary>The level step is affordable: below the cap, with the coins and the material.</summary>
    public bool CanLevelUp(PetData pet) =>
        PetSystem.GetPetInfo(pet.id) is { } info && pet.level < info.maxLevel
        && PetSystem.GetLevelState(pet.level) is { } state
        && Coin >= state.costCoin && PropCountOf(LevelUpMaterial(pet, state)) >= state.nextCostCount;

    /// <summary>The skill try is affordable: below the cap, with the coins and the skill props of the current row.</summary>
    public bool CanSkillUp(PetData pet) =>
        PetSystem.GetPetInfo(pet.id) is { } info && pet.skill < info.maxSkill
        && PetSystem.GetSkillConfig(info.skillId)?.GetLevel(pet.skill) is { } cur
        && Coin >= cur.costCoin && PropCountOf(SkillUpPropKey) >= cur.costMaterial;

    /// <summary>Raises the pet one level, paying coins and the step's material; a step always succeeds. Saves.</summary>
    public PetUpgrade LevelUpPet(PetData? pet)
    {
        if (pet == null || PetSystem.GetPetInfo(pet.id) is not { } info || pet.level >= info.maxLevel) return PetUpgrade.None;
        if (PetSystem.GetLevelState(pet.level) is not { } state) return PetUpgrade.None;
        if (Coin < state.costCoin) return PetUpgrade.ShortCoin;
        int material = LevelUpMaterial(pet, state);
        int owned = PropCountOf(material);
        if (owned < state.nextCostCount) return state.nextCostIsShard ? PetUpgrade.ShortMedal : PetUpgrade.ShortLevelProp;

        Props[material] = owned - state.nextCostCount;
        Coin -= state.costCoin;
        pet.level += 1;
        PetChanged(pet);
        return PetUpgrade.LevelUp;
    }

    /// <summary>
    /// Tries the pet's next skill level, paying coins and skill props either way and counting the try;
    /// a uniform draw at or below the row's success rate succeeds. Saves.
    /// </summary>
    public PetUpgrade SkillUpPet(PetData? pet)
    {
        if (pet == null || PetSystem.GetPetInfo(pet.id) is not { } info || pet.skill >= info.maxSkill) return PetUpgrade.None;
        if (PetSystem.GetSkillConfig(info.skillId)?.GetLevel(pet.skill) is not { } cur) return PetUpgrade.None;
        if (Coin < cur.costCoin) return PetUpgrade.ShortCoin;
        int owned = PropCountOf(SkillUpPropKey);
        if (owned < cur.costMaterial) return PetUpgrade.ShortSkillProp;

        Props[SkillUpPropKey] = owned - cur.costMaterial;
        Coin -= cur.costCoin;
        pet.skillTry += 1;
        bool success = Random.value <= cur.successRate;
        if (success) pet.skill += 1;
        Save();
        return success ? PetUpgrade.SkillUp : PetUpgrade.SkillFailed;
    }

#if DEBUG
    /// <summary>Development shortcut: moves the pet's level (or skill level) by <paramref name="delta"/> within its caps, free. Saves.</summary>
    public void DebugShiftPet(PetData pet, bool skill, int delta)
    {
        if (PetSystem.GetPetInfo(pet.id) is not { } info) return;
        if (skill) pet.skill = Math.Clamp(pet.skill + delta, 1, info.maxSkill);
        else pet.level = Math.Clamp(pet.level + delta, 1, info.maxLevel);
        PetChanged(pet);
    }
#endif

    /// <summary>Saves after a level change; the equipped pet's perks follow at once.</summary>
    void PetChanged(PetData pet)
    {
        Save();
        if (pet.id == EquippedPetId) Game.Ins?.RefreshPetEntries();
    }

    /// <summary>Levels outside 1..cap and skill levels outside 0..cap come back inside; pets without a table row stay as they are.</summary>
    void ClampPets()
    {
        foreach (var pet in Pets.Values)
        {
            if (PetSystem.GetPetInfo(pet.id) is not { } info) continue;
            pet.level = Math.Clamp(pet.level, 1, info.maxLevel);
            pet.skill = Math.Clamp(pet.skill, 0, info.maxSkill);
        }
    }
}
