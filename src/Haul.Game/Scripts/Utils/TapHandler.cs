using Haul.Engine.Platform;

namespace Haul;

/// <summary>The store wrapper. So far its store-page links.</summary>
public static class TapHandler
{
    /// <summary>
    /// Opens the store page of store app <paramref name="id"/>: the configured app-page link, the id and
    /// "&amp;source=outer", through the platform's URL opener. An id that is not all digits opens nothing.
    /// </summary>
    public static bool JumpTo(string? id)
    {
        if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiDigit))
        {
            Log.Warning("[TapHandler] not a store app id; no page opened");
            return false;
        }
        return Application.OpenURL(Env.TapAppUrl + Uri.EscapeDataString(id) + "&source=outer");
    }
}
