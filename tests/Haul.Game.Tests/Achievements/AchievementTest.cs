using Haul.Tests.Support;

namespace Haul.Tests.Achievements;

/// <summary>
/// Base of the achievement tests: the game scene with a recording sound device and an achievement
/// manager over a small list (three extraction counts, four ranks, two first events, one extraction value).
/// </summary>
public abstract class AchievementTest : PanelTest
{
    protected const string SmallList = """
        [
          {"ID": 1, "Name": "一次", "Desc": "撤离1次", "Key": "撤离次数", "Value": 1, "Reward": 100},
          {"ID": 2, "Name": "三次", "Desc": "撤离3次", "Key": "撤离次数", "Value": 3, "Reward": 200},
          {"ID": 3, "Name": "五次", "Desc": "撤离5次", "Key": "撤离次数", "Value": 5, "Reward": 300},
          {"ID": 4, "Name": "第一", "Desc": "第1名", "Key": "排名", "Value": 1, "Reward": 40},
          {"ID": 5, "Name": "前三", "Desc": "前3名", "Key": "排名", "Value": 3, "Reward": 30},
          {"ID": 6, "Name": "前五", "Desc": "前5名", "Key": "排名", "Value": 5, "Reward": 20},
          {"ID": 7, "Name": "前十", "Desc": "前10名", "Key": "排名", "Value": 10, "Reward": 10},
          {"ID": 8, "Name": "买", "Desc": "第一次购买", "Key": "首次事件", "Value": 5, "Reward": 50},
          {"ID": 9, "Name": "利息", "Desc": "第一次领利息", "Key": "首次事件", "Value": 6, "Reward": 60},
          {"ID": 10, "Name": "千元", "Desc": "撤离价值1000", "Key": "撤离价值", "Value": 1000, "Reward": 70}
        ]
        """;

    protected readonly RecordingAudio Audio;

    protected AchievementTest()
    {
        Audio = RecordingAudio.Install();
    }

    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    protected static string RecordPath => new Haul.SaveData().FileDataName();

    /// <summary>A manager over <paramref name="json"/>, loaded as the scene's would be: the list set before it wakes.</summary>
    protected static AchievementMgr Manager(string json = SmallList) => TestAchievements.Create(json);

    protected static int State(int id) => Data.AchievementStates.GetValueOrDefault(id);
}
