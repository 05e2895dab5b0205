using Haul.Engine.Assets;

namespace Haul;

/// <summary>
/// The achievements: the rows of the shipped list and, per statistic key, the rows not yet reached.
/// Game code reports values through <see cref="Check"/> and <see cref="AddStatistic"/>; a reached row
/// turns claimable, shows its banner and pays its coins on <see cref="ClaimReward"/>. Row states and
/// counted statistics live in <see cref="SaveData"/>.
/// </summary>
public sealed class AchievementMgr : MonoSingleton<AchievementMgr>
{
    /// <summary>Saved state of a row: reached and claimable.</summary>
    public const int Claimable = 1;

    /// <summary>Saved state of a row: paid out.</summary>
    public const int Claimed = 2;

    /// <summary>The achievement list: a JSON array of rows.</summary>
    public TextAsset? configTextAsset;

    /// <summary>The rows in file order.</summary>
    public List<AchievementConfig> data = new();

    readonly Dictionary<int, AchievementConfig> _allConfigs = new();
    readonly Dictionary<string, List<AchievementConfig>> _trackingDict = new(StringComparer.Ordinal);
    bool _loaded;

    /// <summary>The row with <paramref name="id"/> (the last one of that id in the file), or null.</summary>
    public AchievementConfig? Find(int id) => _allConfigs.GetValueOrDefault(id);

    /// <summary>Rows of <paramref name="key"/> still waiting to be reached.</summary>
    public int TrackedCount(string key) => _trackingDict.TryGetValue(key, out var list) ? list.Count : 0;

    protected override void OnEnable()
    {
        if (_loaded) return;
        _loaded = true;
        LoadConfigs();
    }

    void LoadConfigs()
    {
        _allConfigs.Clear();
        if (configTextAsset == null) Log.Error("[AchievementManager] no achievement list is set");
        var rows = configTextAsset == null ? null : Serialize.FromJson<List<AchievementConfig?>>(configTextAsset.text);
        data = rows?.OfType<AchievementConfig>().ToList() ?? new List<AchievementConfig>();
        foreach (var row in data) _allConfigs[row.ID] = row;

        _trackingDict.Clear();
        var states = SaveData.Ins.AchievementStates;
        var seen = new HashSet<int>();
        foreach (var first in data)
        {
            if (!seen.Add(first.ID)) continue;
            var row = _allConfigs[first.ID];
            if (states.GetValueOrDefault(row.ID) != 0 || row.Key == null) continue;
            if (!_trackingDict.TryGetValue(row.Key, out var list)) _trackingDict[row.Key] = list = new List<AchievementConfig>();
            list.Add(row);
        }
    }

    /// <summary>Adds <paramref name="add"/> to the counter of <paramref name="key"/> and checks the total with "&gt;".</summary>
    public void AddStatistic(string key, int add)
    {
        var statistics = SaveData.Ins.Statistics;
        int total = statistics.GetValueOrDefault(key) + add;
        statistics[key] = total;
        Check(key, total, '>');
    }

    /// <summary>
    /// Reports <paramref name="value"/> under <paramref name="key"/>: '&gt;' reaches rows whose target is at most
    /// the value, '&lt;' rows whose target is at least the value (ranks), '=' rows whose target is the value.
    /// Reached rows complete, last row first, and the record is saved once.
    /// </summary>
    public void Check(string key, long value, char comparison)
    {
        if (key == null || !_trackingDict.TryGetValue(key, out var list)) return;
        bool any = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var row = list[i];
            bool reached = comparison switch
            {
                '<' => row.Value >= value,
                '>' => value >= row.Value,
                '=' => value == row.Value,
                _ => false,
            };
            if (!reached) continue;
            CompleteAchievement(row.ID);
            list.RemoveAt(i);
            any = true;
        }
        if (any) SaveData.Ins.Save();
    }

    /// <summary>Marks the row claimable and queues its banner.</summary>
    public void CompleteAchievement(int id)
    {
        SaveData.Ins.AchievementStates[id] = Claimable;
        if (!_allConfigs.TryGetValue(id, out var row)) return;
        Log.Info("[AchievementManager] 成就解锁: " + row.Name);
        AchvPopupUI.Ins.ShowAchievement(row.Name, row.Desc);
    }

    /// <summary>Pays a claimable row's coins (flying from the pointer), marks it claimed and saves.</summary>
    public void ClaimReward(int id)
    {
        var data = SaveData.Ins;
        if (data.AchievementStates.GetValueOrDefault(id) != Claimable || !_allConfigs.TryGetValue(id, out var row)) return;
        data.AchievementStates[id] = Claimed;
        data.Coin += row.Reward;
        CoinUI.Ins.PlayAnim(row.Reward);
        data.Save();
    }
}
