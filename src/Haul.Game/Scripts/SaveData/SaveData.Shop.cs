namespace Haul;

/// <summary>The outcome of a gift package purchase.</summary>
public enum PackageBuy
{
    Bought,
    /// <summary>The package's purchases for this period are used up.</summary>
    SoldOut,
    ShortCoin,
    ShortBonds,
}

// Gift packages: the purchase counters by package type and the purchase itself.
public partial class SaveData
{
    /// <summary>
    /// The live purchase counters of a package type, by price step, padded with zeros to at least 6: newcomer (never
    /// emptied), coin and daily (emptied at local midnight), weekly (emptied at the local week start), diamond (any
    /// other type; never emptied).
    /// </summary>
    public List<int> GetShopLimit(int type)
    {
        var list = type switch
        {
            0 => ShopLimitMoeNew,
            1 => ShopLimitCoin,
            2 => ShopLimitDay,
            3 => ShopLimitWeek,
            _ => ShopLimitDiamond,
        };
        while (list.Count < 6) list.Add(0);
        return list;
    }

    /// <summary>
    /// Buys a package: refused when its purchases are used up (diamond packages have no limit) or the coins (coin
    /// packages) or bonds (all others) fall short, with nothing charged. Otherwise pays, grants the diamonds
    /// (<paramref name="diamonds"/>: double on the first purchase of a diamond package's step) and the draw
    /// tickets, counts the purchase and saves.
    /// </summary>
    public PackageBuy BuyPackage(ShopPackageUI.PackageData package, out long diamonds)
    {
        diamonds = 0;
        var counters = GetShopLimit(package.Type);
        int n = counters[package.Level];
        if (!package.IsDiamond && n >= package.Limit) return PackageBuy.SoldOut;
        if (package.IsCoin)
        {
            if (Coin < package.Price) return PackageBuy.ShortCoin;
            Coin -= package.Price;
        }
        else
        {
            if (Bonds < package.Price) return PackageBuy.ShortBonds;
            Bonds -= package.Price;
        }
        diamonds = package.Diamond + (package.IsDiamond && n == 0 ? package.Diamond : 0);
        Diamond += diamonds;
        CardBonds += package.Card;
        counters[package.Level] = n + 1;
        Save();
        return PackageBuy.Bought;
    }
}
