/*
 * Keeps a number as a random mask plus the number XORed with that mask. The constructor and
 * SetValue draw the mask, GetValue removes it, and the arithmetic operators unmask their operands,
 * compute and build a new instance. Equality, hashing and ordering use the unmasked number, since
 * equal numbers can have different fields.
 */
using System.Globalization;

namespace Haul;

/// <summary>A 32-bit integer kept XOR-masked in memory, with a fresh mask on every store.</summary>
public struct SafeInt : IEquatable<SafeInt>, IComparable<SafeInt>
{
    /// <summary>
    /// With mask 12 the number 5 is stored as 9, and 12 ^ 9 gives 5 again; a default instance has 0
    /// in both and reads as 0.
    /// </summary>
    int _offset;
    int _value;

    public SafeInt(int value)
    {
        _offset = FastRandom.NextInt();
        _value = value ^ _offset;
    }

    public readonly int GetValue() => _offset ^ _value;

    public void SetValue(int value)
    {
        _offset = FastRandom.NextInt();
        _value = value ^ _offset;
    }

    public static implicit operator SafeInt(int value) => new(value);
    public static implicit operator int(SafeInt value) => value.GetValue();

    /// <summary>
    /// Overflow wraps even in a checked build: MaxValue + 1 gives MinValue.
    /// </summary>
    public static SafeInt operator +(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() + b.GetValue()));
    public static SafeInt operator -(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() - b.GetValue()));
    public static SafeInt operator *(SafeInt a, SafeInt b) => new(unchecked(a.GetValue() * b.GetValue()));

    /// <summary>Quotient truncated toward zero; 0 for a zero divisor; MinValue / −1 wraps to MinValue.</summary>
    public static SafeInt operator /(SafeInt a, SafeInt b)
    {
        int x = a.GetValue(), y = b.GetValue();
        if (y == 0) return new(0);
        // MinValue / -1 would throw, so this case negates unchecked.
        if (y == -1) return new(unchecked(-x));
        return new(x / y);
    }

    public static SafeInt operator ++(SafeInt a) => new(unchecked(a.GetValue() + 1));
    public static SafeInt operator --(SafeInt a) => new(unchecked(a.GetValue() - 1));

    public override readonly bool Equals(object? obj) => obj is SafeInt other && Equals(other);
    public readonly bool Equals(SafeInt other) => GetValue() == other.GetValue();
    public override readonly int GetHashCode() => GetValue().GetHashCode();
    public readonly int CompareTo(SafeInt other) => GetValue().CompareTo(other.GetValue());
    public override readonly string ToString() => GetValue().ToString(CultureInfo.InvariantCulture);
}
