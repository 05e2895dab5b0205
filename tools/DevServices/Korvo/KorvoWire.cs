/*
 * Carries data only, with no checks of its own. The positional records are set once at
 * construction, while the body classes have settable properties so a deserializer can fill them
 * one by one. Every string in a body class is nullable, so code that reads one must handle a
 * member left out.
 */
namespace Haul.DevServices.Korvo;

// The backend's records on the wire: PascalCase members, read without regard to case.

public sealed record WireUser(int Id, string? Name, string? Avatar);

public sealed record WireUserFull(int Id, string? Name, string? Avatar, string Token, DateTime CreateAt);

public sealed record WireScore(int Rank, int Score, string? Data);

public sealed record WireRanking(int Rank, WireUser User, int Score, string? Data);

public sealed record WirePage(int Start, IReadOnlyList<WireRanking> Data, int Count);

public sealed record WireList(string Name, bool Descend, int VersionInterval, int Version, DateTime NextResetAt, DateTime CreateAt);

public sealed class NewUserBody
{
    public string? Name { get; set; }
    public string? Avatar { get; set; }
}

public sealed class TapLoginBody
{
    public string? ClientId { get; set; }
    public string? OpenId { get; set; }
    public string? MacKey { get; set; }
    public string? Kid { get; set; }
}

public sealed class UserInfoBody
{
    /// <summary>
    /// An Id left out of the body reads as 0, the same as one sent as 0.
    /// </summary>
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }
}

public sealed class ScoreItemBody
{
    public int Id { get; set; }
    public string? ListName { get; set; }
    public int Score { get; set; }
    public string? Data { get; set; }
}

public sealed class ListBody
{
    public string? Name { get; set; }
    /// <summary>
    /// Stays true when the body leaves it out; only an explicit false turns it off.
    /// </summary>
    public bool Descend { get; set; } = true;
    public int VersionInterval { get; set; }
}

/// <summary>How a new score combines with the stored one.</summary>
public enum ScoreMode { Last = 0, Best = 1, Sum = 2 }
