namespace Haul;

// Character skins, the one-time ad bonus and the thank-you gift.
public partial class SaveData
{
    /// <summary>The skins there are: the skin screen's rows, the character's looks and the map icons, one per skin.</summary>
    public const int SkinCount = 4;

    /// <summary>Coins per skin.</summary>
    public const long SkinPrice = 10_000_000;

    /// <summary>Coins of the one-time ad bonus, besides skin 1 (or its price when it is owned).</summary>
    public const long AdExtrasCoins = 3_500_000;

    /// <summary>Coins of the thank-you gift.</summary>
    public const long ThanksCoins = 3_000_000;

    /// <summary>The login-day count at which the thank-you gift opens.</summary>
    public const int ThanksLoginDay = 2;

    /// <summary>Skin 0 is always owned; others by their bit in <see cref="Skin"/>.</summary>
    public bool HasSkin(int id) => id <= 0 || (id < 32 && (Skin & 1 << id) != 0);

    /// <summary>Buys skin <paramref name="id"/> for its price and saves; false (nothing changed) when the coins are short. Does not select it.</summary>
    public bool BuySkin(int id)
    {
        if (Coin < SkinPrice) return false;
        Coin -= SkinPrice;
        Skin |= 1 << id;
        Save();
        return true;
    }

    /// <summary>
    /// Takes the one-time ad bonus: the flag, its coins, and skin 1 (its price in coins when it is owned
    /// already). Saves. 0 when the bonus was taken before, else the coins granted.
    /// </summary>
    public long GrantAdExtras()
    {
        if (AdExtras) return 0;
        AdExtras = true;
        long coins = AdExtrasCoins;
        if (HasSkin(1)) coins += SkinPrice;
        else Skin |= 1 << 1;
        Coin += coins;
        Save();
        return coins;
    }

    /// <summary>Grants the thank-you gift and moves the login-day count past its day, so it never opens again. Saves.</summary>
    public void GrantThanksGift()
    {
        Coin += ThanksCoins;
        LoginDays += 1;
        Save();
    }
}
