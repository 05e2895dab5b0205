/*
 * Pins two helpers: ToConsecutiveCounts, fed from a table of int lists, and Change, tried on an
 * int and on a long.
 */
namespace Haul.Tests.Utils;

public class UtilExtendTests
{
    public static TheoryData<int[]?, (int, int)[]> RunCases => new()
    {
        { [3, 3, 1, 3], [(3, 2), (1, 1), (3, 1)] },
        { [4], [(4, 1)] },
        { [2, 2, 2], [(2, 3)] },
        { [], [] },
        { null, [] },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void ToConsecutiveCounts_gives_one_pair_per_run(int[]? list, (int, int)[] expected)
    {
        // The result list starts with a stale (9, 9), so each row, the empty and null lists
        // included, passes only if the call clears it first.
        var result = new List<(int, int)> { (9, 9) };
        UtilExtend.ToConsecutiveCounts(list?.ToList(), result);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Change_assigns_and_reports_only_a_different_value()
    {
        int shown = 5;
        Assert.False(UtilExtend.Change(ref shown, 5));
        Assert.True(UtilExtend.Change(ref shown, 6));
        Assert.Equal(6, shown);

        long coins = long.MaxValue;
        Assert.True(UtilExtend.Change(ref coins, long.MinValue));
        Assert.Equal(long.MinValue, coins);
    }
}
