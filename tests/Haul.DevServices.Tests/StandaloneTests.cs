/*
 * Runs the built tool as a separate process and checks both its printed settings and the services
 * behind them. Standard output is gathered into a dictionary up to the database line, and the
 * addresses found there are used for real requests. The tool is still serving when the checks are
 * done, so the finally block kills it.
 */
using System.Diagnostics;
using System.Net;

namespace Haul.DevServices.Tests;

public class StandaloneTests
{
    [Fact]
    public async Task The_tool_prints_its_bases_and_serves_them_until_stopped()
    {
        var dir = Directory.CreateTempSubdirectory("haul-devservices-").FullName;
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServices.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, which is why the addresses have to be read from
        // the output.
        foreach (var arg in new[] { dll, "--port", "0", "--data-dir", dir }) start.ArgumentList.Add(arg);
        start.Environment["HAUL_APP_ID"] = Services.AppId;
        start.Environment["HAUL_APP_KEY"] = Services.AppKey;
        using var process = Process.Start(start)!;
        try
        {
            // If the output closes early, ReadLineAsync gives null, the loop ends and a missing
            // key below fails the test.
            var lines = new Dictionary<string, string>();
            // The bases, the settings, then the database line.
            while (!lines.ContainsKey("database") && await process.StandardOutput.ReadLineAsync() is { } line)
            {
                // Settings are printed as NAME=value and bases as a name, a space and the address.
                // The limit of 2 keeps later separators: the value of HAUL_STORE_LINK_PREFIX
                // itself ends in "app_id=".
                var parts = line.Split(line.Contains('=') ? '=' : ' ', 2);
                lines[parts[0]] = parts[1];
            }
            Assert.Equal(lines["korvo"], lines["HAUL_SERVER_URL"]);
            Assert.Equal(lines["nubo"], lines["HAUL_ITEM_API_URL"]);
            Assert.Equal(lines["content"], lines["HAUL_DEFAULT_HOST_SERVER"] + "/");
            Assert.Equal(lines["content-fallback"], lines["HAUL_FALLBACK_HOST_SERVER"] + "/");
            Assert.Equal(lines["posthog"].TrimEnd('/'), lines["HAUL_ANALYTICS_HOST"]);
            Assert.Equal(lines["store"] + "app?app_id=", lines["HAUL_STORE_LINK_PREFIX"]);

            using var client = new HttpClient();
            var request = new HttpRequestMessage(HttpMethod.Get, lines["korvo"] + "Util/GetTimestamp");
            request.Headers.Add("K-Id", Services.AppId);
            request.Headers.Add("K-Sign", Services.SignNow());
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(File.Exists(Path.Combine(dir, "data", Korvo.KorvoStore.FileName)));

            // The content server serves the shipped package.
            var shipped = Engine.Assets.AssetManifest.Parse(File.ReadAllText(Path.Combine(lines["package"], "manifest.json")), []);
            Assert.Equal(shipped.Version, await client.GetStringAsync(lines["HAUL_DEFAULT_HOST_SERVER"] + "/DefaultPackage.version"));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // The folder is deleted after the process has ended, since the database in it is in
            // use until then.
            await process.WaitForExitAsync();
            Directory.Delete(dir, recursive: true);
        }
    }
}
