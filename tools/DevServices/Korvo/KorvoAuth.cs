using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Haul.DevServices.Korvo;

/// <summary>
/// The backend's request checks: "K-Id" names a known application and "K-Sign" is
/// md5(time stamp + app key) + "," + time stamp (or the master key); user-bound routes need the
/// "K-Token" of the user they act for.
/// </summary>
internal static class KorvoAuth
{
    public const string IdHeader = "K-Id";
    public const string SignHeader = "K-Sign";
    public const string TokenHeader = "K-Token";

    /// <summary>A 401 for a request that is not signed by a known application, else null.</summary>
    public static IResult? CheckSignature(HttpContext http, DevServicesOptions options, bool checkTime)
    {
        var headers = http.Request.Headers;
        var appId = headers[IdHeader].ToString();
        var sign = headers[SignHeader].ToString();
        if (appId.Length == 0 || !options.Apps.TryGetValue(appId, out var appKey)) return Refuse("unknown " + IdHeader);
        if (options.MasterKey is { Length: > 0 } master && SameText(sign, master)) return null;

        int comma = sign.IndexOf(',');
        if (comma < 0) return Refuse("malformed " + SignHeader);
        var stamp = sign[(comma + 1)..];
        if (!long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long ms)) return Refuse("malformed " + SignHeader);
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(stamp + appKey)));
        if (!SameText(sign[..comma], expected)) return Refuse("bad " + SignHeader);
        if (checkTime)
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            if (Math.Abs((double)now - ms) > options.SignatureWindow.TotalMilliseconds) return Refuse(SignHeader + " out of time");
        }
        return null;
    }

    /// <summary>
    /// Null when the request's token belongs to every one of <paramref name="ids"/>; else 401 (no or unknown
    /// token) or 403 (another user's token).
    /// </summary>
    public static IResult? RequireUser(HttpContext http, KorvoStore store, params IEnumerable<int> ids)
    {
        var token = http.Request.Headers[TokenHeader].ToString();
        if (token.Length == 0) return Refuse(TokenHeader + " required");
        if (store.UserOfToken(token) is not { } user) return Refuse("unknown " + TokenHeader);
        foreach (int id in ids)
            if (id != user) return Results.Text("not your user", "text/plain", Encoding.UTF8, StatusCodes.Status403Forbidden);
        return null;
    }

    static IResult Refuse(string why) => Results.Text(why, "text/plain", Encoding.UTF8, StatusCodes.Status401Unauthorized);

    static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
