/*
 * Drives a real game and its server through a recording proxy, then checks the recorded traffic
 * against tables of documented requests and answers. A test plays far enough to use the endpoints
 * of its table, reads the operator views the game does not ask for, and hands the proxy's queue to
 * AssertDocumented. That method pairs exchanges with table entries through Matches and compares
 * the bodies recursively with SameShape. Values in the tables are samples: names, order, kinds and
 * time formats count, not contents. A new table entry also needs a step in the test that calls it,
 * because an entry without an exchange fails.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Ads;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.Ads;
using KwixBird.Services.Analytics;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Online;

/// <summary>
/// Every endpoint's real exchange between the game and its server, recorded on the wire, against the form the
/// HTTP interface's documentation gives: the same paths, the same members in the same order, the same kinds of
/// value and the same time formats. A renamed route or member on either end fails here.
/// </summary>
public sealed partial class RoundTripTests
{
    /// <summary>
    /// Spliced into the board and daily answers below through the {{Row}} holes of $$ raw strings,
    /// where single braces stay plain JSON. A member changed here changes what those answers must
    /// contain.
    /// </summary>
    private const string Row = """{"rank":1,"player_id":42,"display_name":"DankFrog420","score":1999,"achieved_at":"2026-01-01T00:00:00.000Z"}""";
    private const string Session = """{"player_id":1270067245523943351,"display_name":"RektPro1337","access_token":"t","token_type":"Bearer","expires_in":900,"refresh_token":"r"}""";

    /// <summary>An endpoint as documented: method, path, the request's JSON (or form fields, or nothing) and the answer's JSON with its status.</summary>
    private sealed record Documented(string Method, string Path, string? Request, string Answer, string[]? Form = null, int Status = 200);

    /// <summary>
    /// Given with status 202 while a score still waits for its verdict. The null problem accepts
    /// whatever stands there. The daily entry swaps only the board name, which documents the value
    /// but does not alter the check, since both names are plain strings.
    /// </summary>
    private const string Pending = """{"run_id":4611686018427387905,"board":"highed_scores","score":400,"status":"pending","problem":null}""";

    /// <summary>
    /// A path may stand here twice with different statuses, as the score path does with 200 and
    /// 202, and both answers must then occur in the recording. A null Request leaves the body
    /// unchecked unless Form lists its fields; braces in a path stand for one segment of any text.
    /// </summary>
    private static readonly Documented[] s_game =
    [
        new("POST", "/assets/banner.php", null,
            """{"name":"Nyan Runner","icon_url":"http://127.0.0.1:5080/assets/icons/com.kwixstudio.nyanrunner.png","package_id":"com.kwixstudio.nyanrunner"}""",
            ["platform", "game"]),
        new("POST", "/cloud/register_gcm.php", null, """{"registered":true}""", ["regId"]),
        new("POST", "/v1/analytics/events",
            """{"events":[{"id":"3f2c","name":"Shop","key":"item","value":"Cap","time":"2026-06-01T12:00:00Z","engine":false}]}""", """{"accepted":1}"""),
        new("GET", "/v1/analytics/counts", null, """{"day":"2026-06-01","counts":[{"name":"Shop","key":"item","value":"Cap","engine":false,"count":3}]}"""),
        new("POST", "/v1/auth/device", """{"device_id":"d","device_secret":"s"}""", Session),
        new("POST", "/v1/auth/refresh", """{"refresh_token":"r"}""", Session),
        new("POST", "/v1/leaderboards/highed_scores/scores", """{"score":123,"replay":null}""",
            """{"leaderboard":"highed_scores","best":150,"achieved_at":"2026-06-01T12:00:00.000Z","improved":false}"""),
        new("POST", "/v1/leaderboards/highed_scores/scores", """{"score":400,"replay":{}}""", Pending, Status: 202),
        new("GET", "/v1/leaderboards/highed_scores/top", null, $$"""{"leaderboard":"highed_scores","total":1000000,"me":null,"rows":[{{Row}}],"pending":null}"""),
        new("GET", "/v1/leaderboards/highed_scores/around-me", null, $$"""{"leaderboard":"highed_scores","total":1000000,"me":{{Row}},"rows":[{{Row}}],"pending":null}"""),
        new("POST", "/v1/achievements/{id}", """{"percent":100.0}""", """{"id":"no_scope","unlocked_at":"2026-06-01T12:00:00.000Z","newly_unlocked":true,"pending":false}"""),
        new("POST", "/v1/achievements/{id}", """{"percent":100.0}""", """{"id":"no_scope","unlocked_at":null,"newly_unlocked":false,"pending":true}""", Status: 202),
        new("GET", "/v1/achievements", null,
            """{"achievements":[{"id":"snipars","unlocked":true,"unlocked_at":"2026-06-01T12:00:00.000Z"},{"id":"no_scope","unlocked":false,"unlocked_at":null}]}"""),
        new("POST", "/v1/daily/{day}/scores", """{"replay":{}}""", """{"day":"2026-06-01","score":123,"rank":4,"stored":true,"achieved_at":"2026-06-01T12:00:00.000Z"}"""),
        new("POST", "/v1/daily/{day}/scores", """{"replay":{}}""", Pending.Replace("highed_scores", "daily:2026-06-01", StringComparison.Ordinal), Status: 202),
        new("GET", "/v1/daily/{day}/top", null, $$"""{"day":"2026-06-01","me":{{Row}},"rows":[{{Row}}],"pending":null}"""),
    ];

    /// <summary>
    /// An empty Request differs from null: the impression, click and reward posts must carry no
    /// body at all, while the body of a null entry is not looked at.
    /// </summary>
    private static readonly Documented[] s_ads =
    [
        new("POST", "/v1/ads/fill", """{"app_key":"84245e22967f8410a9429ece52e8632f51a3b072df01a932","kind":"interstitial"}""",
            """{"ad_id":"a","kind":"video","package_id":"com.kwixstudio.nyanrunner","name":"Nyan Runner","pitch":"Ride the rainbow until your ears bleed.","icon_url":"http://127.0.0.1:5080/assets/icons/com.kwixstudio.nyanrunner.png","store_url":"http://127.0.0.1:5080/store/com.kwixstudio.nyanrunner","duration_seconds":5}"""),
        new("POST", "/v1/ads/{ad_id}/impression", "", """{"counted":true}"""),
        new("POST", "/v1/ads/{ad_id}/click", "", """{"counted":true}"""),
        new("POST", "/v1/ads/{ad_id}/reward", "", """{"amount":25,"currency":"buks"}"""),
        new("GET", "/v1/ads/counts", null,
            """{"counts":[{"app":"kwixbird","kind":"banner","package_id":"com.kwixstudio.dogedash","served":12,"impressions":9,"clicks":1,"rewards":0}]}"""),
    ];

    /// <summary>
    /// Plays one session that touches each endpoint of s_game, in an order where later steps rely
    /// on what earlier ones left on the server, and compares the traffic once the game is closed.
    /// </summary>
    [Fact]
    public void The_games_exchanges_with_its_server_take_the_documented_form_at_both_ends()
    {
        // One instant serves the recorded daily run, the game's clock and the day asked for in the
        // counts, so the three agree on the day even if midnight passes during the test.
        DateTime now = DateTime.UtcNow;
        string data = Directory.CreateTempSubdirectory("kwixbird-wire-").FullName;
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using var proxy = new RecordingProxy(server.Url);
        // The daily run is put in the data folder before the game starts, so the launch finds a
        // run waiting to be sent. The wait after sign-in takes the file's disappearance as the
        // sign that it went out.
        string pending = Path.Combine(data, DailyChallenge.PendingFileName);
        RunRecordingFile.Write(pending, AutopilotRecording.DailyRun(now, letGoAfter: 300));
        ProgramState.Reset();
        using (var game = new GameFixture(utc: now, options: OnlineGame.Options(proxy.Url), dataDir: data))
        {
            GameServicesWindows windows = OnlineGame.Windows;
            game.Step();
            game.AnswerPrompt(signIn: true);
            game.StepUntil(() => GameServices.IsSignedIn && !File.Exists(pending) && NotificationManager.Registered && OnlineStats.BannerShown);

            // The next score post gets a 401, which makes the game use the refresh endpoint that
            // s_game lists. The 401 itself passes the comparison: its path is documented, and its
            // status is neither 200 nor 202, so its body is not compared.
            proxy.LapseTokenOnce("/v1/leaderboards/highed_scores/scores");
            game.EndRunWith(400);
            game.StepUntil(() => OnlineStats.ScorePosts == 1);
            // Two runs are posted because the table wants two kinds of answer on the score path.
            // The server settles the 400 before the run of 5 is made, so the second post meets a
            // board that already holds a better score.
            server.Settle();
            Buttons.Instance!.Restart();
            game.Step(2);
            game.EndRunWith(5);
            game.StepUntil(() => OnlineStats.ScorePosts == 2);
            // Set from the report's callback, so the wait below ends only when the achievement was
            // reported as successful; a failure leaves it false.
            bool unlocked = false;
            GameServices.ReportAchievement(SocialManager.Achievements.Snipars, Progress.Complete, (ok, _) => unlocked = ok);
            game.StepUntil(() => unlocked);
            // Fetched again because the restart came after the first fetch.
            windows = OnlineGame.Windows;

            GameServices.ShowLeaderboard(SocialManager.leaderboardID);
            game.StepUntil(() => windows.Leaderboard.IsOpen);
            Assert.Contains(windows.Leaderboard.Rows, row => row.Value.Contains(GameServices.DisplayName!, StringComparison.Ordinal));
            game.Host.Click(GameObject.Find($"LeaderboardView/Frame/{DailyInterface.BoardTabName}")!.GetComponent<RectTransform>()!);
            game.StepUntil(() => windows.Leaderboard.Title.Value == DailyBoardTab.DailyTitle);
            // A board the game could not read would show the BadAnswer text in a row, so this
            // checks the game's end of the exchange, which the recorded bytes alone cannot show.
            Assert.DoesNotContain(GameServicesErrors.BadAnswer, windows.Leaderboard.Rows.Select(row => row.Value));
            windows.Leaderboard.Close();

            GameServices.ShowAchievements();
            game.StepUntil(() => windows.AchievementsView.IsOpen);

            // The events must reach the server before the operator's counts are read, or the
            // counts could be empty and the assertion below would fail.
            SendAnalytics(proxy);
            string day = DailyChallenge.DayText(DailyChallenge.DayOf(now));
            EventCounts counts = OperatorReads(proxy, Routes.AnalyticsCountsOf(day), ProtocolJson.Default.EventCounts);
            Assert.NotEmpty(counts.Counts);
        }
        Directory.Delete(data, recursive: true);

        // Compared after the game is disposed, so requests it makes until then are in the queue
        // too.
        AssertDocumented(s_game, proxy.Exchanges);
    }

    /// <summary>
    /// Takes one interstitial through showing, click and close and one rewarded video to its
    /// payout, so that fill, impression, click, reward and counts all appear in the recording.
    /// </summary>
    [Fact]
    public void The_ad_networks_exchanges_take_the_documented_form_at_both_ends()
    {
        // The video is cut to one second, which is why 1.5 seconds of play below are enough to
        // finish it. The operator key has to be the one OperatorReads sends.
        using var ads = new AdGame("AdVideoSeconds=1", "OperatorKey=" + OnlineServer.OperatorKey);
        using var proxy = new RecordingProxy(ads.ServerUrl);
        // The address is static and read through a function, so it is pointed at the proxy before
        // the game ends a run and asks for an ad; a request sent earlier would miss the recording.
        AdNetwork.ServerAddress = () => proxy.Url;

        ads.Game.Controller.EndGame();
        ads.Seconds(1.5);
        Assert.True(ads.Display.Interstitial.IsShowing);
        ads.Click(ads.Display.Interstitial.Get);
        ads.Click(ads.Display.Interstitial.Close);
        AdManager.Instance!.RewardAds();
        ads.Seconds(1.5);
        Assert.True(ads.Display.Video.Finished);
        ads.Click(ads.Display.Video.Close);
        ads.Frames(3);
        // The 25 matches the amount in the documented reward answer, so the reward was not only
        // answered but also credited to the player.
        Assert.Equal(25, ads.Funds);
        AdCounts counts = OperatorReads(proxy, Routes.AdCounts, ProtocolJson.Default.AdCounts);
        Assert.Contains(counts.Counts, c => c.Rewards == 1);

        AssertDocumented(s_ads, proxy.Exchanges);
    }

    /// <summary>Sends what the game's analytics hold, with one event of the shop's, and sends nothing after.</summary>
    private static void SendAnalytics(RecordingProxy proxy)
    {
        // Adds a Shop event with a string value, the form shown in the documented events request,
        // so the flush has at least this one to send.
        AnalyticsAggregator.Instance.CustomEvent("Shop", new Dictionary<string, object>(StringComparer.Ordinal) { ["item"] = "hat_cowboy" });
        AnalyticsPipeline.Current.SetServer(new Uri(proxy.Url));
        AnalyticsPipeline.Current.FlushAsync().Wait();
        // Taking the server away again keeps later events out of the recording, and the Wait
        // before it makes sure the batch has been sent first.
        AnalyticsPipeline.Current.SetServer(null);
    }

    /// <summary>An operator's view, which no part of the game asks for, read into its record (with the operator key).</summary>
    private static T OperatorReads<T>(RecordingProxy proxy, string path, JsonTypeInfo<T> type)
        where T : class
    {
        // The proxy's address ends in a slash, so the route is made relative before the two are
        // joined.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(proxy.Url + Routes.Relative(path)));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", OnlineServer.OperatorKey);
        using HttpResponseMessage answer = OnlineServer.Http.Send(request);
        // Throws on a status outside 200 to 299, so an operator key that is refused shows up here
        // and not as an unreadable body.
        answer.EnsureSuccessStatusCode();
        return Bodies.Read(answer.Content.ReadAsStringAsync().Result, type);
    }

    /// <summary>Each documented answer of each endpoint was given in its documented form, and nothing undocumented was used.</summary>
    private static void AssertDocumented(Documented[] documented, IEnumerable<Exchange> exchanges)
    {
        // Icon downloads are left out because they are images, for which the proxy records an
        // empty answer that Parse could not read.
        List<Exchange> json = [.. exchanges.Where(e => !e.Path.StartsWith("/assets/icons/", StringComparison.Ordinal))];
        foreach (Exchange e in json)
        {
            // The status is ignored in this pass, so that a documented path answered 401 still
            // counts as documented.
            Assert.True(documented.Any(d => Matches(d, e)), $"{e.Method} {e.Path} is not a documented endpoint");
        }
        foreach (Documented d in documented)
        {
            // The status counts here, which separates the 200 entry of a path from its 202 entry;
            // an exchange is compared only with entries of its own status.
            List<Exchange> used = [.. json.Where(e => Matches(d, e) && e.Status == d.Status)];
            Assert.True(used.Count > 0, $"{d.Method} {d.Path} was not answered {d.Status}");
            foreach (Exchange e in used)
            {
                string where = $"{d.Method} {d.Path}";
                if (d.Form is { } fields)
                {
                    // Only the field names and their order are compared: a body of
                    // platform=a&game=b yields platform, game. Fields with other names, or one too
                    // many, fail.
                    Assert.Equal(fields, e.Request.Split('&').Select(pair => Uri.UnescapeDataString(pair.Split('=')[0])));
                }
                else if (d.Request is "")
                {
                    Assert.Equal(string.Empty, e.Request);
                }
                else if (d.Request is { } request)
                {
                    SameShape(Parse(request), Parse(e.Request), where + " request", answer: false);
                }
                SameShape(Parse(d.Answer), Parse(e.Answer), where + " answer", answer: true);
            }
        }
    }

    /// <summary>
    /// Regex.Escape writes {id} as \{id}, and the inner Replace turns that into [^/]+. So
    /// /v1/achievements/{id} becomes ^/v1/achievements/[^/]+$, which accepts
    /// /v1/achievements/no_scope but not /v1/achievements, whose own entry is separate.
    /// </summary>
    private static bool Matches(Documented d, Exchange e) =>
        d.Method == e.Method && Regex.IsMatch(e.Path, "^" + Regex.Replace(Regex.Escape(d.Path), @"\\\{[a-z_]+}", "[^/]+") + "$");

    private static JsonElement Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        // The clone outlives the document, which is disposed on return and would take its elements
        // with it.
        return document.RootElement.Clone();
    }

    /// <summary>
    /// The same members in the same order, the same kinds of value, the same formats of time and day (in answers);
    /// a documented null or empty object stands for any value, an array's documented element for each element.
    /// </summary>
    private static void SameShape(JsonElement documented, JsonElement actual, string where, bool answer)
    {
        // A null on either side ends the comparison, so a real null passes where the table has a
        // value. That lets "me" be null in one sample and a row in another, but the member itself
        // must still be present.
        if (documented.ValueKind == JsonValueKind.Null || actual.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        Assert.True(Kind(documented) == Kind(actual), $"{where}: {actual.ValueKind} where the documentation has {documented.ValueKind}");
        switch (documented.ValueKind)
        {
            // An empty documented object matches no case, so for "replay":{} only the kind is
            // compared. Otherwise the name lists must be equal in order: score, replay does not
            // match replay, score.
            case JsonValueKind.Object when documented.EnumerateObject().Any():
                Assert.Equal([.. documented.EnumerateObject().Select(p => p.Name)], [.. actual.EnumerateObject().Select(p => p.Name)]);
                foreach (JsonProperty member in documented.EnumerateObject())
                {
                    SameShape(member.Value, actual.GetProperty(member.Name), $"{where}.{member.Name}", answer);
                }
                break;
            // Only the first documented element is used, so it has to show the full form. An empty
            // real array passes without touching it, but a documented array must not be empty, or
            // the index would throw once the real one has items.
            case JsonValueKind.Array:
                foreach (JsonElement item in actual.EnumerateArray())
                {
                    SameShape(documented[0], item, $"{where}[]", answer);
                }
                break;
            case JsonValueKind.String when answer:
                foreach (Regex format in (Regex[])[Time(), DayFormat()])
                {
                    // A format binds only where the documented text has it:
                    // 2026-06-01T12:00:00.000Z demands three decimals and a Z from the real value,
                    // while a name such as Nyan Runner fits neither format and accepts any text.
                    Assert.True(!format.IsMatch(documented.GetString()!) || format.IsMatch(actual.GetString()!), $"{where}: {actual.GetString()} is not in the form {documented.GetString()}");
                }
                break;
        }
    }

    /// <summary>
    /// JSON has separate kinds for true and false; folding them lets a documented "improved":false
    /// match a real true.
    /// </summary>
    private static JsonValueKind Kind(JsonElement e) => e.ValueKind == JsonValueKind.False ? JsonValueKind.True : e.ValueKind;

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$")]
    private static partial Regex Time();

    /// <summary>
    /// Anchored at both ends, so a full timestamp is not taken for a day.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d$")]
    private static partial Regex DayFormat();
}
