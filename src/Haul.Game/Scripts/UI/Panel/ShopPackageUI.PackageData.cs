namespace Haul;

public sealed partial class ShopPackageUI
{
    /// <summary>
    /// A gift package: its title, the draw tickets it grants, its purchases per reset period, the percentage on
    /// its corner badge, its type (0 newcomer, 1 coin, 2 daily, 3 weekly, 4 diamond) and its price step.
    /// </summary>
    public readonly record struct PackageData(string Name, int Card, int Limit, int Corner, int Type, int Level)
    {
        /// <summary>Price in bonds of each price step; ten diamonds per bond.</summary>
        public static readonly IReadOnlyList<int> levels = [6, 30, 98, 198, 328, 648];

        public bool IsDiamond => Type == 4;

        public bool IsCoin => Type == 1;

        /// <summary>Coins for a coin package, else bonds.</summary>
        public long Price => IsCoin ? CoinPrice(Level) : levels[Level];

        /// <summary>Diamonds granted (twice that on the first purchase of a diamond package).</summary>
        public long Diamond => levels[Level] * 10L;

        /// <summary>The coin price of a coin package's step: 300,000 at step 0, else 10,000,000.</summary>
        public static long CoinPrice(int level) => level == 0 ? 300_000 : 10_000_000;
    }

    /// <summary>Every package, in the order the screen lists them within their groups.</summary>
    public static readonly IReadOnlyList<PackageData> packages =
    [
        new("新手礼包1", 4, 1, 2000, 0, 0),
        new("新手礼包2", 12, 1, 1200, 0, 1),
        new("新手礼包3", 29, 1, 900, 0, 2),
        new("新手礼包4", 44, 1, 700, 0, 3),
        new("新手礼包5", 52, 1, 525, 0, 4),
        new("新手礼包6", 91, 1, 480, 0, 5),
        new("每日礼包1", 2, 1, 1000, 2, 0),
        new("每日礼包2", 6, 1, 600, 2, 1),
        new("每日礼包3", 13, 1, 450, 2, 2),
        new("每日礼包4", 18, 2, 350, 2, 3),
        new("每日礼包5", 24, 3, 300, 2, 4),
        new("每日礼包6", 36, 5, 250, 2, 5),
        new("每周礼包1", 3, 1, 1450, 3, 0),
        new("每周礼包2", 9, 1, 870, 3, 1),
        new("每周礼包3", 20, 1, 660, 3, 2),
        new("每周礼包4", 30, 2, 510, 3, 3),
        new("每周礼包5", 41, 3, 435, 3, 4),
        new("每周礼包6", 65, 5, 370, 3, 5),
        new("超值礼包", 10, 10, 3000, 1, 0),
        new("金币礼包", 10, 10, 100, 1, 1),
        new("钻石礼包1", 0, 1, 0, 4, 0),
        new("钻石礼包2", 0, 1, 0, 4, 1),
        new("钻石礼包3", 0, 1, 0, 4, 2),
        new("钻石礼包4", 0, 1, 0, 4, 3),
        new("钻石礼包5", 0, 1, 0, 4, 4),
        new("钻石礼包6", 0, 1, 0, 4, 5),
    ];
}
