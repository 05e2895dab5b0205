using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Haul.DevServices.Images;

/// <summary>
/// Pictures under "/img/": "{name}.png" draws a picture of its own for every name (avatars, icons, posters);
/// "corrupt" answers bytes that are no image, "slow" a picture after <see cref="DevServicesOptions.SlowImageDelay"/>,
/// "huge" a body over 4 MiB.
/// </summary>
public static partial class ImageRoutes
{
    public const string Name = "img";
    public const string Prefix = "/img/";

    /// <summary>Size of the "huge" answer: one byte over 4 MiB.</summary>
    public const int HugeBytes = 4 * 1024 * 1024 + 1;

    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void MapImages(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        var options = services.Options;
        var drawn = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        services.AddBase(Name, Prefix);
        var root = app.MapGroup(Prefix.TrimEnd('/'));

        root.MapGet("{name}.png", (string name) =>
            SafeName().IsMatch(name)
                ? Results.Bytes(drawn.GetOrAdd(name, ImageArt.Draw), "image/png")
                : Results.Text("no such image", "text/plain", statusCode: StatusCodes.Status404NotFound));
        root.MapGet("corrupt", () => Results.Bytes("this is not an image"u8.ToArray(), "image/png"));
        root.MapGet("slow", async (HttpContext http) =>
        {
            try { await Task.Delay(options.SlowImageDelay, http.RequestAborted); }
            catch (OperationCanceledException) { return Results.Empty; }
            return Results.Bytes(drawn.GetOrAdd("slow", ImageArt.Draw), "image/png");
        });
        root.MapGet("huge", () =>
        {
            var body = new byte[HugeBytes];
            PngSignature.CopyTo(body, 0);
            return Results.Bytes(body, "image/png");
        });
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeName();
}
