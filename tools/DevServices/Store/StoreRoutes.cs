using System.Net;

namespace Haul.DevServices.Store;

/// <summary>A plain page under "/store/" standing in for the store app's page of a game: "app?app_id=ID".</summary>
public static class StoreRoutes
{
    public const string Name = "store";
    public const string Prefix = "/store/";

    /// <summary>What a store-page link adds to the base: the link ends in the app id.</summary>
    public const string AppPage = "app?app_id=";

    public static void MapStore(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        services.AddBase(Name, Prefix);
        app.MapGroup(Prefix.TrimEnd('/')).MapGet("app", (string? app_id, string? source) =>
        {
            if (string.IsNullOrEmpty(app_id) || !app_id.All(char.IsAsciiDigit))
                return Results.Text("no such app", "text/plain", statusCode: StatusCodes.Status404NotFound);
            var id = WebUtility.HtmlEncode(app_id);
            var from = WebUtility.HtmlEncode(source ?? "");
            var page = $"<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><title>商店页 {id}</title></head>" +
                       $"<body><h1>商店页（开发）</h1><p>应用 {id}</p><p>来源：{from}</p></body></html>";
            return Results.Content(page, "text/html; charset=utf-8");
        });
    }
}
