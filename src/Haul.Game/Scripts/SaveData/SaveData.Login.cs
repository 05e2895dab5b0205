using System.Globalization;
using KorvoSDK;

namespace Haul;

/// <summary>The save's backend login.</summary>
public partial class SaveData
{
    /// <summary>
    /// Logs the player into the backend: the saved user as it is, without a call; else a store-account OAuth
    /// login whose user is saved. False when no user resulted (nothing is saved then).
    /// </summary>
    public async Task<bool> Login()
    {
        if (User is { Token.Length: > 0 } saved)
        {
            KorvoCore.UserLogin(saved);
            return true;
        }

        var account = await TapHandler.CurrentAccount();
        if (account == null)
        {
            Log.Warning("[SaveData] no store account for the backend login");
            return false;
        }
        var user = await KorvoCore.TapOAuthLogin(TapHandler.ClientId, account.OpenId, account.MacKey, account.Kid);
        // A user without a token could never sign a request; saving it would stop every later start from signing in again.
        if (user is not { Token.Length: > 0 })
        {
            Log.Warning("[SaveData] the backend login gave no user");
            return false;
        }
        User = user;
        Save();
        return true;
    }

    /// <summary>
    /// The server refused the saved user's token (it restarted on an empty database, or revoked it): the user is
    /// forgotten and the record saved, so the next login signs in by OAuth.
    /// </summary>
    internal void ForgetRejectedUser(HttpException error)
    {
        if (User == null) return;
        Log.Warning("[SaveData] the backend refused the saved login (" + error.Code.ToString(CultureInfo.InvariantCulture) + "); the next login signs in again");
        User = null;
        Save();
    }
}
