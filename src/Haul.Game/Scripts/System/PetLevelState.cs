namespace Haul;

/// <summary>One pet level: the perks as shown ("2*3", "2", "4小时", "1") and the cost of the next level.</summary>
public class PetLevelState
{
    public int level;
    public string safeBoxGrid = "";
    public string marketCount = "";
    public string interestTime = "";
    public string warehousePages = "";
    public int costCoin;
    public bool nextCostIsShard;
    public int nextCostCount;
}
