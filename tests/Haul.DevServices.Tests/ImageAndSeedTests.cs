/*
 * Fetches generated pictures by name and reads the leaderboard rows a host makes when it starts
 * with Seed on. The picture tests use the collection's shared host and decode the bytes with the
 * engine's own Texture.Decode. The seed test starts two hosts of its own, one after the other on
 * one temporary folder, to see what a second start does to rows that are already stored.
 */
using System.Net;
using System.Text.Json;
using Haul.DevServices.Images;
using Haul.Engine.Rendering;

namespace Haul.DevServices.Tests;

/// <summary>The image routes and the seeded leaderboards.</summary>
[Collection(ServicesCollection.Name)]
public class ImageAndSeedTests(Services services)
{
    string Img(string name) => services.Host.Bases[ImageRoutes.Name] + name;

    [Theory]
    [InlineData("avatar_3.png", 128, 128)]
    [InlineData("rec_2_post_h.png", 640, 360)]
    [InlineData("rec_2_post_s.png", 360, 640)]
    public async Task A_named_picture_is_a_png_of_its_kinds_size_and_the_same_every_time(string name, int width, int height)
    {
        var bytes = await services.Client.GetByteArrayAsync(Img(name));

        var image = Texture.Decode(bytes, 4096, out _)!;
        Assert.Equal((width, height), (image.Width, image.Height));
        // The same name gives the same bytes, and a mere other_ in front changes them, so the
        // picture follows from its name.
        Assert.Equal(bytes, await services.Client.GetByteArrayAsync(Img(name)));
        Assert.NotEqual(bytes, await services.Client.GetByteArrayAsync(Img("other_" + name)));
    }

    [Theory]
    [InlineData("corrupt", 20)]
    [InlineData("huge", ImageRoutes.HugeBytes)]
    public async Task The_fault_pictures_are_no_image_or_over_four_mib(string name, int length)
    {
        // GetByteArrayAsync throws on an error status, so both pictures arrive as successful
        // answers, and it is the decoder that turns them down with null.
        var bytes = await services.Client.GetByteArrayAsync(Img(name));
        Assert.Equal(length, bytes.Length);
        Assert.Null(Texture.Decode(bytes, 4096, out _));
    }

    [Theory]
    [InlineData("..%2Fsecret.png")]
    [InlineData("a.b.png")]
    [InlineData("nothing")]
    public async Task Other_names_are_not_found(string name)
    {
        using var response = await services.Client.GetAsync(Img(name));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_seed_puts_ninety_players_with_avatars_on_every_board_once()
    {
        var options = new DevServicesOptions { Seed = true, MasterKey = Services.MasterKey };
        // Requests built by Services.Korvo are signed with this id and key, so the hosts started
        // here must know them too.
        options.Apps[Services.AppId] = Services.AppKey;
        var dir = Directory.CreateTempSubdirectory("haul-seed-").FullName;
        options.DataDir = dir;
        try
        {
            // Started and disposed at once, which ends its use of the database before the second
            // host opens the same folder.
            await using (var first = await DevServicesHost.StartAsync(options)) { }
            await using var host = await DevServicesHost.StartAsync(options); // the same database: seeded once
            using var client = new HttpClient();
            foreach (var board in new[] { "item_0", "item_10_6" })
            {
                using var response = await client.SendAsync(Services.Korvo(host, HttpMethod.Get, $"List/{board}/Rank?skip=0&take=100"));
                using var page = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                var rows = page.RootElement.GetProperty("Data").EnumerateArray().ToList();
                // Asking for 100 rows leaves room above the 90 expected, so rows added by a second
                // seeding would show in both numbers.
                Assert.Equal(90, page.RootElement.GetProperty("Count").GetInt32());
                Assert.Equal(90, rows.Count);
                var scores = rows.Select(r => r.GetProperty("Score").GetInt32()).ToList();
                Assert.Equal(scores.OrderDescending(), scores);
                var avatars = rows.Select(r => r.GetProperty("User").GetProperty("Avatar").GetString()!).ToList();
                Assert.Contains(avatars, a => a.StartsWith(host.Bases[ImageRoutes.Name] + "avatar_", StringComparison.Ordinal));
                // A brace left in an address would be a placeholder that was not filled in.
                Assert.DoesNotContain(avatars, a => a.Contains('{'));
                Assert.Contains(rows, r => r.GetProperty("Data").GetString() == "zz00zz00");
                Assert.All(rows.Select(r => r.GetProperty("Data").GetString()!), d => Assert.Equal(8, d.Length));
            }
        }
        finally
        {
            // The second host is declared inside the try block, so it is disposed before its
            // folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
