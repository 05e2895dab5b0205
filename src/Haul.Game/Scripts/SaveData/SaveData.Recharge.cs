namespace Haul;

// VIP tiers of the free top-ups: the lifetime top-up total sets a level and its bonus on later results.
public partial class SaveData
{
    /// <summary>Lower bound of the top-up total of each VIP level above 0, with the level's bonus.</summary>
    static readonly (long From, float Bonus)[] VipTiers =
        [(500, 0.05f), (3000, 0.10f), (10000, 0.15f), (40000, 0.20f), (80000, 0.25f), (200000, 0.35f)];

    /// <summary>The VIP level 0..6 of <see cref="ShopRechargeTotal"/>.</summary>
    public int VipLevel()
    {
        int level = 0;
        while (level < VipTiers.Length && ShopRechargeTotal >= VipTiers[level].From) level++;
        return level;
    }

    /// <summary>The fraction the VIP level adds to a top-up result.</summary>
    public float VipBonus() => VipLevel() is var level and > 0 ? VipTiers[level - 1].Bonus : 0f;

    /// <summary>The total at which the next level begins; at the top level its own start, 200000.</summary>
    public int VipTarget() => (int)VipTiers[Math.Min(VipLevel(), VipTiers.Length - 1)].From;
}
