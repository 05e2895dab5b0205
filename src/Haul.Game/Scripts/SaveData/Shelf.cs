using System.Globalization;

namespace Haul;

/// <summary>An exchange listing: the listed item, its unit count, price stage and sale window.</summary>
public class Shelf
{
    /// <summary>Markup per price stage.</summary>
    public static readonly List<float> PriceRateMap = [0f, 0.2f, 0.3f, 0.4f, 0.5f];

    /// <summary>Sale length per price stage in whole seconds, drawn from [min, max); later stages use the last row.</summary>
    static readonly (int Min, int Max)[] SaleSeconds = [(1, 10), (60, 120), (300, 600), (1800, 7200), (10800, 21600)];

    /// <summary>The listed item itself, held only here while it is listed.</summary>
    public BagItem? Item { get; set; }

    /// <summary>Units listed, all of <see cref="Item"/>'s id; only the first has an object.</summary>
    public int Count { get; set; }

    /// <summary>Index into <see cref="PriceRateMap"/>.</summary>
    public int RateStage { get; set; }

    /// <summary>Local date-time ticks when the listing was made or last re-priced.</summary>
    public long StartTick { get; set; }

    /// <summary>Local date-time ticks when the listing sells.</summary>
    public long EndTick { get; set; }

    /// <summary>Draws a new sale length for the stage and counts it from now (local time).</summary>
    public void SetTime()
    {
        var (min, max) = SaleSeconds[RateStage is >= 0 and < 4 ? RateStage : 4];
        long seconds = Random.Range(min, max);
        StartTick = TimeManager.Now.Ticks;
        EndTick = StartTick + seconds * TimeSpan.TicksPerSecond;
    }

    /// <summary>The gross proceeds, in single precision and truncated: (markup + 1) × price × count.</summary>
    public long TotalPrice() => (long)(float)((PriceRateMap[RateStage] + 1f) * Item!.price * Count);

    /// <summary>The marked-up price of one unit: (markup + 1) × price in single precision, rounded half to even.</summary>
    public static long UnitPrice(int stage, int price) => (long)MathF.Round((PriceRateMap[stage] + 1f) * price);

    /// <summary>The stage toggle's label: "原价" without markup, else "+20%" and so on.</summary>
    public static string StageLabel(int stage)
    {
        float rate = PriceRateMap[stage];
        return rate == 0f ? "原价" : "+" + MathF.Round(rate * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
