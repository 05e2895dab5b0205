namespace Haul.Engine;

/// <summary>
/// Counters that only grow, one per kind of change a retained view depends on. The UI's caches (recorded
/// canvas batches, the last raycast, which subtrees hold ray targets) compare their sum with the value they
/// were built at instead of walking the tree every frame: any change anywhere makes them build again.
/// </summary>
internal static class Changes
{
    /// <summary>A rect transform's placement or size changed (directly or through an ancestor).</summary>
    internal static long Rects;

    /// <summary>A component was added to or removed from an object.</summary>
    internal static long Components;

    /// <summary>A behaviour was enabled or disabled.</summary>
    internal static long Enables;

    /// <summary>A UI element changed how it looks or catches rays (colour, mesh, text, alpha, ray flags, order).</summary>
    internal static long Looks;

    /// <summary>The sum of every counter and of <see cref="Transform.HierarchyVersion"/>: equal values mean nothing changed.</summary>
    internal static long Key => Rects + Components + Enables + Looks + Transform.HierarchyVersion;
}
