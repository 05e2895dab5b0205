namespace Haul;

/// <summary>A saved pet: its prop key, level, skill level and skill upgrade attempts.</summary>
public class PetData
{
    /// <summary>The pet's prop key (kind &lt;&lt; 8 | sub id).</summary>
    public int id;
    public int level;
    public int skill;
    public int skillTry;
}
