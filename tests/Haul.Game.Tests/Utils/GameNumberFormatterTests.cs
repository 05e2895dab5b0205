namespace Haul.Tests.Utils;

public class GameNumberFormatterTests
{
    [Theory]
    // Worked results.
    [InlineData(99999d, "99999")]
    [InlineData(100000d, "10万")]
    [InlineData(123456d, "12.34万")]
    [InlineData(1234567d, "123.45万")]
    [InlineData(12345678d, "1234.5万")]
    [InlineData(123456789d, "12345万")]
    [InlineData(5e8, "50000万")]
    [InlineData(1.23456789e9, "12.34亿")]
    [InlineData(-123456d, "-12.34万")]
    // Tiny, non-finite and below the first unit.
    [InlineData(0d, "0")]
    [InlineData(0.0000005, "0")]
    [InlineData(-0.0000005, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "0")]
    [InlineData(double.NegativeInfinity, "0")]
    [InlineData(99999.9, "99999")]
    [InlineData(1234.5, "1234")]
    // Digits are cut, never rounded up; trailing zeros and the point go.
    [InlineData(999999d, "99.99万")]
    [InlineData(99999999d, "9999.9万")]
    [InlineData(120000d, "12万")]
    [InlineData(1205000d, "120.5万")]
    // A unit is used from ten of it upward.
    [InlineData(9.99e8, "99900万")]
    [InlineData(1e9, "10亿")]
    [InlineData(1e13, "10兆")]
    [InlineData(3.5e17, "35京")]
    [InlineData(1e21, "100000京")]
    public void Format(double num, string expected) => Assert.Equal(expected, GameNumberFormatter.Format(num));

    [Theory]
    [InlineData(2.999, 2, "2.99")] // cut, not rounded up
    [InlineData(0.29, 2, "0.29")] // 0.29 × 100 is just below 29 in binary
    [InlineData(4.35, 1, "4.3")]
    [InlineData(1.1, 2, "1.1")]
    [InlineData(3.0, 2, "3")]
    [InlineData(12.999, 0, "12")]
    [InlineData(100.0, 0, "100")]
    public void ToFixedNoRound_cuts_digits_and_drops_trailing_zeros(double x, int decimals, string expected) =>
        Assert.Equal(expected, GameNumberFormatter.ToFixedNoRound(x, decimals));

    [Fact]
    public void Units_are_searched_largest_first()
    {
        Assert.Equal(["京", "兆", "亿", "万"], GameNumberFormatter.Units.Select(u => u.Label));
        Assert.Equal([1e16, 1e12, 1e8, 1e4], GameNumberFormatter.Units.Select(u => u.Value));
    }
}
