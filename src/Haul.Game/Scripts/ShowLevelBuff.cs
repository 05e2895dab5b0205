namespace Haul;

/// <summary>A value level of the exhibition: the collection value it needs and the two bonuses it adds.</summary>
public struct ShowLevelBuff(int target, ShowLevelBuff.Buff buff1, ShowLevelBuff.Buff buff2, int value1, int value2)
{
    /// <summary>The <see cref="Game"/> total a bonus adds to.</summary>
    public enum Buff : byte
    {
        HubCount = 0,
        PendingOrder = 1,
        PurchaseLimit = 2,
        ProfitValue = 3,
    }

    public int target = target;
    public Buff buff1 = buff1;
    public Buff buff2 = buff2;
    public int value1 = value1;
    public int value2 = value2;

    /// <summary>The ten levels, reached in this order.</summary>
    public static readonly ShowLevelBuff[] ShowLevelBuffs =
    [
        new(15, Buff.HubCount, Buff.ProfitValue, 1, 5),
        new(30, Buff.HubCount, Buff.ProfitValue, 1, 5),
        new(60, Buff.PendingOrder, Buff.ProfitValue, 2, 5),
        new(120, Buff.PurchaseLimit, Buff.ProfitValue, 2, 5),
        new(200, Buff.HubCount, Buff.ProfitValue, 1, 5),
        new(400, Buff.PendingOrder, Buff.ProfitValue, 2, 5),
        new(600, Buff.HubCount, Buff.ProfitValue, 1, 5),
        new(800, Buff.PurchaseLimit, Buff.ProfitValue, 2, 5),
        new(1000, Buff.HubCount, Buff.ProfitValue, 1, 5),
        new(1250, Buff.PendingOrder, Buff.ProfitValue, 2, 5),
    ];
}
