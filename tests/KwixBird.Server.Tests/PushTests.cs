/*
 * Tests push token registration through the form endpoint, with results read straight from the
 * server's PushTokens store. RegisterAsync posts a token as the regId field, and FindAsync then
 * shows whether it was stored and when it was seen.
 */
using System.Text;
using KwixBird.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

public class PushTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_token_is_stored_with_when_it_was_first_and_last_seen(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        // Contains a colon, hyphen, underscore and dot, all of which must be accepted.
        const string token = "fcm:APA91b-Ex_ample.Token";
        (await RegisterAsync(server, token)).EnsureSuccessStatusCode();
        server.Clock.Advance(TimeSpan.FromHours(3));
        (await RegisterAsync(server, token)).EnsureSuccessStatusCode();

        (long first, long last)? seen = await server.Services.GetRequiredService<PushTokens>().FindAsync(token);
        // The second registration moves only the last-seen time, to three hours after the start;
        // first-seen stays.
        Assert.Equal((TestServer.Start.ToUnixTimeMilliseconds(), TestServer.Start.AddHours(3).ToUnixTimeMilliseconds()), seen);
    }

    /// <summary>
    /// Covers empty, one character over the 4,096 limit, markup, a space, a non-ASCII letter and a
    /// line break.
    /// </summary>
    public static TheoryData<string> BadTokens => ["", new string('a', 4097), "<script>", "two words", "naïve", "line\nbreak"];

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task A_token_outside_the_accepted_form_is_refused_and_not_stored(string token)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        await (await RegisterAsync(server, token)).AssertProblemAsync(400);
        // Asks the store itself, since a 400 alone would not prove that nothing was written; the
        // longest allowed token is then accepted.
        Assert.Null(await server.Services.GetRequiredService<PushTokens>().FindAsync(token));
        (await RegisterAsync(server, new string('a', 4096))).EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task A_registration_that_is_not_a_form_gets_a_problem()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        await (await server.Http.PostAsync("cloud/register_gcm.php", new StringContent("""{"regId":"abc"}""", Encoding.UTF8, "application/json"))).AssertProblemAsync(415);
        // A proper form without regId is a bad request, not an unsupported type.
        await (await server.Http.PostAsync("cloud/register_gcm.php", new FormUrlEncodedContent([new("other", "abc")]))).AssertProblemAsync(400);
    }

    private static Task<HttpResponseMessage> RegisterAsync(TestServer server, string token) =>
        server.Http.PostAsync("cloud/register_gcm.php", new FormUrlEncodedContent([new("regId", token)]));
}
