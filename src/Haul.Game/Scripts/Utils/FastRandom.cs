namespace Haul;

/// <summary>Xorshift generators (32- and 64-bit) seeded from the local clock.</summary>
public static class FastRandom
{
    static uint _state32 = (uint)((ulong)DateTime.Now.Ticks | 1UL);
    static ulong _state64 = (ulong)DateTime.Now.Ticks | 1UL;

    public static int NextInt()
    {
        uint x = _state32;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state32 = x;
        return unchecked((int)x);
    }

    public static long NextLong()
    {
        ulong x = _state64;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state64 = x;
        return unchecked((long)x);
    }

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        // The span is taken unsigned so that ranges wider than int.MaxValue still work.
        if (max <= min) return min;
        uint span = unchecked((uint)(max - min));
        return unchecked(min + (int)((uint)NextInt() % span));
    }

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static long Range(long min, long max)
    {
        if (max <= min) return min;
        ulong span = unchecked((ulong)(max - min));
        return unchecked(min + (long)((ulong)NextLong() % span));
    }

    /// <summary>Sets both states (non-zero), so a test can follow a known sequence.</summary>
    internal static void SetState(uint state32, ulong state64)
    {
        _state32 = state32 == 0 ? 1 : state32;
        _state64 = state64 == 0 ? 1 : state64;
    }
}
