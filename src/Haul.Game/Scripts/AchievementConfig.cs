namespace Haul;

/// <summary>One row of the achievement list: a statistic key, its target and the coins paid on claim.</summary>
public class AchievementConfig
{
    /// <summary>Unique row id; the saved state is kept under it.</summary>
    public int ID;
    public string Name = "";
    public string Desc = "";
    /// <summary>One of the <see cref="AchvKey"/> texts.</summary>
    public string Key = "";
    /// <summary>The target compared with the reported value.</summary>
    public int Value;
    /// <summary>Coins paid on claim.</summary>
    public int Reward;
}
