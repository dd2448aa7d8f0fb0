/*
 * Starts one server on SQLite and sends it four requests meant to end in 200, 404, 401 and 400,
 * checking that each answer carries the version header with the product's version text as its
 * single value.
 */
using KwixBird.Platform;
using KwixBird.Server.Http;

namespace KwixBird.Server.Tests;

public class VersionHeaderTests
{
    [SkippableFact]
    public async Task Every_answer_names_the_servers_version_errors_too()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        (HttpMethod Method, string Path, int Status)[] requests =
        [
            (HttpMethod.Get, "v1/leaderboards/highed_scores/top", 200),
            (HttpMethod.Get, "v1/no/such/route", 404),
            (HttpMethod.Get, "v1/achievements", 401),
            (HttpMethod.Get, "v1/daily/not-a-day/top", 400),
        ];
        foreach ((HttpMethod method, string path, int status) in requests)
        {
            using HttpResponseMessage answer = await server.SendAsync(method, path, null);
            // Checked before the header, so that a request which ended some other way than its row
            // intends cannot pass as that case.
            Assert.Equal(status, (int)answer.StatusCode);
            Assert.Equal([ProductVersion.Text], answer.Headers.GetValues(VersionHeader.Name));
        }
    }
}
