/*
 * Checks SafeLong and SafeInt, which keep a number as a private offset and value pair instead of
 * in plain form. The theories convert plain numbers in, apply an operator and convert back, so
 * they cover masking and arithmetic together, including overflow and division by zero. The
 * remaining tests read the private pair by reflection to show that storing the same number again
 * changes the pair but not the number read back.
 */
using System.Reflection;

namespace Haul.Tests.Utils;

public class SafeValueTests
{
    /// <summary>
    /// Overflow wraps and never throws, so long.MaxValue * 2 gives -2. Division truncates toward
    /// zero (-7 / 2 is -3), a zero divisor gives 0, and long.MinValue / -1 gives long.MinValue,
    /// where plain C# division would throw in both of these last cases.
    /// </summary>
    public static TheoryData<long, char, long, long> LongCases => new()
    {
        { 7, '+', 5, 12 },
        { long.MaxValue, '+', 1, long.MinValue },
        { long.MinValue, '-', 1, long.MaxValue },
        { 3_000_000_000, '*', 4_000_000_000, unchecked(3_000_000_000L * 4_000_000_000L) },
        { long.MaxValue, '*', 2, -2 },
        { 7, '/', 2, 3 },
        { -7, '/', 2, -3 },
        { 7, '/', -2, -3 },
        { 42, '/', 0, 0 },
        { long.MinValue, '/', -1, long.MinValue },
        { long.MinValue, '/', 1, long.MinValue },
    };

    [Theory]
    [MemberData(nameof(LongCases))]
    public void SafeLong_arithmetic_acts_on_the_real_value(long a, char op, long b, long expected)
    {
        SafeLong x = a, y = b;
        // Any character other than +, - and * falls through to division, so a mistyped operator in
        // the data would divide.
        SafeLong r = op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => x / y };
        Assert.Equal(expected, (long)r);
    }

    /// <summary>
    /// The int product shows the wrap: 70,000 squared is 4,900,000,000, and taking off 2^32 leaves
    /// 605,032,704. The unchecked keyword is needed because the compiler rejects a constant
    /// expression that overflows.
    /// </summary>
    public static TheoryData<int, char, int, int> IntCases => new()
    {
        { 7, '+', 5, 12 },
        { int.MaxValue, '+', 1, int.MinValue },
        { int.MinValue, '-', 1, int.MaxValue },
        { 70_000, '*', 70_000, unchecked(70_000 * 70_000) },
        { -7, '/', 2, -3 },
        { 42, '/', 0, 0 },
        { int.MinValue, '/', -1, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void SafeInt_arithmetic_acts_on_the_real_value(int a, char op, int b, int expected)
    {
        SafeInt x = a, y = b;
        SafeInt r = op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => x / y };
        Assert.Equal(expected, (int)r);
    }

    [Fact]
    public void Every_store_draws_a_fresh_mask_and_reads_back_the_same_value()
    {
        SafeLong a = 1_000_000, b = 1_000_000;
        Assert.NotEqual(Raw(a), Raw(b));
        // A differing pair alone would not prove masking; the stored part must also not be the
        // plain number.
        Assert.NotEqual(1_000_000L, Raw(a).Value);
        Assert.Equal(a.GetValue(), b.GetValue());

        var before = Raw(a);
        // Storing the very same number must still change the raw pair.
        a.SetValue(1_000_000);
        Assert.NotEqual(before, Raw(a));
        Assert.Equal(1_000_000L, a.GetValue());

        SafeInt i = 5, j = 5;
        Assert.NotEqual(RawInt(i), RawInt(j));
        Assert.Equal(5, (int)j);
    }

    [Fact]
    public void Increment_and_decrement_restore_with_a_new_mask()
    {
        SafeLong v = long.MaxValue;
        var before = Raw(v);
        v++;
        Assert.Equal(long.MinValue, (long)v);
        v--;
        Assert.Equal(long.MaxValue, (long)v);
        // The number is back at its start after the two steps, so only a new mask can make the
        // pairs differ.
        Assert.NotEqual(before, Raw(v));

        SafeInt n = -1;
        n++;
        Assert.Equal(0, (int)n);
    }

    [Fact]
    public void Default_holds_zero_and_comparisons_use_the_real_value()
    {
        // A default struct runs no constructor, so its zeroed fields must already read as 0.
        Assert.Equal(0L, default(SafeLong).GetValue());
        Assert.Equal(0, default(SafeInt).GetValue());

        SafeLong a = 5, b = 5, c = -3;
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        // A boxed long is a different type and is unequal even though the number matches.
        Assert.False(a.Equals((object)5L));
        // Equal numbers carry different masks, so the hash has to come from the real value or
        // equal keys would miss each other in a dictionary.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(5L.GetHashCode(), a.GetHashCode());
        Assert.True(c.CompareTo(a) < 0);
        Assert.Equal(0, a.CompareTo(b));
        Assert.Equal("-3", c.ToString());
        Assert.Equal("-2147483648", ((SafeInt)int.MinValue).ToString());
    }

    static (long Offset, long Value) Raw(SafeLong v) =>
        ((long)Field<SafeLong>("_offset").GetValue(v)!, (long)Field<SafeLong>("_value").GetValue(v)!);

    static (int Offset, int Value) RawInt(SafeInt v) =>
        ((int)Field<SafeInt>("_offset").GetValue(v)!, (int)Field<SafeInt>("_value").GetValue(v)!);

    /// <summary>
    /// Looks fields up by name, so renaming _offset or _value breaks these tests at run time and
    /// not at compile time: GetField returns null and the call on it throws.
    /// </summary>
    static FieldInfo Field<T>(string name) => typeof(T).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
}
