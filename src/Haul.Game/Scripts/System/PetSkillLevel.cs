namespace Haul;

/// <summary>One level of a pet skill: cool-down, the two skill values and the upgrade try.</summary>
public class PetSkillLevel
{
    public int level;
    public float cd;
    public float value1;
    public float value2;
    public int costCoin;
    public int costMaterial;
    public float successRate;
}
