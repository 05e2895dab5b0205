namespace Haul;

/// <summary>The three map grades (shown as B, A, S): entry fee, run time and extraction points kept open, and the chosen grade.</summary>
public static class MapData
{
    /// <summary>Entry fee in coins by grade.</summary>
    public static readonly int[] Prices = [0, 500000, 2000000];

    /// <summary>Run time in minutes by grade.</summary>
    public static readonly float[] Times = [6f, 5.5f, 5f];

    /// <summary>Extraction points kept open per run by grade.</summary>
    public static readonly int[] Ends = [5, 3, 1];

    /// <summary>The chosen grade, written by the map choice.</summary>
    public static int Select;

    static MapData() => Statics.OnReset(() => Select = 0);

    /// <summary>The chosen grade's fee: 80 % after the one-time ad bonus, computed in single precision and truncated.</summary>
    public static int Price => (int)(Prices[Select] * (SaveData.Ins.AdExtras ? 0.8f : 1.0f));

    /// <summary>The chosen grade's run time in minutes.</summary>
    public static float Time => Times[Select];

    /// <summary>The chosen grade's number of open extraction points.</summary>
    public static int End => Ends[Select];
}
