/*
 * Runs web requests from a coroutine inside a stepped test world, against a loopback server, and
 * calls the JSON reader directly. Fetch builds the world with a Fetcher in it, points the web
 * client at the given address, hands the fetcher its request factory and steps three frames. The
 * fetcher starts the request, waits on it and notes the frame in which it resumed; the tests then
 * read the request it kept. The factory has to be set before the first step, because Start calls
 * it.
 */
using System.Collections;
using KwixBird.Platform.Tests.Support;
using KwixBird.Tests.Shared;

namespace KwixBird.Platform.Tests;

/// <summary>The engine's web requests against a real loopback server, and the JSON and PNG readers.</summary>
public sealed class WebTests
{
    private sealed class Fetcher : Component
    {
        public WebRequest? Request;
        /// <summary>
        /// Stays -1 while the coroutine has not got past its wait, so a request that never
        /// completes can't pass for one that resumed in frame 0.
        /// </summary>
        public long ResumedInFrame = -1;
        /// <summary>
        /// Set after the component is added but before the world steps. Start runs during a step
        /// and calls it through Fetch, so a step taken earlier would hit the null.
        /// </summary>
        public Func<WebRequest> Begin = null!;

        protected internal override void Start() => StartCoroutine(Fetch());

        private IEnumerator Fetch()
        {
            Request = Begin();
            // Yielding the request suspends the coroutine until the engine sees it as done, so the
            // next line records the frame of the resumption, not of the send.
            yield return Request;
            ResumedInFrame = Time.frameCount;
        }
    }

    private static (TestWorld World, Fetcher Fetcher) Fetch(string? server, Func<WebRequest> start, TimeSpan? limit = null)
    {
        Fetcher fetcher = null!;
        TestWorld world = TestWorld.Start(() => fetcher = new GameObject("Fetcher").AddComponent<Fetcher>());
        world.Runtime.Web.ServerAddress = () => server;
        world.Runtime.Web.TimeLimit = limit ?? TimeSpan.FromSeconds(10);
        fetcher.Begin = start;
        // The tests read the outcome straight after this, so the three steps have to cover the
        // start, the completion and the resumption of the coroutine.
        world.Host.Step(3);
        return (world, fetcher);
    }

    [Fact]
    public void A_form_post_goes_to_the_server_path_encoded_and_completes_on_the_main_thread_in_the_next_frame()
    {
        using var server = new FakeServer();
        server.Answers("/assets/form", 200, "{\"ok\":true}");
        (TestWorld world, Fetcher fetcher) = Fetch(server.Url, () => WebRequest.Post("/assets/form", [new("a b", "c&d=é"), new("game", "")]));
        using (world)
        {
            WebRequest request = fetcher.Request!;
            Assert.True(request.IsDone);
            Assert.Equal((200, string.Empty, "{\"ok\":true}"), (request.Status, request.Error, request.Text));
            // Form encoding turns the space into +, & into %26, = into %3D and é into its two
            // UTF-8 bytes, %C3%A9. A field with an empty value still sends its name and the equals
            // sign.
            Assert.Equal(["a+b=c%26d%3D%C3%A9&game="], server.BodiesSentTo("/assets/form"));
            Assert.Equal(2L, fetcher.ResumedInFrame);
        }
    }

    /// <summary>
    /// The fault text is more than a label: the row whose text contains "picture" is fetched as a
    /// texture, the others as text. The long body is one byte over the limit, since each x takes
    /// one byte.
    /// </summary>
    public static TheoryData<string, int, string, string> Failures => new()
    {
        { "an error status", 503, "busy", "HTTP 503" },
        { "a text over 1 MB", 200, new string('x', WebClient.TextLimitBytes + 1), "larger than" },
        { "a picture that is not a PNG", 200, "GIF89a", "Not a PNG" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_says_why_in_its_error_text(string fault, int status, string body, string error)
    {
        using var server = new FakeServer();
        server.Answers("/x", status, body);
        (TestWorld world, Fetcher fetcher) = Fetch(server.Url, () => fault.Contains("picture", StringComparison.Ordinal) ? WebRequest.GetTexture("/x") : WebRequest.GetText("/x"));
        using (world)
        {
            Assert.Contains(error, fetcher.Request!.Error, StringComparison.Ordinal);
            Assert.Null(fetcher.Request.Texture);
        }
    }

    [Fact]
    public void A_slow_answer_fails_at_the_time_limit_and_a_server_that_is_down_fails_to_connect()
    {
        using var server = new FakeServer();
        // The server answers after 3 seconds and the client gives up after 300 milliseconds, so
        // the limit ends the request well before the answer could.
        server.Answers("/slow", () => new FakeServer.Answer(200, "late", Delay: TimeSpan.FromSeconds(3)));
        (TestWorld slow, Fetcher late) = Fetch(server.Url, () => WebRequest.GetText("/slow"), TimeSpan.FromMilliseconds(300));
        using (slow)
        {
            Assert.StartsWith("No answer within", late.Request!.Error, StringComparison.Ordinal);
        }
        (TestWorld down, Fetcher refused) = Fetch(FakeServer.DownUrl, () => WebRequest.GetText("/x"));
        using (down)
        {
            Assert.StartsWith("Cannot connect", refused.Request!.Error, StringComparison.Ordinal);
            // No HTTP answer arrived, so there is no status to report and it stays 0; only the
            // error text tells what happened.
            Assert.Equal(0, refused.Request.Status);
        }
    }

    [Theory]
    [InlineData(WebClient.Offline)]
    [InlineData(null)]
    public void Without_a_server_every_request_fails_at_once(string? address)
    {
        Fetcher fetcher = null!;
        using TestWorld world = TestWorld.Start(() => fetcher = new GameObject("F").AddComponent<Fetcher>());
        // The null row leaves the client's own default address function in place, which is why
        // this test sets up its world itself instead of through Fetch.
        if (address is not null)
        {
            world.Runtime.Web.ServerAddress = () => address;
        }
        fetcher.Begin = () => WebRequest.Post("/assets/banner.php", []);
        // A single step is enough here: the request has to be done, with its error set, in the
        // same step that starts it.
        world.Host.Step();
        Assert.True(fetcher.Request!.IsDone);
        Assert.Equal(WebClient.NoServerError, fetcher.Request.Error);
    }

    [Fact]
    public void A_downloaded_png_becomes_a_texture_with_its_pixels()
    {
        var picture = new Texture2D(3, 2);
        // The two painted pixels sit in opposite corners of a picture that is not square and
        // differ in each channel, alpha included. A flipped, turned or channel-swapped decoding
        // would therefore change the pixel array.
        picture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        picture.SetPixel(2, 1, new Color32(10, 20, 30, 40));
        using var server = new FakeServer();
        server.Answers("/icon.png", () => new FakeServer.Answer(200, string.Empty, "image/png", Bytes: PngEncoder.Encode(picture)));
        (TestWorld world, Fetcher fetcher) = Fetch(server.Url, () => WebRequest.GetTexture($"{server.Url}icon.png"));
        using (world)
        {
            Texture2D texture = fetcher.Request!.Texture!;
            Assert.Equal(picture.Pixels, texture.Pixels);
        }
    }

    /// <summary>
    /// The first three texts are valid JSON whose root is not an object; the last two are cut off
    /// or empty. All end in the same exception type, so a caller has one failure to handle.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"a\":")]
    [InlineData("")]
    public void The_json_reader_takes_only_an_object(string text) => Assert.Throws<FormatException>(() => JsonReader.ParseObject(text));

    [Fact]
    public void The_json_reader_maps_members_to_texts_whole_numbers_fractions_flags_nulls_lists_and_maps()
    {
        // The whole number is odd and far above 2^53, so a reader that went through a double would
        // round it and fail the comparison below.
        Dictionary<string, object?> map = JsonReader.ParseObject("""{"s":"x","n":1270067245523943351,"f":1.5,"t":true,"z":null,"l":[1,"a"],"o":{"k":"v"}}""");
        Assert.Equal("x", map["s"]);
        Assert.Equal(1270067245523943351L, map["n"]);
        Assert.Equal(1.5, map["f"]);
        Assert.Equal(true, map["t"]);
        Assert.Null(map["z"]);
        // Whole numbers come out as long inside lists too; a boxed int 1 would not equal 1L here.
        Assert.Equal([1L, "a"], (List<object?>)map["l"]!);
        Assert.Equal("v", ((Dictionary<string, object?>)map["o"]!)["k"]);
    }
}
