/*
 * Reads game records by number under items/api/ and checks the Data and Api envelope around them.
 * Two tests use the records of the shared host; the last one starts its own, because it changes
 * the record table while the host runs.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public class NuboTests(Services services)
{
    [Fact]
    public async Task The_games_record_comes_in_its_envelope_with_links_to_these_services()
    {
        // Kept as text as well, since a parsed tree cannot tell plain Chinese characters from
        // escaped ones.
        var text = await services.Client.GetStringAsync(services.Host.NuboBase + "items/api/1");
        var api = JsonNode.Parse(text)!["Data"]!["Api"]!;

        Assert.Equal(1, (int)api["id"]!);
        Assert.NotNull(api["extend"]!["skip_leaderboard"]);
        Assert.False(string.IsNullOrEmpty((string?)api["group_now"]!["group_key_android"]));
        foreach (var rec in new[] { "rec_1", "rec_2", "rec_3" })
            Assert.StartsWith(services.Host.Origin.AbsoluteUri, (string)api["rec_queue"]![rec]!["game_icon"]!);
        // Chinese names travel as they are.
        Assert.Contains("\"game_name\":\"搜打撤\"", text);
    }

    /// <summary>
    /// 99 is a number without a record and abc is no number; both give 404.
    /// </summary>
    [Theory]
    [InlineData("items/api/99")]
    [InlineData("items/api/abc")]
    public async Task An_unknown_record_is_not_found(string path)
    {
        using var response = await services.Client.GetAsync(services.Host.NuboBase + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Records_changed_while_running_are_served_at_once()
    {
        var options = new DevServicesOptions();
        options.NuboRecords[5] = """{"id":5,"extend":{"abtest":"30"}}""";
        await using var host = await DevServicesHost.StartAsync(options);
        Assert.Contains("\"abtest\":\"30\"", await services.Client.GetStringAsync(host.NuboBase + "items/api/5"));

        // The running host reads this same options object, so the new entry shows in the next
        // answer without a restart.
        options.NuboRecords[5] = """{"id":5}""";
        Assert.Equal("""{"Data":{"Api":{"id":5}}}""", await services.Client.GetStringAsync(host.NuboBase + "items/api/5"));
    }
}
