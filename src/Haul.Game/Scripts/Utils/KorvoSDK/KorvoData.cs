namespace KorvoSDK;

/// <summary>The definition of a leaderboard list, and the list management calls.</summary>
public class KorvoData
{
    public string? Name { get; set; }

    /// <summary>Descending order when true.</summary>
    public bool Descend { get; set; }

    /// <summary>Reset interval, passed through to the server.</summary>
    public int VersionInterval { get; set; }

    public int Version { get; set; }
    public DateTime NextResetAt { get; set; }
    public DateTime CreateAt { get; set; }

    public static Task<List<KorvoData>?> GetAllList() => KorvoCore.Client.Get<List<KorvoData>>("List");

    public static Task<KorvoData?> CreateList(string name, bool descend = true, int versionInterval = 0) =>
        KorvoCore.Client.Post<KorvoData>("List", new KorvoData { Name = name, Descend = descend, VersionInterval = versionInterval });

    public static Task<KorvoData?> GetList(string name) => KorvoCore.Client.Get<KorvoData>("List/" + Http.Segment(name));

    public static Task<string?> DeleteList(string name) => KorvoCore.Client.Delete("List/" + Http.Segment(name));

    /// <summary>Resets a list; the answer is read and dropped.</summary>
    public static async Task ResetList(string name, long? tick = null) =>
        await KorvoCore.Client.Get<string>("List/" + Http.Segment(name) + "/Reset", [new("tick", tick)]);
}
