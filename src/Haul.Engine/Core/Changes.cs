namespace Haul.Engine;

/// <summary>
/// Change stamps for retained views. Every change the UI depends on — a transform's placement, the hierarchy, an
/// active flag, a component added, removed, enabled or disabled, a graphic's looks — stamps the changed transform and
/// each of its ancestors with a new <see cref="Clock"/> value. So a subtree changed since a cache was built exactly
/// when the stamp of its root moved on (a canvas replays its batches while its stamp stays), and anything changed
/// anywhere when the clock moved on (the last raycast is reused while it stays).
/// </summary>
internal static class Changes
{
    /// <summary>Grows with every change.</summary>
    internal static long Clock;

    /// <summary>Stamps <paramref name="t"/> and every ancestor with a new clock value.</summary>
    internal static void Mark(Transform t)
    {
        long now = ++Clock;
        for (var p = t; p != null; p = p._parent) p._changed = now;
    }
}
