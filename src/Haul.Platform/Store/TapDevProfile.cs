using System.Security.Cryptography;
using Haul.Engine.Platform;

namespace Haul.Platform;

/// <summary>
/// The desktop store account ("tapstore"), an encrypted record in the data folder: random ids made on first
/// use, so a fresh data folder is a new player, and whether the account is signed in.
/// </summary>
public sealed class TapDevProfile : FileDataBase<TapDevProfile>
{
    public string OpenId { get; set; } = "";
    public string UnionId { get; set; } = "";

    [Secret]
    public string MacKey { get; set; } = "";

    public string Kid { get; set; } = "";
    public bool SignedIn { get; set; }

    public override string FileDataName() => Path.Combine(AppFolders.PersistentDataPath, "tapstore");

    /// <summary>The account; its ids are made and saved the first time.</summary>
    public TapAccount Account()
    {
        if (OpenId.Length == 0 || UnionId.Length == 0 || MacKey.Length == 0 || Kid.Length == 0)
        {
            OpenId = RandomNumberGenerator.GetHexString(32, lowercase: true);
            UnionId = RandomNumberGenerator.GetHexString(32, lowercase: true);
            MacKey = RandomNumberGenerator.GetHexString(40, lowercase: true);
            Kid = RandomNumberGenerator.GetHexString(24, lowercase: true);
            Save();
        }
        return new TapAccount(OpenId, UnionId, MacKey, Kid);
    }
}
