using Haul.Engine.Rendering;

namespace Haul;

/// <summary>A pet definition: its prop kind and sub id, name, caps and skill.</summary>
public class PetInfo
{
    /// <summary>Position in the pet table, also the index of its picture.</summary>
    public int row;
    public int propType;
    public int subId;
    public string name = "";
    public int maxLevel;
    public int maxSkill;
    public int skillId;

    /// <summary>The pet's prop key.</summary>
    public int Key => propType << 8 | subId;

    /// <summary>The pet's picture; null until the pet pictures are loaded or when there is none for its row.</summary>
    public Sprite? avatar => PetSystem.Avatar(row);
}
