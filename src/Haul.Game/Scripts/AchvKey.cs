namespace Haul;

/// <summary>The statistic keys of achievements; rows name them by these texts.</summary>
public static class AchvKey
{
    public const string EvacValue = "撤离价值";
    public const string FirstObtain = "首次获得";
    public const string AppraiseAffix = "鉴定词条";
    public const string EvacCount = "撤离次数";
    public const string FirstEvent = "首次事件";
    public const string KeyCount = "钥匙数量";
    public const string Ranking = "排名";
    public const string TotalAssets = "仓库价值";
    public const string CollectionValue = "收藏值";
    public const string MoveSpeed = "移速";
}
