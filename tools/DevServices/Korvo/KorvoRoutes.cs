/*
 * Maps HTTP routes onto calls of one KorvoStore and turns the results into responses. A request
 * first passes the signature filter; routes that change a given user's profile or scores then ask
 * KorvoAuth.RequireUser, and the store runs only after that. Avatars may be stored with an origin
 * token, which the login, page and nearby routes replace on the way out. Key-value data comes from
 * the options, not from the store. Private helpers clamp paging, check the score mode and read
 * optional bodies before the store is called.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Mvc;

namespace Haul.DevServices.Korvo;

/// <summary>The studio backend under "/korvo/": users and logins, key-value data, leaderboards.</summary>
public static class KorvoRoutes
{
    public const string Name = "korvo";
    public const string Prefix = "/korvo/";

    /// <summary>
    /// Upper bound of rows in one page. The nearby route allows half of it on each side, so its
    /// largest answer is 50 above, 50 below and the user's own row.
    /// </summary>
    const int MaxTake = 100;

    public static void MapKorvo(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        var options = services.Options;
        var store = services.Own(new KorvoStore(options.DataDir));
        // The seed runs on beside the start; the store stays locked until it is in.
        if (options.Seed)
            services.AfterMapping(() => store.SeedAsync().ContinueWith(
                t => Haul.Engine.Log.Error("[DevServices] the seeded players are missing: " + t.Exception!.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default));
        services.AddBase(Name, Prefix);
        var root = app.MapGroup(Prefix.TrimEnd('/'));

        // The server clock answers signed requests whatever their time stamp: clients ask it to correct their own.
        root.MapGet("Util/GetTimestamp", () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
            .AddEndpointFilter((c, next) => Signed(c, next, options, checkTime: false));

        // The empty prefix adds nothing to the path; this group exists to carry the filter. A
        // route mapped on root instead would not get the signature and time check.
        var api = root.MapGroup("").AddEndpointFilter((c, next) => Signed(c, next, options, checkTime: true));

        // Users and logins.
        api.MapPost("User", ([FromBody] NewUserBody body) => store.CreateUser(body.Name, body.Avatar));
        api.MapPost("OAuth/TapTap", (HttpContext http, [FromBody] TapLoginBody body) =>
            string.IsNullOrEmpty(body.OpenId) ? BadRequest("openId required") : Results.Ok(WithOrigin(http, store.LoginTap(body.OpenId))));
        api.MapPost("OAuth/WeiXin", (HttpContext http, [FromBody] string code) =>
            string.IsNullOrEmpty(code) ? BadRequest("code required") : Results.Ok(WithOrigin(http, store.LoginWeiXin(code))));
        // RequireUser gives a refusal or null, and the store is reached only on null. The token is
        // passed along because the store keeps just its hash and could not put it into the answer.
        api.MapPost("User/SetUserInfo", (HttpContext http, [FromBody] UserInfoBody body) =>
            KorvoAuth.RequireUser(http, store, body.Id)
            ?? Results.Ok(store.SetUserInfo(body.Id, body.Name, body.Avatar, http.Request.Headers[KorvoAuth.TokenHeader].ToString())));

        // Key-value data.
        api.MapGet("Data/{name}", (string name) =>
            options.KorvoValues.TryGetValue(Unescape(name), out var json) ? Results.Content(json, "application/json") : NotFound("no such data"));
        api.MapPost("Data", ([FromBody] string[] names) => DataValues(options, names));

        // Lists.
        api.MapGet("List", () => store.Lists());
        // Decided in turn: an empty name gives 400, a name already taken makes CreateList return
        // null and gives 409, and otherwise the new list is returned.
        api.MapPost("List", ([FromBody] ListBody body) =>
            string.IsNullOrEmpty(body.Name) ? BadRequest("Name required")
            : store.CreateList(body.Name, body.Descend, body.VersionInterval) is { } made ? Results.Ok(made)
            : Results.Conflict("list exists"));
        api.MapGet("List/{name}", (string name) => store.List(Unescape(name)) is { } list ? Results.Ok(list) : NotFound("no such list"));
        api.MapDelete("List/{name}", (string name) => store.DeleteList(Unescape(name)) ? Results.Json("ok") : NotFound("no such list"));
        api.MapGet("List/{name}/Reset", (string name, long? tick) => store.ResetList(Unescape(name), tick) ? Results.Json("ok") : NotFound("no such list"));

        // Scores. "last" and "history" are accepted and not acted on.
        api.MapGet("List/{name}/Rank", (HttpContext http, string name, int? skip, int? take, bool? last, bool? history) =>
            WithOrigin(http, Page(store, Unescape(name), skip, take)));
        // Here take counts rows on each side of the user: none given means 1, 80 becomes 50, and 0
        // leaves just the user's own row.
        api.MapGet("List/{name}/Rank/{id:int}", (HttpContext http, string name, int id, int? take) =>
            WithOrigin(http, store.Nearby(Unescape(name), id, Math.Clamp(take ?? 1, 0, MaxTake / 2))));
        // Results.Ok with null would send an empty body, so a missing score is written out as the
        // JSON literal null.
        api.MapGet("List/{name}/User/{id:int}", (string name, int id, bool? history) =>
            store.Score(Unescape(name), id) is { } score ? Results.Ok(score) : Results.Content("null", "application/json"));
        api.MapPost("List/{name}/User/{id:int}", async (HttpContext http, string name, int id, int score, int? mode) =>
        {
            if (KorvoAuth.RequireUser(http, store, id) is { } refused) return refused;
            if (!TryMode(mode, out var how)) return BadRequest("unknown mode");
            // Read by hand and not bound with [FromBody], so a request without a body, or with
            // text that is not JSON, still stores its score.
            var data = await ReadOptionalText(http.Request);
            return Results.Ok(store.UpdateScore(Unescape(name), id, score, data, how));
        });
        api.MapDelete("List/{name}/User/{id:int}", (HttpContext http, string name, int id) =>
        {
            if (KorvoAuth.RequireUser(http, store, id) is { } refused) return refused;
            store.DeleteScore(Unescape(name), id);
            return Results.Json("ok");
        });

        // Several lists in one call.
        api.MapPost("List/Patch/Rank", (HttpContext http, int? skip, int? take, bool? last, bool? history, [FromBody] string[] keys) =>
            keys.Select(k => WithOrigin(http, Page(store, k ?? "", skip, take))).ToArray());
        // List names in a JSON body carry no path escapes, so they skip Unescape. The answer keeps
        // the order of the keys, with null where the user has no score.
        api.MapPost("List/Patch/User/Get/{id:int}", (int id, bool? history, [FromBody] string[] keys) =>
            keys.Select(k => store.Score(k ?? "", id)).ToArray());
        // The checks cover the whole batch before the first write, so a refused batch changes
        // nothing. The updates then run in item order, and each standing is the one right after
        // its own write; a later item for the same list can shift it.
        api.MapPost("List/Patch/User/Update", (HttpContext http, int? mode, [FromBody] ScoreItemBody[] items) =>
        {
            if (KorvoAuth.RequireUser(http, store, items.Select(i => i.Id)) is { } refused) return refused;
            if (!TryMode(mode, out var how)) return BadRequest("unknown mode");
            if (items.Any(i => string.IsNullOrEmpty(i.ListName))) return BadRequest("ListName required");
            return Results.Ok(items.Select(i => store.UpdateScore(i.ListName!, i.Id, i.Score, i.Data, how)).ToArray());
        });
    }

    /// <summary>
    /// CheckSignature returns a result to refuse with, or null to go on; a refusal ends the request
    /// here and the handler does not run.
    /// </summary>
    static async ValueTask<object?> Signed(EndpointFilterInvocationContext context, EndpointFilterDelegate next, DevServicesOptions options, bool checkTime) =>
        KorvoAuth.CheckSignature(context.HttpContext, options, checkTime) ?? await next(context);

    /// <summary>
    /// Without values the first 10 rows are returned; a skip of -5 becomes 0 and a take of 500
    /// becomes 100. The lower bound matters too, since SQLite reads a negative LIMIT as no limit.
    /// </summary>
    static WirePage Page(KorvoStore store, string name, int? skip, int? take) =>
        store.Page(name, Math.Max(0, skip ?? 0), Math.Clamp(take ?? 10, 0, MaxTake));

    /// <summary>The page with "{origin}" in its avatars replaced by the services' origin as this request reached it (the services' own pictures).</summary>
    static WirePage WithOrigin(HttpContext http, WirePage page) =>
        page with { Data = page.Data.Select(r => r with { User = r.User with { Avatar = WithOrigin(http, r.User.Avatar) } }).ToList() };

    static WireUserFull WithOrigin(HttpContext http, WireUserFull user) => user with { Avatar = WithOrigin(http, user.Avatar) };

    /// <summary>
    /// The replacement ends in a slash, so the token followed by "img/player_7.png" becomes a full
    /// address on the requested host. An avatar without the token is unchanged, and null stays
    /// null.
    /// </summary>
    static string? WithOrigin(HttpContext http, string? avatar) =>
        avatar?.Replace(Nubo.NuboRoutes.OriginToken, $"{http.Request.Scheme}://{http.Request.Host}/", StringComparison.Ordinal);

    static Dictionary<string, string> DataValues(DevServicesOptions options, string[] names)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // Null and unknown names are left out, so the answer can hold fewer entries than were
            // asked for; a repeated name gives one entry.
            if (name == null || !options.KorvoValues.TryGetValue(name, out var json)) continue;
            using var doc = JsonDocument.Parse(json);
            // A JSON string is unwrapped and other values keep their raw JSON: "abc" in quotes
            // comes out as abc, while {"a":1} stays as it is.
            values[name] = doc.RootElement.ValueKind == JsonValueKind.String ? doc.RootElement.GetString()! : json;
        }
        return values;
    }

    /// <summary>
    /// No mode means Last. The cast accepts any number, so IsDefined does the real check; on false
    /// the out value may be no member of the enum and must not be used.
    /// </summary>
    static bool TryMode(int? mode, out ScoreMode how)
    {
        how = (ScoreMode)(mode ?? (int)ScoreMode.Last);
        return Enum.IsDefined(how);
    }

    /// <summary>The text stored with a score: a JSON string body, the raw JSON of any other value, or null without a body.</summary>
    static async Task<string?> ReadOptionalText(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        var text = await reader.ReadToEndAsync();
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind switch
            {
                JsonValueKind.String => doc.RootElement.GetString(),
                JsonValueKind.Null => null,
                _ => text,
            };
        }
        catch (JsonException)
        {
            // Text that does not parse is kept as sent. An unquoted 05000100 ends up here, because
            // JSON allows no leading zero.
            return text;
        }
    }

    /// <summary>A route value as sent: the server decodes every escape of the path but "%2F".</summary>
    static string Unescape(string value) => value.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Results.Text sends the reason as it is, where Results.BadRequest would serialise it as a
    /// quoted JSON string.
    /// </summary>
    static IResult BadRequest(string why) => Results.Text(why, "text/plain", statusCode: StatusCodes.Status400BadRequest);

    static IResult NotFound(string why) => Results.Text(why, "text/plain", statusCode: StatusCodes.Status404NotFound);
}
