using Newtonsoft.Json;

namespace NUBOGAME;

/// <summary>The item API's record of one game: switches, chat group and promoted games.</summary>
public class NuboInfo
{
    [JsonProperty("id")] public int Id { get; set; }
    [JsonProperty("game_name")] public string? GameName { get; set; }

    /// <summary>Remote switches ("skip_leaderboard", "abtest"), any JSON value each.</summary>
    [JsonProperty("extend")] public Dictionary<string, object?>? Extend { get; set; }

    /// <summary>This game's store app id.</summary>
    [JsonProperty("tapid")] public string? TapId { get; set; }

    [JsonProperty("other")] public Dictionary<string, object?>? Other { get; set; }
    [JsonProperty("group_now")] public NuboGroup? GroupNow { get; set; }
    [JsonProperty("rec_queue")] public NuboRecQueue? RecQueue { get; set; }
}
