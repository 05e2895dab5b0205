namespace Haul.Engine;

/// <summary>Which colliders a query reports. The default excludes triggers and filters no layers.</summary>
public struct ContactFilter2D
{
    public bool useTriggers;
    public bool useLayerMask;
    public int layerMask;

    /// <summary>A filter that reports everything, triggers included.</summary>
    public static ContactFilter2D NoFilter => new() { useTriggers = true };

    public ContactFilter2D SetLayerMask(int mask)
    {
        useLayerMask = true;
        layerMask = mask;
        return this;
    }

    public readonly bool Accepts(bool isTrigger, int layer) =>
        (useTriggers || !isTrigger) && (!useLayerMask || (layerMask & (1 << layer)) != 0);
}
