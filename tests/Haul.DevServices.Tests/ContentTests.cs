/*
 * Fetches a package from the main and the fallback content host the way a client does: the version
 * file first, then the manifest of that version, then the files under their hashed names. xUnit
 * makes a new instance per test and awaits InitializeAsync before it, so each test case has its
 * own package folder and its own host. The second test sets faults on one route of the main host
 * and looks at what the client then receives.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Haul.DevServices.Content;
using Haul.DevServices.Traffic;
using Haul.Engine.Assets;
using Haul.Testing;

namespace Haul.DevServices.Tests;

public sealed class ContentTests : IAsyncLifetime
{
    readonly PackageFolder _package = new PackageFolder()
        .Add("UI/Panel.xml", "<Node name=\"Panel\"/>", "Panel")
        .Add("Sounds/点击.wav", PackageFolder.Bytes(3000, 1), "点击")
        .Write("1.2.3");
    readonly HttpClient _client = new();
    DevServicesHost _host = null!;

    public async Task InitializeAsync() => _host = await DevServicesHost.StartAsync(new DevServicesOptions { ContentRoot = _package.Root });

    public async Task DisposeAsync()
    {
        // The host stops before the folder it serves from is removed.
        _client.Dispose();
        await _host.DisposeAsync();
        _package.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Both_hosts_serve_the_version_the_manifest_with_file_names_and_the_files_by_name(bool fallback)
    {
        var host = fallback ? _host.ContentFallbackHost : _host.ContentHost;
        Assert.Equal("1.2.3", await _client.GetStringAsync(host + "/DefaultPackage.version?t=123"));

        var manifest = AssetManifest.ParseRemote(await _client.GetStringAsync(host + "/DefaultPackage_1.2.3.json"), "DefaultPackage", "1.2.3");
        Assert.Equal(2, manifest.Files.Count);
        foreach (var row in manifest.Files)
        {
            // The remote name is the hash plus the extension, so UI/Panel.xml travels as its
            // SHA-256 in hex followed by .xml.
            Assert.Equal(row.Sha256 + Path.GetExtension(row.Path), row.Name);
            var bytes = await _client.GetByteArrayAsync(host + "/" + row.Name);
            Assert.Equal(row.Sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }

        using var unknown = await _client.GetAsync(host + "/DefaultPackage_9.9.9.json");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    [Fact]
    public async Task The_file_faults_spoil_the_answer_of_the_route()
    {
        // Read from disk, so the remote name has to be worked out with RemoteName. A fault is
        // keyed by the route's path, a request by the full address.
        var row = JsonSerializer.Deserialize<AssetManifest>(File.ReadAllText(Path.Combine(_package.Root, "manifest.json")))!.Files[1];
        var route = ContentRoutes.Prefix + ContentRoutes.RemoteName(row);
        var url = _host.ContentHost + "/" + ContentRoutes.RemoteName(row);

        _host.Faults.Set(route, Fault.WrongHash);
        var changed = await _client.GetByteArrayAsync(url);
        // The length still matches, so a size check would not notice this fault; the hash does.
        Assert.Equal(row.Size, changed.LongLength);
        Assert.NotEqual(row.Sha256, Convert.ToHexStringLower(SHA256.HashData(changed)));

        _host.Faults.Set(route, Fault.Truncated);
        // A body cut short makes the read throw instead of returning the part that arrived.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _client.GetByteArrayAsync(url));

        // The switch is per route: the fallback path still answers.
        Assert.Equal(row.Size, (await _client.GetByteArrayAsync(_host.ContentFallbackHost + "/" + ContentRoutes.RemoteName(row))).LongLength);
    }
}
