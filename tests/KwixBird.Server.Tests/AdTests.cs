/*
 * Exercises the house ad routes from fill to reward. A test asks for an ad with an app key, takes
 * the ad id from the answer and posts steps against it: an impression must come before a click or
 * a reward, and a repeated step does not raise the counts. FillAsync, StepAsync and CountedAsync
 * carry that path, and the operator counts then confirm what was stored. The servers share
 * settings that register one app and fix the reward at 40 gems.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace KwixBird.Server.Tests;

public class AdTests
{
    /// <summary>
    /// 48 lowercase hex digits, the form from which the bad keys in BadFills depart.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Well formed but absent from the settings, so it is answered with 204 instead of being
    /// refused.
    /// </summary>
    private const string OtherKey = "fedcba9876543210fedcba9876543210fedcba9876543210";

    private static readonly string[] s_settings = ["AdApps:testgame=" + Key, "AdRewardAmount=40", "AdRewardCurrency=gems"];

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_known_app_gets_house_ads_of_each_kind_and_an_unknown_key_gets_no_fill(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend, s_settings);
        foreach (string kind in new[] { "interstitial", "banner", "video" })
        {
            JsonElement ad = await FillAsync(server, kind);
            Assert.Equal(kind, ad.GetProperty("kind").GetString());
            Assert.NotEmpty(ad.GetProperty("name").GetString()!);
            Assert.NotEmpty(ad.GetProperty("pitch").GetString()!);
            string package = ad.GetProperty("package_id").GetString()!;
            Assert.EndsWith($"/store/{package}", ad.GetProperty("store_url").GetString(), StringComparison.Ordinal);
            (await server.Http.GetAsync(ad.GetProperty("icon_url").GetString())).EnsureSuccessStatusCode();
            // The field must be present for the other kinds too, as an explicit null, because
            // GetProperty throws when a name is missing.
            Assert.Equal(kind == "video" ? JsonValueKind.Number : JsonValueKind.Null, ad.GetProperty("duration_seconds").ValueKind);
        }
        using HttpResponseMessage noFill = await server.Http.PostAsJsonAsync("v1/ads/fill", new { app_key = OtherKey, kind = "banner" });
        Assert.Equal(HttpStatusCode.NoContent, noFill.StatusCode);
    }

    /// <summary>
    /// Each row breaks one rule: key missing, upper case, 47 digits, 49 digits, 47 digits plus a
    /// letter outside hex, then an unknown kind and a missing one. These are faults of form and get
    /// 400, unlike a well-formed key that no app owns.
    /// </summary>
    public static TheoryData<string?, string?> BadFills => new()
    {
        { null, "banner" },
        { Key.ToUpperInvariant(), "banner" },
        { Key[..47], "banner" },
        { Key + "0", "banner" },
        { Key[..47] + "g", "banner" },
        { Key, "popup" },
        { Key, null },
    };

    [Theory]
    [MemberData(nameof(BadFills))]
    public async Task A_fill_request_out_of_form_is_refused(string? key, string? kind)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, s_settings);
        await (await server.Http.PostAsJsonAsync("v1/ads/fill", new { app_key = key, kind })).AssertProblemAsync(400);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Impressions_and_clicks_count_once_each_and_a_click_needs_an_impression(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend, s_settings);
        // Two fills are made, so served must reach 2; the steps below use the id of the first, and
        // the second lends its package name.
        string ad = (await FillAsync(server, "interstitial")).GetProperty("ad_id").GetString()!;
        string package = (await FillAsync(server, "interstitial")).GetProperty("package_id").GetString()!;
        // The refused click must leave no trace: the first click after the impression still has to
        // count as new.
        await (await StepAsync(server, ad, "click")).AssertProblemAsync(422);

        Assert.True(await CountedAsync(server, ad, "impression"));
        Assert.False(await CountedAsync(server, ad, "impression"));
        Assert.True(await CountedAsync(server, ad, "click"));
        Assert.False(await CountedAsync(server, ad, "click"));

        JsonElement counts = (await (await server.OperatorAsync(HttpMethod.Get, "v1/ads/counts")).JsonAsync()).GetProperty("counts");
        JsonElement[] rows = [.. counts.EnumerateArray()];
        Assert.All(rows, r => Assert.Equal("testgame", r.GetProperty("app").GetString()));
        // Summed because the two fills may hold different packages and so fall in separate rows.
        Assert.Equal(2, rows.Sum(r => r.GetProperty("served").GetInt64()));
        Assert.Equal(1, rows.Sum(r => r.GetProperty("impressions").GetInt64()));
        Assert.Equal(1, rows.Sum(r => r.GetProperty("clicks").GetInt64()));
        Assert.Contains(rows, r => r.GetProperty("package_id").GetString() == package);
        // Rows identify the app by its configured name, testgame; its key must not appear in them.
        Assert.DoesNotContain(Key, counts.GetRawText(), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_shown_video_grants_the_configured_reward_counted_once_a_resent_claim_hears_it_again_and_nothing_else_earns_one(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend, s_settings);
        string video = (await FillAsync(server, "video")).GetProperty("ad_id").GetString()!;
        await (await StepAsync(server, video, "reward")).AssertProblemAsync(422);
        Assert.True(await CountedAsync(server, video, "impression"));

        using HttpResponseMessage granted = await StepAsync(server, video, "reward");
        granted.EnsureSuccessStatusCode();
        JsonElement reward = await granted.JsonAsync();
        Assert.Equal(40, reward.GetProperty("amount").GetInt32());
        Assert.Equal("gems", reward.GetProperty("currency").GetString());
        JsonElement again = await (await StepAsync(server, video, "reward")).JsonAsync();
        // Raw text is compared, so a client that lost the first answer hears the identical grant,
        // while the reward count below stays at 1.
        Assert.Equal(reward.GetRawText(), again.GetRawText());
        JsonElement counts = (await (await server.OperatorAsync(HttpMethod.Get, "v1/ads/counts")).JsonAsync()).GetProperty("counts");
        // Single throws unless exactly one video row exists, which fits the one video filled in
        // this test.
        Assert.Equal(1, counts.EnumerateArray().Single(c => c.GetProperty("kind").GetString() == "video").GetProperty("rewards").GetInt64());

        string interstitial = (await FillAsync(server, "interstitial")).GetProperty("ad_id").GetString()!;
        Assert.True(await CountedAsync(server, interstitial, "impression"));
        // The impression is already counted here, so it is the kind of ad that earns the 422.
        await (await StepAsync(server, interstitial, "reward")).AssertProblemAsync(422);
        // An invented id, the real video id with its last character changed, and 65 characters of
        // filler. The swap guarantees a difference: a final A becomes B, and another ending
        // becomes A. The real id was already rewarded, so accepting a near match would show up as
        // something other than 404.
        foreach (string forged in new[] { "made-up-ad-id", video[..^1] + (video[^1] == 'A' ? 'B' : 'A'), new string('x', 65) })
        {
            await (await StepAsync(server, forged, "reward")).AssertProblemAsync(404);
            await (await StepAsync(server, forged, "impression")).AssertProblemAsync(404);
        }
    }

    /// <summary>
    /// Demands exactly 200, because no fill is answered with 204, which also counts as success but
    /// carries no body to parse.
    /// </summary>
    private static async Task<JsonElement> FillAsync(TestServer server, string kind)
    {
        using HttpResponseMessage response = await server.Http.PostAsJsonAsync("v1/ads/fill", new { app_key = Key, kind });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.JsonAsync();
    }

    /// <summary>
    /// Returns the answer unchecked so that callers can assert refusals; the id is escaped to stay
    /// a single path segment.
    /// </summary>
    private static Task<HttpResponseMessage> StepAsync(TestServer server, string ad, string step) =>
        server.Http.PostAsync($"v1/ads/{Uri.EscapeDataString(ad)}/{step}", content: null);

    /// <summary>
    /// Meant for steps that should succeed: a repeat succeeds as well, and the counted flag tells a
    /// new step from one already seen.
    /// </summary>
    private static async Task<bool> CountedAsync(TestServer server, string ad, string step)
    {
        using HttpResponseMessage response = await StepAsync(server, ad, step);
        response.EnsureSuccessStatusCode();
        return (await response.JsonAsync()).GetProperty("counted").GetBoolean();
    }
}
