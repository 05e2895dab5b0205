/*
 * Answers a game's record as JSON, building the answer anew for each request from text held in the
 * options. The text is looked up by number, its origin marks are filled in, and the parsed result
 * is wrapped in the envelope.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Haul.DevServices.Nubo;

/// <summary>The studio's item API under "/nubo/": one record per game, wrapped as {"Data":{"Api":record}}.</summary>
public static class NuboRoutes
{
    public const string Name = "nubo";
    public const string Prefix = "/nubo/";

    /// <summary>Stands for the services' origin ("http://127.0.0.1:PORT/") in a record's text.</summary>
    public const string OriginToken = "{origin}";

    public static void MapNubo(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        var records = services.Options.NuboRecords;
        services.AddBase(Name, Prefix);
        app.MapGroup(Prefix.TrimEnd('/')).MapGet("items/api/{id:int}", (HttpContext http, int id) =>
        {
            if (!records.TryGetValue(id, out var text))
                return Results.Text("no such record", "text/plain", statusCode: StatusCodes.Status404NotFound);
            // Taken from the request, so links use the address the client called. It ends in "/",
            // so "{origin}img/a.png" needs no slash of its own.
            var origin = $"{http.Request.Scheme}://{http.Request.Host}/";
            var record = JsonNode.Parse(text.Replace(OriginToken, origin, StringComparison.Ordinal));
            var envelope = new JsonObject { ["Data"] = new JsonObject { ["Api"] = record } };
            return Results.Content(envelope.ToJsonString(JsonOptions), "application/json");
        });
    }

    static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
