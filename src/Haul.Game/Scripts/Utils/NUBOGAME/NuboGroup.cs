/*
 * Maps the snake_case JSON names of a chat group record onto properties; Android and iOS have
 * separate group keys, and a string absent from the JSON stays null.
 */
using Newtonsoft.Json;

namespace NUBOGAME;

/// <summary>The chat group a game's players are invited to.</summary>
public class NuboGroup
{
    [JsonProperty("id")] public int Id { get; set; }
    [JsonProperty("belong_game")] public int BelongGame { get; set; }
    [JsonProperty("group_id")] public string? GroupId { get; set; }
    [JsonProperty("group_key_android")] public string? GroupKeyAndroid { get; set; }
    [JsonProperty("group_key_ios")] public string? GroupKeyIos { get; set; }
    [JsonProperty("group_name")] public string? GroupName { get; set; }
}
