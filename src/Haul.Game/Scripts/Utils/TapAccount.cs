namespace Haul;

/// <summary>A store account: its ids and its access token's key id and mac key (a credential, never logged).</summary>
public sealed class TapAccount(string openId, string unionId, string macKey, string kid)
{
    public string OpenId { get; } = openId;

    public string UnionId { get; } = unionId;

    [Secret]
    public string MacKey { get; } = macKey;

    public string Kid { get; } = kid;

    /// <summary>The open id only: the mac key stays out of every text made from an account.</summary>
    public override string ToString() => "TapAccount " + OpenId;
}
