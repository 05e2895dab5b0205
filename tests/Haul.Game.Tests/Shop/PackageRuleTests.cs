/*
 * Exercises SaveData.BuyPackage, which returns an outcome, hands out the diamonds granted and
 * counts the purchase in a list per package type. Tests that buy first create a game, then set
 * balances on the shared Data and look packages up by name. Resets are provoked with Pass, which
 * moves the trusted clock and runs one step so that the game notices the new day. Buy is the short
 * form for purchases that must succeed.
 */
using Haul.Tests.State;
using Haul.Tests.Support;

namespace Haul.Tests.Shop;

using PackageData = ShopPackageUI.PackageData;

/// <summary>Gift package purchases: prices, grants, limits per period, refusals that charge nothing, and the counters.</summary>
public sealed class PackageRuleTests : GameTest
{
    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a renamed package fails here and
    /// not in a later assertion.
    /// </summary>
    static PackageData Package(string name) => ShopPackageUI.packages.Single(p => p.Name == name);

    /// <summary>
    /// Rows sit on the edges of a price. 新手礼包6 costs 648 bonds, so 700 leaves 52; 647 bonds are one
    /// short for 钻石礼包6. The currencies do not stand in for each other: 299,999 coins are refused
    /// for 超值礼包 although 1,000 bonds are at hand.
    /// </summary>
    public static TheoryData<string, long, long, PackageBuy, long, long, long, int> Purchases => new()
    {
        // package, coins, bonds → outcome, coins after, bonds after, diamonds granted, tickets granted
        { "钻石礼包3", 0, 98, PackageBuy.Bought, 0, 0, 1_960, 0 },
        { "新手礼包6", 0, 700, PackageBuy.Bought, 0, 52, 6_480, 91 },
        { "每周礼包2", 5, 30, PackageBuy.Bought, 5, 0, 300, 9 },
        { "每日礼包5", 0, 328, PackageBuy.Bought, 0, 0, 3_280, 24 },
        { "超值礼包", 300_000, 7, PackageBuy.Bought, 0, 7, 60, 10 },
        { "金币礼包", 10_000_001, 0, PackageBuy.Bought, 1, 0, 300, 10 },
        { "每日礼包1", 1_000_000, 5, PackageBuy.ShortBonds, 1_000_000, 5, 0, 0 },
        { "钻石礼包6", 0, 647, PackageBuy.ShortBonds, 0, 647, 0, 0 },
        { "超值礼包", 299_999, 1_000, PackageBuy.ShortCoin, 299_999, 1_000, 0, 0 },
        { "金币礼包", 9_999_999, 10_000_000, PackageBuy.ShortCoin, 9_999_999, 10_000_000, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_pays_in_its_currency_and_grants_or_is_refused_charging_nothing(
        string name, long coins, long bonds, PackageBuy outcome, long coinsAfter, long bondsAfter, long diamonds, int tickets)
    {
        TestGame.Create();
        var package = Package(name);
        (Data.Coin, Data.Bonds, Data.Diamond, Data.CardBonds) = (coins, bonds, 100, 1);

        Assert.Equal(outcome, Data.BuyPackage(package, out long granted));

        bool bought = outcome == PackageBuy.Bought;
        // The balances start at 100 diamonds and 1 ticket, not 0, so a grant that overwrote the
        // balance instead of adding to it would show.
        Assert.Equal((coinsAfter, bondsAfter, diamonds, 100 + diamonds, 1L + tickets), (Data.Coin, Data.Bonds, granted, Data.Diamond, Data.CardBonds));
        Assert.Equal(bought ? 1 : 0, Data.GetShopLimit(package.Type)[package.Level]);
        // A purchase saves by itself, and a refusal leaves no file behind.
        Assert.Equal(bought, File.Exists(Data.FileDataName()));
        if (bought) Assert.Equal(Data.Diamond, Haul.SaveData.Load().Diamond);
    }

    [Fact]
    public void Diamond_packages_have_no_limit_and_pay_double_only_the_first_time_of_each_step()
    {
        TestGame.Create();
        Data.Bonds = 10_000;

        // ToList runs the four purchases once, here. A lazy sequence would buy again each time it
        // was enumerated.
        var grants = Enumerable.Range(0, 4).Select(_ => Buy("钻石礼包3")).ToList();

        Assert.Equal([1_960L, 980, 980, 980], grants);
        Assert.Equal((120L, 3_960L), (Buy("钻石礼包1"), Buy("钻石礼包4"))); // each step has its own first purchase
        // The index is the package's step. Purchases are counted even though there is no limit,
        // because the first one of each step pays double: 1,960 against 980.
        Assert.Equal([1, 0, 4, 1, 0, 0], Data.ShopLimitDiamond);
    }

    [Theory]
    [InlineData("每日礼包4", 2)]
    [InlineData("超值礼包", 10)]
    [InlineData("金币礼包", 10)]
    public void Daily_and_coin_packages_sell_out_at_their_limit_until_local_midnight(string name, int limit)
    {
        TestGame.Create();
        (Data.Coin, Data.Bonds) = (1_000_000_000, 10_000);

        for (int i = 0; i < limit; i++) Assert.Equal(PackageBuy.Bought, Data.BuyPackage(Package(name), out _));
        long coins = Data.Coin, bonds = Data.Bonds;
        // The attempt past the limit must report zero diamonds and leave both balances as they
        // were.
        Assert.Equal(PackageBuy.SoldOut, Data.BuyPackage(Package(name), out long none));
        Assert.Equal((0L, coins, bonds), (none, Data.Coin, Data.Bonds));

        Pass(TimeSpan.FromHours(12)); // Sunday noon local to midnight

        for (int i = 0; i < limit; i++) Assert.Equal(PackageBuy.Bought, Data.BuyPackage(Package(name), out _));
        Assert.Equal(PackageBuy.SoldOut, Data.BuyPackage(Package(name), out _));
    }

    [Fact]
    public void Newcomer_packages_never_come_back_and_weekly_ones_return_on_Monday_only()
    {
        TestGame.Create();
        Data.Bonds = 10_000;
        // Buying starts on a Monday so that a full week lies ahead. Bought on Sunday, the weekly
        // package would already return twelve hours later.
        Pass(TimeSpan.FromHours(12)); // Sunday noon local to Monday 00:00
        Buy("新手礼包2");
        Buy("每周礼包1");

        Pass(TimeSpan.FromDays(1)); // Tuesday 00:00
        Assert.Equal(PackageBuy.SoldOut, Data.BuyPackage(Package("每周礼包1"), out _));

        Pass(TimeSpan.FromDays(6)); // the next Monday 00:00
        Assert.Equal(PackageBuy.Bought, Data.BuyPackage(Package("每周礼包1"), out _));
        Assert.Equal(PackageBuy.SoldOut, Data.BuyPackage(Package("新手礼包2"), out _));
    }

    [Fact]
    public void The_counters_of_a_type_are_its_live_list_padded_to_six()
    {
        // One list is too short and one too long. GetShopLimit pads the short one to six in place
        // and leaves the eight entries of the other alone.
        Data.ShopLimitWeek = [2];
        Data.ShopLimitDay = [1, 0, 0, 0, 0, 0, 0, 3];

        // The same list object has to come back, not a copy, because counts written to it must end
        // up in the save. Type 9, which has no list of its own, falls back to the diamond list.
        Assert.Same(Data.ShopLimitMoeNew, Data.GetShopLimit(0));
        Assert.Same(Data.ShopLimitCoin, Data.GetShopLimit(1));
        Assert.Same(Data.ShopLimitDay, Data.GetShopLimit(2));
        Assert.Same(Data.ShopLimitWeek, Data.GetShopLimit(3));
        Assert.Same(Data.ShopLimitDiamond, Data.GetShopLimit(4));
        Assert.Same(Data.ShopLimitDiamond, Data.GetShopLimit(9));
        Assert.Equal([2, 0, 0, 0, 0, 0], Data.ShopLimitWeek);
        Assert.Equal(8, Data.ShopLimitDay.Count);
        Assert.Equal([0, 0, 0, 0, 0, 0], Data.ShopLimitMoeNew);
    }

    /// <summary>The trusted clock moves on by <paramref name="span"/> and a second; one step notices.</summary>
    void Pass(TimeSpan span)
    {
        // The extra second puts the clock past midnight instead of exactly on it.
        Clock.ElapsedTicks += span.Ticks + TimeSpan.TicksPerSecond;
        Steps(1);
    }

    static long Buy(string name)
    {
        Assert.Equal(PackageBuy.Bought, Data.BuyPackage(Package(name), out long diamonds));
        return diamonds;
    }
}
