/*
 * Drives the real play scene against the embedded server or a scripted one and checks what the
 * cross-promotion banner shows, logs and opens. A test starts its server first, because the launch
 * needs its address, then launches the game, steps it until the banner's requests are answered and
 * reads the result from the scene's BannerProxy. Disposal runs in reverse order, so the server is
 * still up while the game closes. Counters such as OnlineStats are static, so each game starts
 * through OnlineGame.Launch, which resets the program's state before building the fixture.
 */
using System.Numerics;
using System.Text.Json;
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Online;

/// <summary>The cross-promotion banner against the real server and against servers that fail.</summary>
public sealed class BannerTests
{
    private const string Feed = "/assets/banner.php";

    /// <summary>
    /// Looked up in the scene at each read, so it works only after a launch; a missing object fails
    /// the test with a null reference.
    /// </summary>
    private static BannerProxy Proxy => GameObject.Find("BannerProxy")!.GetComponent<BannerProxy>()!;

    /// <summary>The "Banner" events in the analytics journal: the game named, and whether the engine's own service sent it.</summary>
    private static List<(string Game, bool Engine)> BannerEvents(GameFixture game)
    {
        // The events are read back from disk, so the pipeline is flushed first, with the wait
        // capped at ten seconds.
        AnalyticsPipeline.Current.FlushAsync().Wait(TimeSpan.FromSeconds(10));
        // Every line of the journal is a JSON document of its own. The result keeps the journal's
        // order and repeats, so comparing it with a one-element list also rules out a second
        // banner event.
        return [.. File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("name").GetString() == BannerProxy.TAG_BANNER)
            .Select(e => (e.GetProperty("value").GetString()!, e.GetProperty("engine").GetBoolean()))];
    }

    /// <summary>Steps until the banner's sequences have had their answers.</summary>
    private static void Settle(GameFixture game) => game.Step(4);

    [Fact]
    public void The_real_server_promotes_another_game_with_its_icon_and_an_upper_case_name_and_a_tap_opens_its_store_page()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        Settle(game);

        BannerProxy proxy = Proxy;
        Assert.True(proxy.Banner.ActiveSelf);
        Assert.StartsWith("com.kwixstudio.", proxy.Promoted.PackageId, StringComparison.Ordinal);
        // The running game must not be offered to its own player.
        Assert.NotEqual("Kwix Bird", proxy.Promoted.Name);
        Assert.Equal(proxy.Promoted.Name.ToUpperInvariant(), proxy.Name.Value);
        Assert.Equal((64, 64), (proxy.Icon.Texture!.Width, proxy.Icon.Texture.Height));
        Assert.True(OnlineStats.BannerShown);

        // AnswerPrompt asserts that the prompt is open, so it can come only after the scene has
        // run some frames.
        game.AnswerPrompt(signIn: false);
        game.Click(proxy.Banner.GetComponent<Button>()!);
        Assert.True(GameApp.IsAt(GameMoment.Banner));
        // The server's address already ends in a slash, so "store/" follows it directly.
        Assert.True(game.Runtime.Log.Contains(LogLevel.Info, $"Store page: {server.Url}store/{proxy.Promoted.PackageId}"));
        // The false says that this event did not come from the engine's own service; the fixed
        // links, tested below, are journalled with true.
        Assert.Equal([(proxy.Promoted.Name, false)], BannerEvents(game));
        Assert.Empty(game.Runtime.Errors);
    }

    [Fact]
    public void Every_game_promoted_out_of_the_box_shows_its_whole_name_on_the_banner()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        Settle(game);
        // The names come from the server's own seed list, so a game added there is checked here
        // without a change to the test.
        foreach (string name in KwixBird.Server.Catalogue.PromotedGames.Seed.Select(g => g.Name.ToUpperInvariant()))
        {
            // Writes the label directly, past the feed, then runs a frame so that anything that
            // would alter the text has had its chance.
            Proxy.Name.Value = name;
            game.Step();
            Assert.Equal(name, Proxy.Name.Value);
        }
    }

    [Fact]
    public void A_press_on_the_banner_is_left_out_of_the_run_and_no_playback_opens_a_store_page_for_the_watcher()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        Settle(game);
        game.AnswerPrompt(signIn: false);
        // The recorder sits on an object named after its class, hence the nameof.
        RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
        game.Step(20);
        game.Click(Proxy.Banner.GetComponent<Button>()!);
        // Read straight after the click, this is the frame of the banner's release, and the frame
        // numbers below are counted from it.
        int released = recorder.Frame;
        int StorePagesOpened() => game.Runtime.Log.Recent.Count(l => l.Text.StartsWith("Store page: ", StringComparison.Ordinal));
        Assert.Equal(1, StorePagesOpened());
        // This tap is the run's only input, so the bird is left to itself and the run must finish
        // within 900 frames.
        game.Tap();
        game.Host.StepUntil(() => recorder.Finished is not null, 900);
        RunRecording run = recorder.Finished!;
        // If the banner's press had been recorded it would be the first input, at or before the
        // release frame; the first one must be the tap, one frame later.
        Assert.Equal(released + 1, run.Inputs[0].Frame);
        Assert.True(run.Inputs[0].Inputs.HasFlag(FrameInputs.PointerDown));

        // A recording that kept the banner's press (as recordings once did) presses it again in its playback.
        Vector2 banner = UiSystem.ScreenCentre(Proxy.Banner.GetComponent<RectTransform>()!) / new Vector2(game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        // Puts the press and release back in front of the real inputs, in frame order. With a
        // release at frame 25, the press is at 24, the release at 25 and the tap at 26. The
        // position is a fraction of the screen, which is why the banner's centre was divided by
        // the screen's size.
        RunRecording keptPress = run with
        {
            Inputs = [new(released - 1, FrameInputs.PointerDown | FrameInputs.PointerHeld, banner.X, banner.Y), new(released, FrameInputs.PointerUp, banner.X, banner.Y), .. run.Inputs],
        };
        foreach (RunRecording recording in new[] { run, keptPress })
        {
            Replays.Watch(recording);
            game.Step();
            ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
            // A playback should last about as long as its run, so it gets the run's end frame plus
            // 60 to reach an outcome.
            game.Host.StepUntil(() => player.Outcome is not null, run.EndFrame + 60);
            Assert.True(player.Outcome!.Matches, player.Outcome.ToString());
        }
        // The count still stands at the one live click, so neither playback added a store page.
        Assert.Equal(1, StorePagesOpened());
    }

    [Fact]
    public void A_mixed_case_name_is_shown_in_upper_case_and_the_form_sends_platform_and_an_empty_game_field()
    {
        using var scripted = new ScriptedServer();
        scripted.Answers(Feed, 200, $$"""{"name":"Nyan Runner","icon_url":"{{scripted.Url}}icon.png","package_id":"com.kwixstudio.nyanrunner"}""");
        // The 3 by 2 size makes the picture recognisable: a width of 3 below shows that this very
        // file was fetched and decoded.
        scripted.Answers("/icon.png", () => new ScriptedServer.Answer(200, string.Empty, "image/png", Bytes: PngEncoder.Encode(new Texture2D(3, 2))));
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        // Has to be set before Settle steps the scene, since the request takes the name from here.
        // An empty name must still send the field, as "game=".
        Proxy.ThisGameName = string.Empty;
        Settle(game);

        Assert.Equal("NYAN RUNNER", Proxy.Name.Value);
        Assert.Equal("Nyan Runner", Proxy.Promoted.Name);
        Assert.Equal(3, Proxy.Icon.Texture!.Width);
        // The one-element list also shows that the feed was asked just once.
        Assert.Equal(["platform=Android&game="], scripted.BodiesSentTo(Feed));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the status, the body and whether an error line
    /// is expected. The first two rows must stay silent and the other five must log once. The 500
    /// row carries a body with all three members, so only its status can be what hides the banner.
    /// </summary>
    public static TheoryData<string, int, string, bool> Faults => new()
    {
        { "an empty body", 200, "", false },
        { "an error status", 500, """{"name":"x","icon_url":"x","package_id":"x"}""", false },
        { "not JSON", 200, "<html>", true },
        { "a list, not an object", 200, """[{"name":"x"}]""", true },
        { "a text, not an object", 200, "\"hello\"", true },
        { "no package_id", 200, """{"name":"Doge Dash","icon_url":"http://127.0.0.1:1/i.png"}""", true },
        { "a null icon_url", 200, """{"name":"Doge Dash","icon_url":null,"package_id":"p"}""", true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_answer_hides_the_banner_with_at_most_one_log_line_and_never_an_exception(string fault, int status, string body, bool logged)
    {
        using var scripted = new ScriptedServer();
        scripted.Answers(Feed, status, body);
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        Settle(game);

        Assert.False(Proxy.Banner.ActiveSelf, fault);
        Assert.False(OnlineStats.BannerShown, fault);
        // Only error lines containing lower-case "banner" count, and the number must match
        // exactly: a silent row fails on one line, a logged row on none or two.
        Assert.Equal(logged ? 1 : 0, game.Runtime.Log.Recent.Count(l => l is { Level: LogLevel.Error } && l.Text.Contains("banner", StringComparison.Ordinal)));
        // Holds for the rows that log an error line too, so a logged fault must not also be
        // recorded in Errors.
        Assert.Empty(game.Runtime.Errors);
    }

    [Fact]
    public void Members_read_before_the_fault_stay_stored()
    {
        using var scripted = new ScriptedServer();
        scripted.Answers(Feed, 200, """{"name":"Doge Dash","icon_url":"http://127.0.0.1:1/i.png"}""");
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        Settle(game);

        // The answer lacks package_id. The name and icon address that were present are kept, while
        // the package stays an empty string, although the banner is hidden for the same answer.
        Assert.Equal(("Doge Dash", "http://127.0.0.1:1/i.png", string.Empty), (Proxy.Promoted.Name, Proxy.Promoted.IconUrl, Proxy.Promoted.PackageId));
    }

    /// <summary>
    /// The first two cases reach the server and get an error status or bytes that are no picture.
    /// The last two give an address that is not on the server, so their status and body play no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(404, "not found", "icon.png")]
    [InlineData(200, "not a picture", "icon.png")]
    [InlineData(200, "", "file:///etc/passwd")]
    [InlineData(200, "", "not an address")]
    public void An_icon_that_does_not_arrive_leaves_the_banner_shown_with_the_name_only(int status, string body, string icon)
    {
        using var scripted = new ScriptedServer();
        // The server's address is known only at run time and cannot stand in an attribute, so
        // "icon.png" marks the cases that need it put in front.
        string iconUrl = icon == "icon.png" ? scripted.Url + icon : icon;
        scripted.Answers(Feed, 200, $$"""{"name":"Froggy Hop","icon_url":"{{iconUrl}}","package_id":"com.kwixstudio.froggyhop"}""");
        scripted.Answers("/icon.png", status, body);
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        Settle(game);

        Assert.True(Proxy.Banner.ActiveSelf);
        Assert.Equal("FROGGY HOP", Proxy.Name.Value);
        Assert.Null(Proxy.Icon.Texture);
    }

    [Fact]
    public void A_server_that_is_down_or_too_slow_hides_the_banner_and_the_game_plays_on()
    {
        using var slow = new ScriptedServer();
        // Three seconds is far beyond the 400 ms limit set below, so this server counts as too
        // slow without the test waiting for its answer.
        slow.Answers(Feed, () => new ScriptedServer.Answer(200, """{"name":"a","icon_url":"b","package_id":"c"}""", Delay: TimeSpan.FromSeconds(3)));
        foreach (string url in (string[])[ScriptedServer.DownUrl, slow.Url])
        {
            using GameFixture game = OnlineGame.Launch(url);
            // Set before the first frames, so that the banner's request runs under the short
            // limit.
            game.Runtime.Web.TimeLimit = TimeSpan.FromMilliseconds(400);
            Settle(game);
            game.AnswerPrompt(signIn: false);
            Assert.False(Proxy.Banner.ActiveSelf, url);
            game.StartRun(holdBird: false);
            game.Step(30);
            // Having left the ready moment after 30 frames shows that the run started despite the
            // failed requests.
            Assert.False(GameApp.IsAt(GameMoment.Ready));
            Assert.Empty(game.Runtime.Errors);
        }
    }

    [Fact]
    public void Each_fixed_link_opens_its_own_store_page()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        Banner links = GameObject.Find("Banner")!.GetComponent<Banner>()!;
        game.Step();
        game.AnswerPrompt(signIn: false);
        // The links are clicked only after a run has ended, two seconds have passed and ShowSecret
        // has run.
        game.EndRunWith(0);
        game.Seconds(2);
        Buttons.Instance!.ShowSecret();
        game.Step();

        Assert.Equal(3, links.GameLinks.Length);
        // The middle of the three links is used, so a handler wired to a neighbour would open the
        // wrong page.
        game.Click(links.GameLinks[1].eventTrigger);
        Assert.True(game.Runtime.Log.Contains(LogLevel.Info, $"Store page: {server.Url}store/{links.GameLinks[1].AndroidPackage}"));
        Assert.False(game.Runtime.Log.Contains(LogLevel.Info, links.GameLinks[0].AndroidPackage));
        Assert.Equal([(links.GameLinks[1].Name, true)], BannerEvents(game));
    }
}
