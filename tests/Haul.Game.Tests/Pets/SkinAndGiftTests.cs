/*
 * Exercises the rules on Data for owning and buying skins, the ad bonus and the thank-you gift,
 * without opening a screen. After a change the tests decrypt the save file and read it back, which
 * proves the method saved and did not only alter memory. The store link is checked through a
 * launcher that records addresses instead of opening them.
 */
using Haul.Engine.Platform;
using Haul.Tests.State;
using Haul.Tests.Support;

namespace Haul.Tests.Pets;

/// <summary>Skins bought and owned, the one-time ad bonus, the thank-you gift and the store-page link.</summary>
public class SkinAndGiftTests : GameTest
{
    /// <summary>
    /// Bit n of the mask stands for skin n, and ids of 0 or below count as owned. The last case
    /// guards the shift: C# reduces a shift of 40 on an int to 8, so with all bits set a plain bit
    /// test would report skin 40 as owned.
    /// </summary>
    [Theory]
    [InlineData(0b0000, 0, true)]
    [InlineData(0b0000, 1, false)]
    [InlineData(0b1000, 3, true)]
    [InlineData(0b1000, 2, false)]
    [InlineData(0b0000, -1, true)]
    [InlineData(-1, 40, false)]
    public void Skin_zero_is_always_owned_and_the_others_by_their_bit(int bits, int id, bool owned)
    {
        Data.Skin = bits;
        Assert.Equal(owned, Data.HasSkin(id));
    }

    [Fact]
    public void Buying_a_skin_pays_its_price_saves_and_keeps_the_selection()
    {
        TestGame.Create();
        // One coin more than the price of 10,000,000, so the purchase leaves 1 and the second one
        // below must be refused without touching coins or mask.
        Data.Coin = 10_000_001;
        Data.SkinSelect = 1;

        Assert.True(Data.BuySkin(3));

        Assert.Equal((1L, 0b1000, 1), (Data.Coin, Data.Skin, Data.SkinSelect));
        Assert.Equal(0b1000, Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.Skin);
        Assert.False(Data.BuySkin(2));
        Assert.Equal((1L, 0b1000), (Data.Coin, Data.Skin));
    }

    [Theory]
    [InlineData(0b00, 3_500_000, 0b10)]
    [InlineData(0b10, 13_500_000, 0b10)]
    public void The_ad_bonus_grants_skin_one_or_its_price_once(int skins, long coins, int after)
    {
        var game = TestGame.Create();
        Data.Skin = skins;
        Data.Coin = 100;

        // An owner of skin 1 gets its price of 10,000,000 on top of the 3,500,000, and the mask
        // stays as it was.
        Assert.Equal(coins, Data.GrantAdExtras());
        Assert.Equal((100 + coins, after, true), (Data.Coin, Data.Skin, Data.AdExtras));
        Assert.Equal(0.15, game.TaxRate);

        Assert.Equal(0, Data.GrantAdExtras());
        Assert.Equal((100 + coins, after), (Data.Coin, Data.Skin));
        Assert.True(Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.AdExtras);
    }

    [Fact]
    public void The_thank_you_gift_moves_the_login_days_past_its_day()
    {
        TestGame.Create();
        Data.LoginDays = Haul.SaveData.ThanksLoginDay;

        Data.GrantThanksGift();

        Assert.Equal((3, 3_000_000L), (Data.LoginDays, Data.Coin));
        Assert.Equal(3, Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.LoginDays);
    }

    /// <summary>
    /// Full-width digits pass char.IsDigit, so the check must accept ASCII digits only. An id with
    /// an ampersand would otherwise add its own parameter to the query.
    /// </summary>
    [Theory]
    [InlineData("123", true)]
    [InlineData("0042", true)]
    [InlineData("12a", false)]
    [InlineData("1&x=2", false)]
    [InlineData("12 3", false)]
    [InlineData("１２", false)] // full-width digits
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_store_page_opens_only_for_an_id_of_digits(string? id, bool opens)
    {
        var urls = new Urls();
        Application.UrlLauncher = urls;
        GameSettings.SetOverride(nameof(Env.StoreLinkPrefix), "https://store.test/app?app_id=");

        Assert.Equal(opens, TapHandler.JumpTo(id));

        Assert.Equal(opens ? [new Uri("https://store.test/app?app_id=" + id + "&source=outer")] : [], urls.Opened);
    }

    [Fact]
    public void The_own_store_app_id_is_a_setting_of_digits() => Assert.Matches("^[0-9]+$", Env.TapAppId);

    sealed class Urls : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();
        public void Launch(Uri url) => Opened.Add(url);
    }
}
