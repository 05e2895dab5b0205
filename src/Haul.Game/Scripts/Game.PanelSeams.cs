namespace Haul;

// Stand-ins for the members of the game state that the panel kit reads, until the full game state has them.
public partial class Game
{
    /// <summary>The sales tax: 0.15 with the one-time ad bonus, else 0.20.</summary>
    public double TaxRate => SaveData.Ins.AdExtras ? 0.15 : 0.20;

    /// <summary>The text of every price, value and score label.</summary>
    public static string PriceFormat(double value) => GameNumberFormatter.Format(value);
}
