using System.Globalization;
using Haul;
using Newtonsoft.Json;

namespace NUBOGAME;

/// <summary>The studio's item API client: one GET of a game's record, no headers, no body.</summary>
public static class NuboAPI
{
    static readonly JsonSerializerSettings WireSettings = new();

    static NuboAPI() => Statics.OnReset(() => Timeout = DefaultTimeout);

    /// <summary>How long a fetch waits for its answer before it counts as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// The record with number <paramref name="id"/>, or null when the fetch failed or the answer holds none.
    /// A success whose body is not the envelope's JSON fails the call with the parse error.
    /// </summary>
    public static async Task<NuboInfo?> Get(int id)
    {
        var url = Env.ItemApiUrl.TrimEnd('/') + "/" + string.Format(CultureInfo.InvariantCulture, "items/api/{0}", id);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[NuboAPI] the item API URL is not an absolute http(s) URL");
            return null;
        }
        var answer = await WebTransfer.Send(new HttpRequestMessage(HttpMethod.Get, uri), Timeout);
        if (!answer.Success)
        {
            Log.Warning("[NuboAPI] record " + id.ToString(CultureInfo.InvariantCulture) + " failed: " +
                        answer.Code.ToString(CultureInfo.InvariantCulture) + (answer.Failure != null ? " (" + answer.Failure.GetType().Name + ")" : ""));
            return null;
        }
        return JsonConvert.DeserializeObject<NuboWebData>(answer.Body, WireSettings)?.Data?.Api;
    }
}
