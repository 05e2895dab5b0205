/*
 * Runs sales and exhibitions against a small achievement list and reads which entries became
 * claimable. The list is installed before the game is created and acts. The thresholds come in
 * pairs, one equal to the expected total and one just above it, so Reached pins the exact number
 * reported.
 */
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>What the game state reports to the achievements: a sale at home and the exhibition totals.</summary>
public class GameAchievementTests : GameTest
{
    const string List = """
        [
          {"ID": 1, "Name": "卖", "Key": "首次事件", "Value": 4, "Reward": 1},
          {"ID": 2, "Name": "藏30", "Key": "收藏值", "Value": 30, "Reward": 1},
          {"ID": 3, "Name": "藏31", "Key": "收藏值", "Value": 31, "Reward": 1},
          {"ID": 4, "Name": "速440", "Key": "移速", "Value": 440, "Reward": 1},
          {"ID": 5, "Name": "速441", "Key": "移速", "Value": 441, "Reward": 1},
          {"ID": 6, "Name": "钥2", "Key": "钥匙数量", "Value": 2, "Reward": 1},
          {"ID": 7, "Name": "钥3", "Key": "钥匙数量", "Value": 3, "Reward": 1}
        ]
        """;

    /// <summary>
    /// Gives the ids in ascending order, so the tests can compare with a fixed list.
    /// </summary>
    static IEnumerable<int> Reached => Data.AchievementStates.Where(s => s.Value == AchievementMgr.Claimable).Select(s => s.Key).Order();

    [Fact]
    public void The_exhibition_totals_report_collection_value_move_speed_and_keys()
    {
        TestAchievements.Create(List);
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35, 1, 9, 3))); // value 30, speed 40, keys 2 (see the exhibition tests)
        game.ShowItem(Stored(game, Rare(36, 1, 1, 9)));

        game.UpdateShowValue();

        // Value 30, speed 440 and 2 keys reach ids 2, 4 and 6; their partners at 31, 441 and 3
        // stay out. The speed bonus of 40 is reported as 440.
        Assert.Equal([2, 4, 6], Reached);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)] // during a run
    [InlineData(false, true, false)] // locked
    public void Only_a_sale_at_home_of_an_unlocked_item_reports_the_first_sale(bool inRun, bool locked, bool reached)
    {
        TestAchievements.Create(List);
        var game = TestGame.Create();
        var item = Plain(3);
        item.locked = locked;
        // The item lies on a warehouse page, outside the bag.
        Assert.True(game.allGrids[1].TryAdd(item, true));
        game.isGame = inRun;

        game.SellItem(item);

        Assert.Equal(reached ? [1] : [], Reached);
    }
}
