using Newtonsoft.Json;

namespace NUBOGAME;

/// <summary>One promoted game of the studio.</summary>
public class NuboRecData
{
    [JsonProperty("id")] public int Id { get; set; }
    [JsonProperty("game_name")] public string? GameName { get; set; }

    /// <summary>Store app id, opened by the store-page link.</summary>
    [JsonProperty("game_tapid")] public string? GameTapId { get; set; }

    [JsonProperty("game_icon")] public string? GameIcon { get; set; }

    /// <summary>Landscape poster image URL.</summary>
    [JsonProperty("game_post_H")] public string? GamePostH { get; set; }

    /// <summary>Portrait poster image URL.</summary>
    [JsonProperty("game_post_S")] public string? GamePostS { get; set; }
}
