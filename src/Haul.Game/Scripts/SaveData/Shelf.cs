namespace Haul;

/// <summary>An exchange listing: the listed item, its unit count, price stage and sale window.</summary>
public class Shelf
{
    /// <summary>Markup per price stage.</summary>
    public static readonly List<float> PriceRateMap = [0f, 0.2f, 0.3f, 0.4f, 0.5f];

    public BagItem? Item { get; set; }
    public int Count { get; set; }
    public int RateStage { get; set; }

    /// <summary>Local date-time ticks when the listing was made or last re-priced.</summary>
    public long StartTick { get; set; }

    /// <summary>Local date-time ticks when the listing sells.</summary>
    public long EndTick { get; set; }
}
