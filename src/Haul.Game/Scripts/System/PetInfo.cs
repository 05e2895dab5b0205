namespace Haul;

/// <summary>A pet definition: its prop kind and sub id, name, caps and skill.</summary>
public class PetInfo
{
    public int propType;
    public int subId;
    public string name = "";
    public int maxLevel;
    public int maxSkill;
    public int skillId;
}
