namespace Haul;

/// <summary>
/// A row of the prop catalogue: quality 0..3, name and description. Rows are found by key &gt;&gt; 8; rows 10..12
/// are the three currencies, shown like props but never counted in <see cref="SaveData.Props"/>.
/// </summary>
public sealed class PropInfo
{
    public const int DiamondKey = 0xA00;
    public const int BondsKey = 0xB00;
    public const int CardBondsKey = 0xC00;

    public readonly int quality;
    public readonly string name;
    public readonly string desc;

    public PropInfo(int quality, string name, string desc)
    {
        this.quality = quality;
        this.name = name;
        this.desc = desc;
    }

    /// <summary>The catalogue by row: the ten prop kinds, then diamonds, bonds and draw tickets.</summary>
    public static readonly IReadOnlyList<PropInfo> data =
    [
        new(1, "SSR灵宠勋章", "重复抽取后获得灵宠勋章，可用于灵宠升级。"),
        new(2, "sp灵宠勋章", "重复抽取后获得灵宠勋章，可用于灵宠升级。"),
        new(0, "星尘瓶", "可用于灵宠等级突破。"),
        new(0, "灵星", "可用于灵宠技能等级提升。"),
        new(3, "注定非酋免广特权", "300抽挑战35-39分，你失去了一次中五百万的机会！可免除抽取点券、双倍领取及三百抽挑战广告。"),
        new(3, "天选欧皇免广告特权", "300抽挑战75分及以上大奖，真正的天选欧皇！可免除抽取点券、双倍领取及三百抽挑战广告。"),
        new(1, "小非酋免广告特权", "可免除抽取点券、双倍领取及三百抽挑战广告。"),
        new(2, "小欧皇免广告特权", "可免除抽取点券、双倍领取及三百抽挑战广告。"),
        new(1, "小非酋免广告特权碎片", "120个可以合成一个小非酋免广告特权！"),
        new(2, "小欧皇免广告特权碎片", "6个即可合成一个小欧皇免广告特权！"),
        new(1, "钻石", "可用于抽取灵宠。"),
        new(2, "点券", "可用于购买对应价值的物品及礼包。"),
        new(1, "召唤券", "可在灵宠抽取界面消耗一定数量进行召唤。"),
    ];

    /// <summary>The row of a prop key, or null for a kind the catalogue lacks.</summary>
    public static PropInfo? Get(int key)
    {
        int row = key >> 8;
        return row >= 0 && row < data.Count ? data[row] : null;
    }

    /// <summary>The key is a pet's medal (rows 0 and 1).</summary>
    public static bool IsMedal(int key) => key >> 8 is 0 or 1;
}
