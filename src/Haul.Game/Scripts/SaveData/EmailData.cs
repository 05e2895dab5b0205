namespace Haul;

/// <summary>A mail carrying coins: creation time, amount, kind-dependent rank and id, and kind.</summary>
public class EmailData
{
    /// <summary>Kinds of mail.</summary>
    public enum Type
    {
        ShowProfit = 0,
        RankReward = 1,
        GoodsSold = 2,
    }

    /// <summary>Creation time, UTC date-time ticks.</summary>
    public long tick;

    /// <summary>Coins attached.</summary>
    public long price;

    /// <summary>Zero-based leaderboard place, or the unit count of a sale.</summary>
    public int rank;

    /// <summary>Leaderboard index, or the catalogue id of the item sold.</summary>
    public int id;

    public Type type;
}
