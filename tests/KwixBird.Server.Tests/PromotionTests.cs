/*
 * Tests the banner endpoint, which takes a posted form and answers with a promoted game, together
 * with the icon and store page that answer leads to. The first test draws many banners to check
 * the weighting and that a game is not offered itself, then follows one banner to its icon and
 * page. The second sends malformed requests and expects a fitting problem for each.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace KwixBird.Server.Tests;

public class PromotionTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task The_banner_promotes_another_game_by_weight_with_its_icon_and_store_page(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        var picks = new Dictionary<string, int>();
        for (int i = 0; i < 300; i++)
        {
            // Even draws give the game's display name and odd ones its package id, so both forms
            // have to keep the game from being offered itself.
            JsonElement banner = await BannerAsync(server, i % 2 == 0 ? "Doge Dash" : "com.kwixstudio.dogedash");
            string name = banner.GetProperty("name").GetString()!;
            picks[name] = picks.GetValueOrDefault(name) + 1;
        }
        Assert.DoesNotContain("Doge Dash", picks.Keys);
        // Weights 4, 3, 2, 1 over 300 draws: the heaviest is picked more often than the lightest.
        Assert.True(picks["Nyan Runner"] > picks["Triangle Conspiracy"], string.Join(", ", picks));

        JsonElement any = await BannerAsync(server, "");
        Assert.StartsWith("com.kwixstudio.", any.GetProperty("package_id").GetString(), StringComparison.Ordinal);
        Assert.NotEmpty((await BannerAsync(server, "Some Unknown Game")).GetProperty("name").GetString()!);

        using HttpResponseMessage icon = await server.Http.GetAsync(any.GetProperty("icon_url").GetString());
        Assert.Equal("image/png", icon.Content.Headers.ContentType?.MediaType);
        byte[] png = await icon.Content.ReadAsByteArrayAsync();
        // These four bytes open the PNG signature, so a right content type on some other content
        // does not pass.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        string page = await server.Http.GetStringAsync($"store/{any.GetProperty("package_id").GetString()}");
        // The name is compared as it stands, so this holds only for names that HTML encoding
        // leaves unchanged.
        Assert.Contains($"<h1>{any.GetProperty("name").GetString()}</h1>", page, StringComparison.Ordinal);
        await (await server.Http.GetAsync("store/com.nobody.game")).AssertProblemAsync(404);
        await (await server.Http.GetAsync("assets/icons/com.nobody.game.png")).AssertProblemAsync(404);
    }

    [Fact]
    public async Task A_banner_request_that_is_not_a_form_gets_a_problem()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        await (await server.Http.PostAsJsonAsync("assets/banner.php", new { platform = "Android", game = "x" })).AssertProblemAsync(415);
        var noBoundary = new StringContent("--x\r\nContent-Disposition: form-data; name=\"game\"\r\n\r\nx\r\n--x--", Encoding.ASCII);
        // The body is laid out as multipart, but this header names no boundary, so a reader could
        // not tell where the parts begin.
        noBoundary.Headers.ContentType = new("multipart/form-data");
        await (await server.Http.PostAsync("assets/banner.php", noBoundary)).AssertProblemAsync(415);
        using var multipart = new MultipartFormDataContent { { new StringContent("Android"), "platform" }, { new StringContent("x"), "game" } };
        // Even well-formed multipart is turned away, since the endpoint takes only URL-encoded
        // forms.
        await (await server.Http.PostAsync("assets/banner.php", multipart)).AssertProblemAsync(415);
        // ASP.NET Core reads at most 1024 form values by default. 1100 goes past that, and the
        // answer has to be a 400 and not a server error.
        string tooManyFields = string.Join("&", Enumerable.Range(0, 1100).Select(i => $"f{i}=1"));
        await (await server.Http.PostAsync("assets/banner.php", new StringContent(tooManyFields, Encoding.ASCII, "application/x-www-form-urlencoded"))).AssertProblemAsync(400);
        await (await server.Http.GetAsync("assets/banner.php")).AssertProblemAsync(405);
        // An ordinary request still gets a banner after all the refused ones.
        Assert.NotEmpty((await BannerAsync(server, "x")).GetProperty("name").GetString()!);
    }

    private static async Task<JsonElement> BannerAsync(TestServer server, string game)
    {
        using HttpResponseMessage response = await server.Http.PostAsync("assets/banner.php",
            new FormUrlEncodedContent([new("platform", "Android"), new("game", game)]));
        response.EnsureSuccessStatusCode();
        return await response.JsonAsync();
    }
}
