using System.Globalization;
using Haul.Engine.Platform;
using KorvoSDK;
using Newtonsoft.Json;

namespace Haul;

/// <summary>
/// The player's standing on the per-rare-item leaderboards ("ranking"): uploads changed best scores, withdraws
/// those of kinds no longer owned, fetches the ranks and settles once a day at local midnight (best ranks, the
/// honours of places 1–100 and a reward mail for each). Ranks count from 0; the place shown is rank + 1.
/// </summary>
/// <remarks>
/// The server-aligned time is the backend client's (<see cref="Http.GetTick"/>, whose clock tests set), the local
/// time zone the trusted clock's (<see cref="TimeManager.Clock"/>), and "today" is <see cref="TimeManager.Now"/>.
/// </remarks>
public class RankingData : FileDataBase<RankingData>
{
    /// <summary>Rank of a score that is uploaded but not ranked yet.</summary>
    public const int RankNone = 1000000;

    /// <summary>How long a refresh with nothing to upload leaves the server alone: 10 minutes in ticks.</summary>
    public const long RefreshInterval = 6000000000;

    /// <summary>Days in the weekly cohort before the all-server boards.</summary>
    public const int CohortDays = 7;

    /// <summary>Index = rare index: the current standing on that board, or null without a score there; null before the first refresh.</summary>
    public List<ScoreResult?>? Rank { get; set; }

    /// <summary>Index = rare index: the best place reached at a settlement (<see cref="ScoreResult.Score"/> = the rare index), or null.</summary>
    public List<ScoreResult?> RankHistory { get; set; } = new();

    /// <summary>Honours of the last settlement, places 1–100, by rank.</summary>
    public List<ScoreResult> RankNow { get; set; } = new();

    /// <summary>The <see cref="RankHistory"/> entries of places 1–100, by rank.</summary>
    public List<ScoreResult> RankTop { get; set; } = new();

    /// <summary>Earliest server-aligned UTC tick at which a refresh with nothing to upload asks the server again.</summary>
    public long RefreshTick { get; set; }

    /// <summary>UTC tick of the next settlement (a local midnight); 0 = not scheduled.</summary>
    public long SettleTick { get; set; }

    /// <summary>Local date-time ticks of the first refresh; 0 = not started.</summary>
    public long StartTick { get; set; }

    /// <summary>The player has moved from the weekly cohort boards to the all-server boards.</summary>
    public bool Promoted { get; set; }

    int[]? _tempScores;
    BagItem?[]? _tempItems;

    /// <summary>Tests of the refresh's callers put a scripted refresh here; the real one runs while it is null.</summary>
    internal Func<Task<int>>? RefreshOverride;

    public override string FileDataName() => Path.Combine(AppFolders.PersistentDataPath, "ranking");

    /// <summary>
    /// Uploads, withdraws, fetches the ranks, settles when due and saves. 0 = skipped (the switch is off, no
    /// backend user, or nothing to upload within 10 minutes of the last contact; nothing saved), 1 = refreshed,
    /// 2 = refreshed and settled.
    /// </summary>
    public async Task<int> Refresh()
    {
        if (RefreshOverride != null) return await RefreshOverride();
        if (WebData.Ins.SkipLeaderboard) return 0;
        // Every call below acts for the current user; without one nothing can be ranked.
        if (KorvoCore.Http is not { } http || KorvoCore.User == null)
        {
            Log.Info("[RankingData] no backend user; the leaderboards are not refreshed");
            return 0;
        }

        if (StartTick == 0)
        {
            StartTick = TimeManager.Now.Ticks;
            Rank ??= new List<ScoreResult?>();
            for (int i = 0; i < Rank.Count; i++) Rank[i] = null;
            SettleTick = 0;
        }

        int n = BagItemData.Rares.Count;
        if (_tempScores != null && _tempScores.Length == n && _tempItems != null)
        {
            Array.Clear(_tempScores);
            Array.Clear(_tempItems);
        }
        else
        {
            _tempScores = new int[n];
            _tempItems = new BagItem?[n];
        }
        var scores = _tempScores;
        var items = _tempItems;

        long serverTick = http.GetTick();

        foreach (var page in SaveData.Ins.Item ?? [])
            foreach (var item in page ?? [])
            {
                if (item == null || !item.entryCheck || !BagItemData.RareToIndex.TryGetValue(item.id, out int kind) || kind >= n) continue;
                if (item.price > scores[kind])
                {
                    scores[kind] = item.price;
                    items[kind] = item;
                }
            }

        var rank = Rank ??= new List<ScoreResult?>();
        while (rank.Count < n) rank.Add(null);

        if (!Promoted && (TimeManager.Now.Date - StartDate.Date).TotalDays >= CohortDays)
        {
            Promoted = true;
            for (int i = 0; i < rank.Count; i++) rank[i] = null;
        }

        var keys = new string[n];
        var uploads = new List<ScoreItem>();
        for (int i = 0; i < n; i++)
        {
            var name = GetListName(i);
            keys[i] = name;
            int s = scores[i];
            if (s >= 1)
            {
                if (rank[i] is { } r && r.Score == s) continue;
                uploads.Add(new ScoreItem { Id = 0, ListName = name, Score = s, Data = BuildEntry(items[i]!) });
            }
            else if (rank[i] != null)
            {
                await Answer(Korvo.DeleteScore(name));
                rank[i] = null; // also when the call failed: the kind is no longer owned
            }
        }
        Log.Info("[RankingData] " + JsonConvert.SerializeObject(keys));

        if (uploads.Count == 0 && serverTick < RefreshTick) return 0;

        bool uploadFailed = uploads.Count > 0 && await Answer(Korvo.PatchUpdateScore(uploads)) == null;
        var mine = await Answer(Korvo.PatchGetScore(false, keys));
        if (mine != null)
        {
            for (int index = 0; index < mine.Count && index < n; index++)
            {
                var entry = mine[index];
                // A standing with a negative rank is no place on the board; it counts as none.
                if (entry is { Rank: >= 0 }) rank[index] = entry;
                else if (scores[index] >= 1 && !uploadFailed)
                    rank[index] = new ScoreResult { Rank = RankNone, Score = scores[index], Data = BuildEntry(items[index]!) };
            }
        }

        RefreshTick = Math.Min(serverTick + RefreshInterval, SettleTick);
        bool settled = Settle();
        Save();
        return settled ? 2 : 1;
    }

    /// <summary>Runs the daily settlement when its time has come; the first call only schedules it. True when it ran.</summary>
    public bool Settle()
    {
        long t = ServerTick();
        var zone = TimeManager.Clock.LocalZone;
        var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(t, DateTimeKind.Utc), zone);
        if (t < SettleTick) return false;
        long old = SettleTick;
        SettleTick = TimeManager.LocalToUtc(local.Date.AddDays(1), zone).Ticks;
        if (old == 0) return false;

        RankNow.Clear();
        RankTop.Clear();
        RankHistory ??= new List<ScoreResult?>();
        var rank = Rank ?? [];
        while (RankHistory.Count < rank.Count) RankHistory.Add(null);

        for (int i = 0; i < rank.Count; i++)
        {
            if (rank[i] is not { } r) continue;
            if (RankHistory[i] is not { } best || r.Rank < best.Rank) RankHistory[i] = new ScoreResult { Score = i, Rank = r.Rank };
            if (r.Rank <= 99) RankNow.Add(new ScoreResult { Score = i, Rank = r.Rank });
        }
        foreach (var best in RankHistory)
            if (best is { Rank: <= 99 }) RankTop.Add(best);

        RankNow = RankNow.OrderBy(r => r.Rank).ToList();
        RankTop = RankTop.OrderBy(r => r.Rank).ToList();
        SendRewards();
        return true;
    }

    /// <summary>One reward mail per honour of the last settlement, then the player record is saved.</summary>
    public void SendRewards()
    {
        var data = SaveData.Ins;
        foreach (var honour in RankNow) data.AddEmail(EmailData.Type.RankReward, RewardCoins(honour.Rank + 1), honour.Rank, honour.Score);
        data.Save();
    }

    /// <summary>The board of rare kind <paramref name="index"/>: the weekday cohort's for the first 7 days, then the all-server one.</summary>
    public string GetListName(int index)
    {
        if (!Promoted)
        {
            if (StartTick == 0) return CohortName(index, TimeManager.Now.DayOfWeek);
            var start = StartDate;
            if ((TimeManager.Now - start).TotalDays < CohortDays) return CohortName(index, start.DayOfWeek);
        }
        return string.Format(CultureInfo.InvariantCulture, "item_{0}", index);
    }

    /// <summary>The item's four entry values, each clamped to 0..255, as eight lower-case hex digits, entry 1 first.</summary>
    public static string BuildEntry(BagItem item) =>
        string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}{3:x2}",
            Math.Clamp(item.entryValue1, 0, 255), Math.Clamp(item.entryValue2, 0, 255),
            Math.Clamp(item.entryValue3, 0, 255), Math.Clamp(item.entryValue4, 0, 255));

    /// <summary>Writes the entry values of an 8-digit hex code into the item; anything else gives 1, 0, 0, 0.</summary>
    public static void ParseEntry(BagItem item, string? data)
    {
        Span<byte> v = stackalloc byte[4];
        bool ok = data is { Length: 8 };
        for (int i = 0; ok && i < 4; i++)
            ok = byte.TryParse(data.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out v[i]);
        if (!ok)
        {
            v.Clear();
            v[0] = 1;
        }
        item.entryValue1 = v[0];
        item.entryValue2 = v[1];
        item.entryValue3 = v[2];
        item.entryValue4 = v[3];
    }

    /// <summary>The coins a settlement pays for <paramref name="place"/>; 0 beyond place 100.</summary>
    public static long RewardCoins(int place) => place switch
    {
        >= 1 and <= 3 => 50000,
        >= 4 and <= 10 => 10000,
        >= 11 and <= 50 => 5000,
        >= 51 and <= 100 => 1000,
        _ => 0,
    };

    /// <summary>The badge band of <paramref name="place"/>: 0 for places 1–3, 1 up to 10, 2 up to 50, 3 beyond.</summary>
    public static int PlaceBand(int place) => place <= 3 ? 0 : place <= 10 ? 1 : place <= 50 ? 2 : 3;

    /// <summary>"第{0}名" for places 1–10, "五十强" up to 50, "百强" beyond.</summary>
    public static string RangeText(int place) =>
        place <= 10 ? string.Format(CultureInfo.InvariantCulture, "第{0}名", place) : place <= 50 ? "五十强" : "百强";

    /// <summary>The start of the leaderboard life as a local date-time (a damaged tick is taken as the nearest valid one).</summary>
    DateTime StartDate => new(Math.Clamp(StartTick, 0, DateTime.MaxValue.Ticks));

    static string CohortName(int index, DayOfWeek day) => string.Format(CultureInfo.InvariantCulture, "item_{0}_{1}", index, (int)day);

    static long ServerTick() => KorvoCore.Http?.GetTick() ?? TimeManager.UtcNow.Ticks;

    /// <summary>A backend call's result; an answer whose body is not the expected JSON counts as a failed call.</summary>
    static async Task<T?> Answer<T>(Task<T?> call) where T : class
    {
        try
        {
            return await call;
        }
        catch (JsonException e)
        {
            Log.Warning("[RankingData] the backend's answer is not understood: " + e.GetType().Name);
            return null;
        }
    }
}
