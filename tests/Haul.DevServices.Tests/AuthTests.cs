/*
 * Checks who may call the Korvo routes by sending requests with varying app ids, signatures and
 * user tokens to the shared development services and comparing the status codes. A signature has
 * the form digest,time and vouches for the app; a token from a login vouches for the user. A bad
 * signature or an unknown token gives 401, while a valid token of another user gives 403. Tests
 * that act for a user create their own users and lists, so they do not depend on what others left
 * behind.
 */
using System.Net;
using Haul.DevServices.Korvo;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public class AuthTests(Services services)
{
    /// <summary>
    /// Read once when the class is first used, so later checks must allow for the time that has
    /// passed since.
    /// </summary>
    static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    static readonly long LongAgo = Now - (long)TimeSpan.FromHours(1).TotalMilliseconds;

    /// <summary>
    /// Splitting at the comma keeps the digest alone, so those cases carry a right digest with no
    /// time or an unreadable one. The master key passes in place of a signature, without a time.
    /// </summary>
    public static TheoryData<string, string?, string, HttpStatusCode> Signatures => new()
    {
        { "signed now", Services.AppId, Services.Sign(Now), HttpStatusCode.OK },
        { "no app id", null, Services.Sign(Now), HttpStatusCode.Unauthorized },
        { "unknown app id", "other", Services.Sign(Now), HttpStatusCode.Unauthorized },
        { "another key", Services.AppId, Services.Sign(Now, "wrong_key_xy"), HttpStatusCode.Unauthorized },
        { "digest without time", Services.AppId, Services.Sign(Now).Split(',')[0], HttpStatusCode.Unauthorized },
        { "time not a number", Services.AppId, Services.Sign(Now).Split(',')[0] + ",12a", HttpStatusCode.Unauthorized },
        { "an hour old", Services.AppId, Services.Sign(LongAgo), HttpStatusCode.Unauthorized },
        { "master key", Services.AppId, Services.MasterKey, HttpStatusCode.OK },
    };

    /// <summary>
    /// why describes the case and appears in the failure message next to the status received.
    /// </summary>
    [Theory]
    [MemberData(nameof(Signatures))]
    public async Task Every_route_needs_a_known_app_and_a_fresh_signature(string why, string? appId, string sign, HttpStatusCode expected)
    {
        using var response = await services.Client.SendAsync(Services.Korvo(services.Host, HttpMethod.Get, "List", appId: appId, sign: sign));
        Assert.True(expected == response.StatusCode, $"{why}: {response.StatusCode}");
    }

    [Fact]
    public async Task The_server_clock_answers_an_old_signature_but_not_a_wrong_one()
    {
        using var old = await services.Client.SendAsync(Services.Korvo(services.Host, HttpMethod.Get, "Util/GetTimestamp", sign: Services.Sign(LongAgo)));
        long server = long.Parse(await old.Content.ReadAsStringAsync(), System.Globalization.CultureInfo.InvariantCulture);
        // The signature's time is 3,600,000 ms old and the tolerance is 60,000, so echoing that
        // time back would fail.
        Assert.InRange(server, Now - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000);

        // The route overlooks age only: a digest made with another key is still refused.
        using var wrong = await services.Client.SendAsync(Services.Korvo(services.Host, HttpMethod.Get, "Util/GetTimestamp",
            sign: Services.Sign(LongAgo, "wrong_key_xy")));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
    }

    public enum TokenKind { None, Unknown, OtherUser, Own }

    public static TheoryData<string, TokenKind, HttpStatusCode> UserBound()
    {
        var data = new TheoryData<string, TokenKind, HttpStatusCode>();
        foreach (var route in new[] { "UpdateScore", "DeleteScore", "PatchUpdateScore", "SetUserInfo" })
        {
            data.Add(route, TokenKind.None, HttpStatusCode.Unauthorized);
            data.Add(route, TokenKind.Unknown, HttpStatusCode.Unauthorized);
            data.Add(route, TokenKind.OtherUser, HttpStatusCode.Forbidden);
            data.Add(route, TokenKind.Own, HttpStatusCode.OK);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UserBound))]
    public async Task Routes_that_act_for_a_user_need_that_users_token(string route, TokenKind kind, HttpStatusCode expected)
    {
        var me = await services.NewUser();
        var other = await services.NewUser();
        // Unknown has the 64 hex digits of a real token but comes from no login, so it tests the
        // lookup and not the format.
        string? token = kind switch
        {
            TokenKind.None => null,
            TokenKind.Unknown => new string('a', 64),
            TokenKind.OtherUser => other.Token,
            _ => me.Token,
        };
        var list = Services.NewList();
        // The patch body also writes to a second list, so the page read below still counts one
        // entry. The cast on the first null gives the tuples a common type.
        var (method, path, body) = route switch
        {
            "UpdateScore" => (HttpMethod.Post, $"List/{list}/User/{me.Id}?score=5", (object?)null),
            "DeleteScore" => (HttpMethod.Delete, $"List/{list}/User/{me.Id}", null),
            "PatchUpdateScore" => (HttpMethod.Post, "List/Patch/User/Update",
                new object[] { new { Id = me.Id, ListName = list, Score = 5 }, new { Id = me.Id, ListName = list + "b", Score = 6 } }),
            _ => (HttpMethod.Post, "User/SetUserInfo", new { id = me.Id, name = "新名字", avatar = "" }),
        };

        using var response = await services.Send(method, path, body, token);

        Assert.Equal(expected, response.StatusCode);
        var page = await services.Json<WirePage>(HttpMethod.Get, $"List/{list}/Rank");
        // The word or joins the two patterns, so the success condition applies to both routes: a
        // refused call must leave no score, and DeleteScore and SetUserInfo leave none even when
        // accepted.
        Assert.Equal(expected == HttpStatusCode.OK && route is "UpdateScore" or "PatchUpdateScore" ? 1 : 0, page.Count);
    }

    [Fact]
    public async Task A_store_account_keeps_its_user_and_every_login_gets_a_working_token()
    {
        // A new openId makes this an account that no earlier login can have created.
        var login = new { clientId = "c", openId = "open-" + Guid.NewGuid().ToString("N"), macKey = "m", kid = "k" };
        var first = await services.Json<WireUserFull>(HttpMethod.Post, "OAuth/TapTap", login);
        var second = await services.Json<WireUserFull>(HttpMethod.Post, "OAuth/TapTap", login);
        var other = await services.NewUser();

        Assert.Equal(first.Id, second.Id);
        // The account's profile: a name and one of the services' own pictures.
        Assert.Equal(("玩家" + first.Id, services.Host.Bases[Images.ImageRoutes.Name] + "player_" + first.Id + ".png"), (first.Name, first.Avatar));
        Assert.Equal(first.Avatar, second.Avatar);
        using (var picture = await services.Client.GetAsync(first.Avatar))
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.NotEqual(first.Id, other.Id);
        Assert.Matches("^[0-9a-f]{64}$", first.Token);
        Assert.NotEqual(first.Token, second.Token);
        // The second login must not cancel the first token, so both are tried.
        foreach (var token in new[] { first.Token, second.Token })
        {
            using var response = await services.Send(HttpMethod.Delete, $"List/{Services.NewList()}/User/{first.Id}", token: token);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("\"ok\"", await response.Content.ReadAsStringAsync());
        }
    }
}
