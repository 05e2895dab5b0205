/*
 * Does for 64-bit numbers what masking with XOR allows: one field holds a random mask, the other
 * the number combined with it. Each store through the constructor or SetValue draws a new mask,
 * and every read goes through GetValue. Operators, comparisons and text all work on the unmasked
 * number, so the mask never affects a result.
 */
using System.Globalization;

namespace Haul;

/// <summary>A 64-bit integer kept XOR-masked in memory, with a fresh mask on every store.</summary>
public struct SafeLong : IEquatable<SafeLong>, IComparable<SafeLong>
{
    long _offset;
    long _value;

    public SafeLong(long value)
    {
        _offset = FastRandom.NextLong();
        _value = value ^ _offset;
    }

    public readonly long GetValue() => _offset ^ _value;

    /// <summary>
    /// Both fields must change together, because a new mask with the old masked value would read as
    /// a different number.
    /// </summary>
    public void SetValue(long value)
    {
        _offset = FastRandom.NextLong();
        _value = value ^ _offset;
    }

    public static implicit operator SafeLong(long value) => new(value);
    public static implicit operator long(SafeLong value) => value.GetValue();

    /// <summary>
    /// Sums, differences and products wrap on overflow instead of throwing.
    /// </summary>
    public static SafeLong operator +(SafeLong a, SafeLong b) => new(unchecked(a.GetValue() + b.GetValue()));
    public static SafeLong operator -(SafeLong a, SafeLong b) => new(unchecked(a.GetValue() - b.GetValue()));
    public static SafeLong operator *(SafeLong a, SafeLong b) => new(unchecked(a.GetValue() * b.GetValue()));

    /// <summary>Quotient truncated toward zero; 0 for a zero divisor; MinValue / −1 wraps to MinValue.</summary>
    public static SafeLong operator /(SafeLong a, SafeLong b)
    {
        long x = a.GetValue(), y = b.GetValue();
        // The zero test comes before the division, so 7 / 0 yields 0 rather than an exception.
        if (y == 0) return new(0);
        if (y == -1) return new(unchecked(-x));
        return new(x / y);
    }

    public static SafeLong operator ++(SafeLong a) => new(unchecked(a.GetValue() + 1));
    public static SafeLong operator --(SafeLong a) => new(unchecked(a.GetValue() - 1));

    public override readonly bool Equals(object? obj) => obj is SafeLong other && Equals(other);
    public readonly bool Equals(SafeLong other) => GetValue() == other.GetValue();
    /// <summary>
    /// Hashes the unmasked number, so equal values share a hash code whatever their masks.
    /// </summary>
    public override readonly int GetHashCode() => GetValue().GetHashCode();
    public readonly int CompareTo(SafeLong other) => GetValue().CompareTo(other.GetValue());
    public override readonly string ToString() => GetValue().ToString(CultureInfo.InvariantCulture);
}
