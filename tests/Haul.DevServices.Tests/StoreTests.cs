/*
 * Opens store links on the shared host with plain, unsigned requests: an app_id made of digits
 * gives an HTML page that names the app and the source of the link, and other ids give 404.
 */
using System.Net;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public class StoreTests(Services services)
{
    [Fact]
    public async Task A_store_link_opens_a_plain_page_naming_the_app()
    {
        // The prefix already ends in "app_id=", so the number follows directly.
        var link = services.Host.StoreLinkPrefix + "730512&source=outer";
        Assert.EndsWith("/store/app?app_id=730512&source=outer", link);

        using var response = await services.Client.GetAsync(link);
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("应用 730512", page);
        Assert.Contains("来源：outer", page);
    }

    [Theory]
    [InlineData("app?app_id=12a")]
    [InlineData("app?app_id=%3Cscript%3E")]
    [InlineData("app")]
    public async Task A_link_without_an_app_id_of_digits_is_not_found(string path)
    {
        using var response = await services.Client.GetAsync(services.Host.Bases["store"] + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_source_is_shown_as_text()
    {
        // The source decodes to a bold tag around x; the page must carry its angle brackets as
        // entities, so that a browser shows them instead of reading markup.
        var page = await services.Client.GetStringAsync(services.Host.StoreLinkPrefix + "1&source=%3Cb%3Ex%3C%2Fb%3E");
        Assert.Contains("来源：&lt;b&gt;x&lt;/b&gt;", page);
    }
}
