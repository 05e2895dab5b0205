using System.Globalization;
using Haul.Engine.Platform;
using NUBOGAME;

namespace Haul;

/// <summary>
/// The remote switches and cross-promotion record ("webdata"): the last item API record received, so its
/// values apply when a fetch fails, and the switches derived from it.
/// </summary>
public class WebData : FileDataBase<WebData>
{
    const string SkipLeaderboardKey = "skip_leaderboard";
    const string AbTestKey = "abtest";

    /// <summary>Share of players in the A/B channel when the record names none, in percent.</summary>
    const int DefaultAbTest = 50;

    /// <summary>The last item API record received.</summary>
    public NuboInfo? Data { get; set; }

    /// <summary>The player's fixed draw in 0..99 for the A/B split; -1 before it is drawn.</summary>
    public int AbTestRatio { get; set; } = -1;

    /// <summary>Remote switch: the leaderboards are off.</summary>
    public bool SkipLeaderboard { get; set; }

    /// <summary>The player's A/B channel.</summary>
    public bool AbChannel { get; set; }

    public override string FileDataName() => Path.Combine(AppFolders.PersistentDataPath, "webdata");

    /// <summary>Draws the A/B value once, fetches record <paramref name="id"/>, applies its switches and saves.</summary>
    public async Task Init(int id)
    {
        if (AbTestRatio == -1) AbTestRatio = Random.Range(0, 100);
        var info = await NuboAPI.Get(id);
        if (info != null) Data = info;
        if (Data?.Extend is not { } extend) return;

        SkipLeaderboard = Switch(extend, SkipLeaderboardKey, false, v => Convert.ToBoolean(v, CultureInfo.InvariantCulture));
        int limit = Switch(extend, AbTestKey, DefaultAbTest, v => Convert.ToInt32(v, CultureInfo.InvariantCulture));
        AbChannel = AbTestRatio < limit;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Channel: {0} ({1})", AbChannel, AbTestRatio));
        Save();
    }

    /// <summary>The Android chat-group join key, or "".</summary>
    public string QCode() => Data?.GroupNow?.GroupKeyAndroid ?? "";

    /// <summary>
    /// The switch under <paramref name="key"/>: absent → <paramref name="absent"/>, null → the type's default,
    /// else the converted value. A value that does not convert (an object, a list, other text) counts as absent.
    /// </summary>
    static T Switch<T>(Dictionary<string, object?> extend, string key, T absent, Func<object?, T> convert)
    {
        if (!extend.TryGetValue(key, out var value)) return absent;
        if (value == null) return default!;
        try
        {
            return convert(value);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning("[WebData] switch \"" + key + "\" is not a " + typeof(T).Name + "; taken as absent");
            return absent;
        }
    }
}
