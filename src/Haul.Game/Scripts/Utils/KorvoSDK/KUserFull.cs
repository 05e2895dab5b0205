using Haul;

namespace KorvoSDK;

/// <summary>The logged-in backend user with its login token; kept in the player record.</summary>
public class KUserFull : KUser
{
    /// <summary>Login token, sent as "K-Token"; never logged.</summary>
    [Secret]
    public string? Token { get; set; }

    public DateTime CreateAt { get; set; }
}
