/*
 * Pins the random helpers to exact results. FastRandom is seeded through SetState and compared
 * with xorshift values, while WeightRandom, Shuffle and RandomGet draw from
 * Haul.Engine.Random.Source, replaced here by a ScriptedRandom that returns given draws and
 * records the bounds of each call. Both are static state, so a test sets them before it draws.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class RandomHelperTests : StaticStateTest
{
    [Fact]
    public void FastRandom_follows_the_xorshift_sequences()
    {
        // The two arguments seed separate 32-bit and 64-bit sequences. From 1, the 32-bit step
        // goes 8193, 8193, 270369; a NextLong in between does not disturb the next NextInt.
        FastRandom.SetState(1, 1);
        Assert.Equal(270369, FastRandom.NextInt());
        Assert.Equal(1082269761L, FastRandom.NextLong());

        // The next 32-bit step from 270369: 67634689, 2647435461 (negative as int).
        Assert.Equal(67634689, FastRandom.NextInt());
        Assert.Equal(unchecked((int)2647435461u), FastRandom.NextInt());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void FastRandom_Range_with_an_empty_range_returns_min_without_drawing(int min, int max)
    {
        FastRandom.SetState(1, 1);
        Assert.Equal(min, FastRandom.Range(min, max));
        Assert.Equal((long)min, FastRandom.Range((long)min, max));
        // The first values of both sequences still come out, which shows that neither empty range
        // used a draw.
        Assert.Equal(270369, FastRandom.NextInt());
        Assert.Equal(1082269761L, FastRandom.NextLong());
    }

    [Fact]
    public void FastRandom_Range_maps_the_draw_by_unsigned_modulo()
    {
        FastRandom.SetState(2647435461u, 1);
        // The draw after 2647435461 is taken unsigned, so the result stays at or above min.
        uint next = Xorshift32(2647435461u);
        // The next draw is 307599695, which leaves 4 when divided by 7, so the result is 14.
        Assert.Equal(10 + (int)(next % 7), FastRandom.Range(10, 17));
    }

    [Fact]
    public void FastRandom_Range_covers_ranges_wider_than_int_MaxValue()
    {
        FastRandom.SetState(12345, 12345);
        bool negative = false, positive = false;
        for (int n = 0; n < 200; n++)
        {
            // The width, 2^32 - 1, does not fit an int; the long range below is 2^63 + 4 wide and
            // does not fit a long.
            int v = FastRandom.Range(int.MinValue, int.MaxValue);
            Assert.True(v < int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
            long w = FastRandom.Range(-5L, long.MaxValue);
            Assert.InRange(w, -5L, long.MaxValue - 1);
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// Weights, draw and expected index. With 3, 0, 2 the draws 0 to 2 give index 0 and 3 to 4 give
    /// index 2; a zero weight is passed over, and a zero sum gives -1 without a draw.
    /// </summary>
    public static TheoryData<int[], int, int> WeightCases => new()
    {
        { [0, 0, 0], 0, -1 },
        { [], 0, -1 },
        { [0, 5], 0, 1 },
        { [0, 5], 4, 1 },
        { [3, 0, 2], 0, 0 },
        { [3, 0, 2], 2, 0 },
        { [3, 0, 2], 3, 2 },
        { [3, 0, 2], 4, 2 },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void WeightRandom_picks_by_cumulative_weight(int[] weights, int draw, int expected)
    {
        int sum = weights.Sum();
        var source = new ScriptedRandom(draw);
        Haul.Engine.Random.Source = source;
        Assert.Equal(expected, UtilExtend.WeightRandom(weights.ToList()));
        if (sum > 0) Assert.Equal([(0, sum)], source.Calls);
        else Assert.Empty(source.Calls);
    }

    /// <summary>
    /// Draws 1, 1, 0 turn abcd into adcb, acdb and then cadb.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 0 }, "cadb")]
    [InlineData(new[] { 3, 2, 1 }, "abcd")]
    [InlineData(new[] { 0, 0, 0 }, "bcda")]
    public void Shuffle_swaps_from_the_end_with_the_drawn_index(int[] draws, string expected)
    {
        var source = new ScriptedRandom(draws);
        Haul.Engine.Random.Source = source;
        var list = "abcd".ToList();
        UtilExtend.Shuffle(list);
        Assert.Equal(expected, new string(list.ToArray()));
        Assert.Equal([(0, 4), (0, 3), (0, 2)], source.Calls);
    }

    [Fact]
    public void RandomGet_of_one_element_does_not_draw()
    {
        // The single scripted draw must outlast the first call, as the second call needs it to
        // pick index 2.
        var source = new ScriptedRandom(2);
        Haul.Engine.Random.Source = source;
        Assert.Equal("only", UtilExtend.RandomGet(["only"]));
        Assert.Empty(source.Calls);
        Assert.Equal("c", UtilExtend.RandomGet(["a", "b", "c"]));
        Assert.Equal([(0, 3)], source.Calls);
    }

    static uint Xorshift32(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }
}
