using Newtonsoft.Json;

namespace NUBOGAME;

/// <summary>The three promoted games.</summary>
public class NuboRecQueue
{
    [JsonProperty("id")] public int Id { get; set; }
    [JsonProperty("rec_1")] public NuboRecData? Rec1 { get; set; }
    [JsonProperty("rec_2")] public NuboRecData? Rec2 { get; set; }
    [JsonProperty("rec_3")] public NuboRecData? Rec3 { get; set; }

    /// <summary>0 → <see cref="Rec1"/>, 1 → <see cref="Rec2"/>, anything else → <see cref="Rec3"/>.</summary>
    public NuboRecData? Get(int index) => index switch
    {
        0 => Rec1,
        1 => Rec2,
        _ => Rec3,
    };

    /// <summary><see cref="Rec1"/>, or <see cref="Rec2"/> when <see cref="Rec1"/> is the game <paramref name="tapId"/>.</summary>
    public NuboRecData? Get1(string? tapId) => Rec1?.GameTapId == tapId ? Rec2 : Rec1;

    /// <summary><see cref="Rec2"/> unless <paramref name="tapId"/> is the game of <see cref="Rec1"/> or <see cref="Rec2"/>, then <see cref="Rec3"/>.</summary>
    public NuboRecData? Get2(string? tapId) => Rec1?.GameTapId != tapId && Rec2?.GameTapId != tapId ? Rec2 : Rec3;
}
