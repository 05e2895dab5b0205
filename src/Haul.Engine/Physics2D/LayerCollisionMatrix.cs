/*
 * Keeps one 32-bit mask per layer, where a set bit marks an ignored partner; writes set both
 * directions, so argument order never matters.
 */
namespace Haul.Engine;

/// <summary>Which of the 32 layers interact with each other; all pairs do by default.</summary>
public sealed class LayerCollisionMatrix
{
    readonly uint[] _ignored = new uint[32];

    public void Ignore(int a, int b, bool ignore = true)
    {
        // Both checks precede any write, so a bad layer leaves the masks unchanged.
        Check(a);
        Check(b);
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// Lookups wrap instead of throwing: layer 33 reads as 1.
    /// </summary>
    public bool IsIgnored(int a, int b) => (_ignored[a & 31] & (1u << (b & 31))) != 0;

    public bool Collides(int a, int b) => !IsIgnored(a, b);

    public void Reset() => Array.Clear(_ignored);

    static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }
}
