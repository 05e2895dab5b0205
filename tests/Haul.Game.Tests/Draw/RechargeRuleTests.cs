/*
 * Checks the top-up pull through its screen object against scripted random rolls, reading the
 * results back from the save data singleton. Show1 and Show10 draw through Create, which rolls the
 * amount and moves the pity count, while Preview and GrantBonds are called directly to separate
 * the bonus sum from the payment. The roll script has to be installed before a pull, and its
 * length matters: a test hands over as many rolls as the pull should use. Two tests decrypt the
 * written save to show that the grant reached the disk.
 */
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Draw;

using SaveData = Haul.SaveData;

/// <summary>The top-up pull's amounts, its 198 pity and first ten-pull guarantee, and the VIP table.</summary>
public sealed class RechargeRuleTests : StaticStateTest
{
    static SaveData Data => SaveData.Ins;

    static ShopRechargeShowUI Show => ShopRechargeShowUI.Ins;

    public RechargeRuleTests()
    {
        // Single pulls store an absolute UTC tick, so time comes from a fake clock and the exact
        // sums below can hold.
        TimeManager.Clock = new FakeClock();
        TimeManager.Init(new FakeClock().DeviceUtcTicks);
    }

    // The weight roll is an integer in [0, 100): 0..49 → 6, 50..79 → 30, 80..94 → 198, 95..99 → 648.
    [Theory]
    [InlineData(9, 0, 198, 0)]
    [InlineData(9, 79, 198, 0)]
    [InlineData(9, 95, 648, 0)]
    [InlineData(3, 49, 6, 4)]
    [InlineData(3, 50, 30, 4)]
    [InlineData(3, 80, 198, 0)]
    [InlineData(0, 99, 648, 0)]
    [InlineData(12, 10, 198, 0)] // an edited count past 10
    public void A_pull_gives_its_weighted_amount_and_the_tenth_without_198_gives_198(int pity, int roll, int amount, int pityAfter)
    {
        // The count is of pulls in a row without 198 or better. At 9 this pull is the tenth, so a
        // roll of 0 or 79 is lifted to 198, while a roll of 95 keeps its 648 and still clears the
        // count.
        Data.Pity198 = pity;
        var random = new ScriptedRandom(roll);
        Random.Source = random;

        Assert.Equal(amount, Show.Create());

        Assert.Equal(pityAfter, Data.Pity198);
        // One roll is made even when the pity decides the amount.
        Assert.Equal([(0, 100)], random.Calls);
    }

    [Fact]
    public void The_first_ten_pull_without_648_gets_exactly_one_and_later_ones_none()
    {
        // Nine 6s and the pity 198, then the random place 9: the 198 becomes the 648.
        Random.Source = new ScriptedRandom([.. Enumerable.Repeat(0, 10), 9, .. Enumerable.Repeat(0, 10)]);

        // The tenth pull finds the count at 9 and gives 198; the guarantee then overwrites that
        // very place, yet the count stays 0.
        Show.Show10();

        Assert.Equal([6, 6, 6, 6, 6, 6, 6, 6, 6, 648], Show.List);
        Assert.Equal((0, true), (Data.Pity198, Data.HasFirst10Pulled));

        // HasFirst10Pulled is now set, so this round uses ten rolls and no place roll, and its
        // pity 198 survives.
        Show.Show10();

        Assert.Equal([6, 6, 6, 6, 6, 6, 6, 6, 6, 198], Show.List);
        Assert.Equal(0, Data.Pity198);
    }

    [Fact]
    public void A_first_ten_pull_with_a_648_of_its_own_is_left_as_drawn()
    {
        // The second roll, 95, is the 648. It resets the pity count, and the eight pulls after it
        // bring the count to 8.
        var random = new ScriptedRandom([0, 95, 0, 0, 50, 0, 0, 0, 0, 0]);
        Random.Source = random;

        Show.Show10();

        Assert.Equal([6, 648, 6, 6, 30, 6, 6, 6, 6, 6], Show.List);
        // No eleventh roll: a place is drawn only when the guarantee has to insert a 648.
        Assert.Equal(10, random.Calls.Count);
        Assert.Equal(8, Data.Pity198);
    }

    [Theory]
    [InlineData(0, 0, 0f, 500)]
    [InlineData(499, 0, 0f, 500)]
    [InlineData(500, 1, 0.05f, 3000)]
    [InlineData(2999, 1, 0.05f, 3000)]
    [InlineData(3000, 2, 0.10f, 10000)]
    [InlineData(10000, 3, 0.15f, 40000)]
    [InlineData(40000, 4, 0.20f, 80000)]
    [InlineData(80000, 5, 0.25f, 200000)]
    [InlineData(199999, 5, 0.25f, 200000)]
    [InlineData(200000, 6, 0.35f, 200000)]
    [InlineData(9_000_000_000, 6, 0.35f, 200000)]
    public void The_top_up_total_sets_the_VIP_level_its_bonus_and_the_next_target(long total, int level, float bonus, int target)
    {
        // Each threshold is inclusive, so 499 is level 0 and 500 is level 1. At the top level the
        // target stays at 200000 instead of moving on.
        Data.ShopRechargeTotal = total;
        Assert.Equal((level, bonus, target), (Data.VipLevel(), Data.VipBonus(), Data.VipTarget()));
    }

    [Theory]
    [InlineData(200000, new[] { 648, 198, 30, 30, 30, 30, 6, 6, 6, 16 }, 1350)] // a sum of 1000
    [InlineData(200000, new[] { 20 }, 27)]
    [InlineData(500, new[] { 6 }, 6)] // 0.3 of a bond is dropped
    [InlineData(499, new[] { 30 }, 30)]
    public void A_result_gains_the_whole_part_of_the_bonus_of_the_total_before_it(long before, int[] amounts, int total)
    {
        Data.ShopRechargeTotal = before;
        Data.Bonds = 10;

        // The bonus rate follows the total before this result: 20 at 35% gains 7 and gives 27. As
        // 0.35f lies just under 0.35, truncating the product in double precision would give 6.
        Show.Preview(amounts);
        Assert.Equal(total, Show.VTotal);
        Show.Finish(); // a preview grants nothing until the base grant
        Assert.Equal((10L, before), (Data.Bonds, Data.ShopRechargeTotal));

        // The granted amount, bonus included, raises both the bonds and the top-up total, so
        // bonuses also count towards the next VIP level.
        ShopRechargeShowUI.GrantBonds(total);
        Assert.Equal((10L + total, before + total), (Data.Bonds, Data.ShopRechargeTotal));
        Assert.Equal(before + total, Serialize.FromJson<SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.ShopRechargeTotal);
    }

    [Fact]
    public void A_single_pull_is_granted_at_once_and_waits_a_minute()
    {
        // A roll of 60 falls in the 30 band, and with no earlier total there is no bonus to add.
        Random.Source = new ScriptedRandom(60);
        long now = TimeManager.UtcNow.Ticks;

        Show.Show1();

        Assert.Equal([30], Show.List);
        Assert.Equal((30L, 30L, now + TimeSpan.TicksPerMinute), (Data.Bonds, Data.ShopRechargeTotal, Data.ShopRecharge1));
        var saved = Serialize.FromJson<SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!;
        Assert.Equal((30L, 1, now + TimeSpan.TicksPerMinute), (saved.Bonds, saved.Pity198, saved.ShopRecharge1));
    }
}
