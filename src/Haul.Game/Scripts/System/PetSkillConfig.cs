namespace Haul;

/// <summary>A pet skill: name, description and its level rows (level 1 first).</summary>
public class PetSkillConfig
{
    public int skillId;
    public string skillName = "";
    public string descFormat = "";
    public string[] paramNames = [];
    public List<PetSkillLevel> levels = new();

    /// <summary>The row whose level is <paramref name="level"/>, or null.</summary>
    public PetSkillLevel? GetLevel(int level) => levels.Find(l => l.level == level);
}
