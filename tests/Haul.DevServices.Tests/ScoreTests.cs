/*
 * Checks the leaderboards over HTTP: order and ties, score modes, batch calls, pages, resets and a
 * restart. Most requests go to the collection's shared host through Services, which signs them
 * and, in Json, fails the test on an error status. That host keeps one database for the whole
 * collection, so the tests take random list names and new users to stay clear of each other's
 * rows. The restart test instead starts two hosts of its own on a folder on disk.
 */
using System.Net;
using Haul.DevServices.Korvo;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public class ScoreTests(Services services)
{
    /// <summary>
    /// A null mode is left out of the query, so the server's default applies. The data travels as
    /// the JSON body, and the user's own token goes along with the score.
    /// </summary>
    Task<WireScore> Upload(WireUserFull user, string list, int score, string? mode = null, string? data = null) =>
        services.Json<WireScore>(HttpMethod.Post, $"List/{list}/User/{user.Id}?score={score}" + (mode != null ? "&mode=" + mode : ""), data, user.Token);

    [Fact]
    public async Task Higher_scores_lead_and_ties_go_to_the_score_reached_first()
    {
        var list = Services.NewList();
        var (a, b, c) = (await services.NewUser(), await services.NewUser(), await services.NewUser());
        await Upload(a, list, 100, data: "a1");
        await Upload(b, list, 100);
        await Upload(c, list, 50);

        var page = await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank");
        // a and b both have 100, but a was there first, so a takes rank 0 and b rank 1. Ranks
        // count from 0.
        Assert.Equal([a.Id, b.Id, c.Id], page.Data.Select(r => r.User.Id));
        Assert.Equal([0, 1, 2], page.Data.Select(r => r.Rank));
        Assert.Equal("a1", page.Data[0].Data);
        Assert.Equal(3, page.Count);

        var b2 = await Upload(b, list, 120);
        Assert.Equal(0, b2.Rank);
        // Uploading the same score again does not make it newer.
        await Upload(a, list, 100);
        // b now leads with 120, so skipping one row starts the page at rank 1, where a stands with
        // 100.
        var second = await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank?skip=1&take=1");
        Assert.Equal(1, second.Start);
        Assert.Equal(a.Id, Assert.Single(second.Data).User.Id);
        Assert.Equal(1, (await services.Json<WireScore>(HttpMethod.Get, $"List/{list}/User/{a.Id}")).Rank);
    }

    /// <summary>
    /// The second upload is 40 in each case: after a first score of 70, the last score is 40, the
    /// best is 70 and the sum is 110.
    /// </summary>
    [Theory]
    [InlineData(null, 70, 40)]   // absent mode: the last score
    [InlineData("0", 70, 40)]    // Last
    [InlineData("1", 70, 70)]    // Best keeps the higher one
    [InlineData("2", 70, 110)]   // Sum
    public async Task The_mode_decides_how_a_new_score_combines(string? mode, int first, int expected)
    {
        var list = Services.NewList();
        var user = await services.NewUser();
        await Upload(user, list, first, mode);
        var result = await Upload(user, list, 40, mode);
        Assert.Equal(expected, result.Score);
    }

    [Fact]
    public async Task An_ascending_list_puts_the_lowest_first_and_best_means_lower()
    {
        var list = Services.NewList();
        // The list is made by hand because its order has to be set before the first score;
        // elsewhere an upload to a new name is enough.
        var made = await services.Json<WireList>(HttpMethod.Post, "List", new { Name = list, Descend = false, VersionInterval = 7 });
        Assert.False(made.Descend);
        Assert.Equal(7, made.VersionInterval);
        // A name already taken gives a conflict and does not change or replace the list.
        using (var again = await services.Send(HttpMethod.Post, "List", new { Name = list }))
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        var (a, b) = (await services.NewUser(), await services.NewUser());
        await Upload(a, list, 30);
        await Upload(b, list, 20);
        // b already has 20. On an ascending list the lower score is the better one, so 25 in mode
        // 1 leaves 20 in place.
        Assert.Equal(20, (await Upload(b, list, 25, "1")).Score);

        var page = await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank");
        Assert.Equal([b.Id, a.Id], page.Data.Select(r => r.User.Id));
    }

    [Fact]
    public async Task Batch_calls_answer_per_list_in_order_with_null_where_the_user_has_no_score()
    {
        var (x, y) = (Services.NewList(), Services.NewList());
        var user = await services.NewUser();
        var uploaded = await services.Json<WireScore[]>(HttpMethod.Post, "List/Patch/User/Update",
            new[] { new { Id = user.Id, ListName = x, Score = 9, Data = "0a0b0c0d" } }, user.Token);
        Assert.Equal(9, Assert.Single(uploaded).Score);

        // The lists are asked for as y, x, so the answers must follow the order of the request:
        // null for y, where the user has no score, then the entry in x.
        var mine = await services.Json<WireScore?[]>(HttpMethod.Post, $"List/Patch/User/Get/{user.Id}?history=False", new[] { y, x });
        Assert.Null(mine[0]);
        Assert.Equal("0a0b0c0d", mine[1]!.Data);

        // A list without scores still gets its page, with a count of 0, so the answers line up
        // with the names asked for.
        var pages = await services.Json<WirePage[]>(HttpMethod.Post, "List/Patch/Rank?take=5", new[] { x, y });
        Assert.Equal([1, 0], pages.Select(p => p.Count));

        await services.Json<string>(HttpMethod.Delete, $"List/{x}/User/{user.Id}", token: user.Token);
        // After the delete the answer is a success with a JSON null, not a 404, on which Json
        // would fail the test.
        Assert.Null(await services.Json<WireScore?>(HttpMethod.Get, $"List/{x}/User/{user.Id}"));
    }

    [Fact]
    public async Task Nearby_shows_the_rows_around_the_users_place()
    {
        var list = Services.NewList();
        var users = new List<WireUserFull>();
        for (int i = 0; i < 5; i++)
        {
            users.Add(await services.NewUser());
            // Scores run from 100 down to 96, so users[i] stands at rank i.
            await Upload(users[i], list, 100 - i);
        }
        // take counts the rows on each side here: around rank 3, take=1 gives ranks 2 to 4, and
        // Start is 2.
        var page = await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank/{users[3].Id}?take=1");
        Assert.Equal(2, page.Start);
        Assert.Equal([users[2].Id, users[3].Id, users[4].Id], page.Data.Select(r => r.User.Id));
    }

    [Fact]
    public async Task A_reset_clears_the_scores_and_starts_the_next_version()
    {
        var list = Services.NewList();
        var user = await services.NewUser();
        await Upload(user, list, 5);
        Assert.Equal(1, (await services.Json<WireList>(HttpMethod.Get, $"List/{list}")).Version);

        // The tick is the time of the next reset in .NET ticks, and it comes back in NextResetAt
        // below.
        Assert.Equal("ok", await services.Json<string>(HttpMethod.Get, $"List/{list}/Reset?tick=638000000000000000"));

        var after = await services.Json<WireList>(HttpMethod.Get, $"List/{list}");
        Assert.Equal(2, after.Version);
        Assert.Equal(638000000000000000, after.NextResetAt.Ticks);
        // The reset empties the ranking but keeps the list, which is still found by name until it
        // is deleted.
        Assert.Equal(0, (await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank")).Count);
        Assert.Contains(await services.Json<WireList[]>(HttpMethod.Get, "List"), l => l.Name == list);

        Assert.Equal("ok", await services.Json<string>(HttpMethod.Delete, $"List/{list}"));
        using var gone = await services.Send(HttpMethod.Get, $"List/{list}");
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    [Fact]
    public async Task Users_boards_and_tokens_survive_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("haul-devservices-").FullName;
        try
        {
            var list = Services.NewList();
            WireUserFull user;
            // The first host is disposed at the end of this block, so what the second one knows
            // can only come from the folder.
            await using (var first = await Services.Start(dir))
            {
                user = await Login(first);
                using var put = await services.Client.SendAsync(Services.Korvo(first, HttpMethod.Post, $"List/{list}/User/{user.Id}?score=77", token: user.Token));
                Assert.Equal(HttpStatusCode.OK, put.StatusCode);
            }

            await using var second = await Services.Start(dir);
            using var page = await services.Client.SendAsync(Services.Korvo(second, HttpMethod.Get, $"List/{list}/Rank"));
            Assert.Contains("\"Score\":77", await page.Content.ReadAsStringAsync());
            // The first host issued this token; a success here shows that it was stored along with
            // the user.
            using var delete = await services.Client.SendAsync(Services.Korvo(second, HttpMethod.Delete, $"List/{list}/User/{user.Id}", token: user.Token));
            Assert.Equal(HttpStatusCode.OK, delete.StatusCode);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // Logs in by hand because NewUser sends to the shared host, not to the one given here.
        async Task<WireUserFull> Login(DevServicesHost host)
        {
            using var response = await services.Client.SendAsync(Services.Korvo(host, HttpMethod.Post, "OAuth/TapTap",
                new { clientId = "c", openId = "restart", macKey = "m", kid = "k" }));
            return System.Text.Json.JsonSerializer.Deserialize<WireUserFull>(await response.Content.ReadAsStringAsync())!;
        }
    }
}
