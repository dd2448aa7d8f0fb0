/*
 * Carries commands and events over one WebSocket shared by all tabs. SendAsync numbers a command
 * and waits for its entry in _answers, while ReadAsync, the sole receiver, completes that entry
 * for a message with an id and adds other messages to _events. EventAsync searches that list from
 * a mark, so the mark must be taken before the command that causes the event. StartAsync launches
 * the browser and connects, OpenAsync makes a tab, and BrowserTab sends its commands through the
 * same SendAsync with its session id.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KwixBird.Server.Tests;

/// <summary>
/// A real headless Chromium driven over its DevTools protocol: pages opened at a given viewport, measured with
/// expressions run in them, photographed, and their downloads saved to a folder. Chromium is found as
/// KWIXBIRD_CHROMIUM or on the PATH; where it is absent the browser tests are skipped, except in CI (CI or
/// KWIXBIRD_REQUIRE_CHROMIUM set), where they fail.
/// </summary>
internal sealed class HeadlessChromium : IAsyncDisposable
{
    /// <summary>
    /// The longest wait for the DevTools address, for the connection, for an answer and for an
    /// event, each counted by itself.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket;
    private readonly Task _reading;
    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, so concurrent callers take turns
    /// here.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>
    /// Commands still waiting for their answer, by id. Callers and the reader both touch it, so it
    /// is used under its own lock.
    /// </summary>
    private readonly Dictionary<int, TaskCompletionSource<JsonElement>> _answers = [];
    /// <summary>
    /// Entries are added and not removed, so an index taken as a mark stays valid. Used under its
    /// own lock.
    /// </summary>
    private readonly List<JsonElement> _events = [];
    /// <summary>
    /// Just a wake-up for EventAsync; whether an event has come is decided by searching _events.
    /// </summary>
    private readonly SemaphoreSlim _eventArrived = new(0);
    private int _nextId;

    private HeadlessChromium(Process process, string profile, ClientWebSocket socket)
    {
        _process = process;
        _profile = profile;
        _socket = socket;
        // Started last, because the reader uses _socket. The socket must already be open, or the
        // reading loop would end at once.
        _reading = Task.Run(ReadAsync);
    }

    /// <summary>
    /// A path given in the variable wins and is not checked for existence. Otherwise the first of
    /// the three names found on the PATH is taken, and null means none was.
    /// </summary>
    public static string? Program =>
        Environment.GetEnvironmentVariable("KWIXBIRD_CHROMIUM") is { Length: > 0 } given ? given
        : new[] { "chromium", "chromium-browser", "google-chrome" }.Select(OnPath).FirstOrDefault(p => p is not null);

    private static bool Required =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } || Environment.GetEnvironmentVariable("KWIXBIRD_REQUIRE_CHROMIUM") is { Length: > 0 };

    public static async Task<HeadlessChromium> StartAsync()
    {
        string? program = Program;
        if (program is null)
        {
            // The assertion comes before the skip, so that a missing browser fails the test where
            // it is required.
            Assert.False(Required, "Chromium is required here (CI or KWIXBIRD_REQUIRE_CHROMIUM) but neither KWIXBIRD_CHROMIUM nor chromium on the PATH names it");
            Skip.If(true, "no Chromium: install Debian's chromium package or name one in KWIXBIRD_CHROMIUM");
        }
        // A new profile per browser also means that the port file found in it was written by this
        // process.
        string profile = Directory.CreateTempSubdirectory("kb-chromium-").FullName;
        var start = new ProcessStartInfo(program!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The sandbox needs user namespaces that containers often lack; the pages are the tests' own.
        foreach (string arg in (string[])["--headless", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run",
            "--no-default-browser-check", "--hide-scrollbars", "--remote-debugging-port=0", "--user-data-dir=" + profile, "about:blank"])
        {
            // Debugging port 0 lets Chromium choose a free port, which is why the address is then
            // read from the profile.
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start)!;
        var errors = new StringBuilder();
        // Lines arrive on other threads while DevToolsAddressAsync may be reading the text for its
        // message, hence the lock.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        // The output is dropped but still read, so that Chromium cannot block on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Uri address = await DevToolsAddressAsync(profile, process, errors);
            var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
            await socket.ConnectAsync(address, new CancellationTokenSource(s_patience).Token);
            return new HeadlessChromium(process, profile, socket);
        }
        catch
        {
            // No HeadlessChromium exists yet whose disposal would stop the process, so it is
            // stopped here before the exception goes on.
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>A new tab with the viewport of a phone (touch, device pixels) or of a desktop window.</summary>
    public async Task<BrowserTab> OpenAsync(int width, int height, bool phone)
    {
        string target = (await SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" })).GetProperty("targetId").GetString()!;
        // With flatten, the tab's messages travel on this same socket and carry a sessionId, by
        // which NavigateAsync tells tabs apart.
        string session = (await SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = target, ["flatten"] = true })).GetProperty("sessionId").GetString()!;
        var tab = new BrowserTab(this, session);
        // Without this the tab sends no page events, and NavigateAsync would wait for its load
        // event until the time ran out.
        await SendAsync("Page.enable", null, session);
        // A scale factor of 2 leaves the layout size alone but doubles the pixels: a 400 by 800
        // phone gives an 800 by 1600 screenshot.
        await SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject
        {
            ["width"] = width,
            ["height"] = height,
            ["deviceScaleFactor"] = phone ? 2 : 1,
            ["mobile"] = phone,
        }, session);
        if (phone)
        {
            await SendAsync("Emulation.setTouchEmulationEnabled", new JsonObject { ["enabled"] = true, ["maxTouchPoints"] = 5 }, session);
        }
        return tab;
    }

    /// <summary>Downloads from now on are saved in <paramref name="folder"/> under the names the pages suggest.</summary>
    public Task AllowDownloadsAsync(string folder) =>
        SendAsync("Browser.setDownloadBehavior", new JsonObject { ["behavior"] = "allow", ["downloadPath"] = folder, ["eventsEnabled"] = true });

    public async Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? session = null)
    {
        int id = Interlocked.Increment(ref _nextId);
        // Without this option the caller's code could go on inside ReadAsync's TrySetResult and
        // hold up the reader that it may need next.
        var answer = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Entered before the command is sent, as the answer could otherwise arrive with nobody
        // registered for it.
        lock (_answers) _answers[id] = answer;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? [] };
        // A command without a session goes to the browser itself, not to a tab.
        if (session is not null) message["sessionId"] = session;
        byte[] bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sending.WaitAsync();
        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        }
        finally
        {
            _sending.Release();
        }
        JsonElement reply = await answer.Task.WaitAsync(s_patience);
        if (reply.TryGetProperty("error", out JsonElement error))
        {
            throw new InvalidOperationException($"Chromium refused {method}: {error}");
        }
        return reply.GetProperty("result");
    }

    /// <summary>How many events have come so far: a mark to wait for later ones from.</summary>
    public int EventMark
    {
        get
        {
            lock (_events) return _events.Count;
        }
    }

    /// <summary>The first event named <paramref name="method"/> since <paramref name="mark"/> that <paramref name="match"/> takes.</summary>
    public async Task<JsonElement> EventAsync(int mark, string method, Func<JsonElement, bool> match)
    {
        DateTime until = DateTime.UtcNow + s_patience;
        while (true)
        {
            // Every turn searches again from the mark: with mark 12 and 15 events, it looks at 12,
            // 13 and 14. The match function runs under the lock, so it should be short.
            lock (_events)
            {
                for (int i = mark; i < _events.Count; i++)
                {
                    if (_events[i].GetProperty("method").GetString() == method && match(_events[i]))
                    {
                        return _events[i];
                    }
                }
            }
            TimeSpan left = until - DateTime.UtcNow;
            // Once the reader has ended no event can come, so the wait is given up early. The
            // search comes first, so an event already received is still found.
            if (left <= TimeSpan.Zero || _reading.IsCompleted)
            {
                throw new TimeoutException($"Chromium sent no {method} in {s_patience.TotalSeconds} s.");
            }
            // Waits at most a second, because the semaphore is shared and another waiter may take
            // the release meant for this event. Releases left from earlier events merely cause an
            // extra search.
            await _eventArrived.WaitAsync(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Sends the close frame without waiting for the reply, since receiving belongs to
            // ReadAsync.
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // The browser is stopped below either way.
        }
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        _socket.Dispose();
        // The reader may have failed when the connection broke. The empty continuation waits for
        // its end without throwing that error here.
        await _reading.ContinueWith(_ => { }, TaskScheduler.Default);
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // A helper of the browser may still be writing into its profile; the temporary folder goes with the machine's.
        }
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        while (_socket.State == WebSocketState.Open)
        {
            WebSocketReceiveResult part = await _socket.ReceiveAsync(buffer, CancellationToken.None);
            if (part.MessageType == WebSocketMessageType.Close) return;
            message.Write(buffer, 0, part.Count);
            // A message may come in several parts: one of 150 KB needs at least three with this 64
            // KB buffer. They are gathered until the last one and parsed as a whole.
            if (!part.EndOfMessage) continue;
            JsonElement received = JsonDocument.Parse(message.ToArray()).RootElement.Clone();
            message.SetLength(0);
            if (received.TryGetProperty("id", out JsonElement id))
            {
                TaskCompletionSource<JsonElement>? answer;
                lock (_answers) _answers.Remove(id.GetInt32(), out answer);
                // An id that nobody waits for gives null, and its answer is dropped.
                answer?.TrySetResult(received);
            }
            else
            {
                // Added before the release, so that a woken waiter finds the event.
                lock (_events) _events.Add(received);
                _eventArrived.Release();
            }
        }
    }

    /// <summary>Chromium writes the port and path of its DevTools socket into the profile once it listens.</summary>
    private static async Task<Uri> DevToolsAddressAsync(string profile, Process process, StringBuilder errors)
    {
        string file = Path.Combine(profile, "DevToolsActivePort");
        DateTime until = DateTime.UtcNow + s_patience;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            // The file may be seen before it is fully written, so fewer than two lines count as
            // not ready and are read again after 50 ms.
            if (File.Exists(file) && (await File.ReadAllLinesAsync(file)) is [var port, var path, ..])
            {
                return new Uri($"ws://127.0.0.1:{port}{path}");
            }
            await Task.Delay(50);
        }
        lock (errors) throw new InvalidOperationException($"Chromium did not open its DevTools socket: {errors}");
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}

/// <summary>One tab of <see cref="HeadlessChromium"/>.</summary>
internal sealed class BrowserTab(HeadlessChromium browser, string session)
{
    /// <summary>Loads <paramref name="url"/> and waits for its load event.</summary>
    public async Task NavigateAsync(string url)
    {
        // Taken before the navigation, since the load event may arrive ahead of the code that
        // waits for it.
        int mark = browser.EventMark;
        JsonElement navigated = await browser.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, session);
        // A page that cannot be reached is reported in errorText of a normal answer, so SendAsync
        // does not throw for it.
        Assert.False(navigated.TryGetProperty("errorText", out JsonElement error), $"Chromium could not open {url}: {error}");
        await browser.EventAsync(mark, "Page.loadEventFired", e => e.TryGetProperty("sessionId", out JsonElement s) && s.GetString() == session);
    }

    /// <summary>Runs <paramref name="expression"/> in the page, as a user's gesture, and gives back its value as JSON.</summary>
    public async Task<JsonElement> EvaluateAsync(string expression)
    {
        JsonElement result = await browser.SendAsync("Runtime.evaluate", new JsonObject
        {
            ["expression"] = expression,
            ["returnByValue"] = true,
            ["userGesture"] = true,
            ["awaitPromise"] = true,
        }, session);
        // A script error also comes in a normal answer, so it has to be looked for here.
        Assert.False(result.TryGetProperty("exceptionDetails", out JsonElement thrown), $"The page threw: {thrown}");
        // An expression that yields undefined has no value property and gives a default
        // JsonElement, whose ValueKind is Undefined.
        return result.GetProperty("result").TryGetProperty("value", out JsonElement value) ? value.Clone() : default;
    }

    /// <summary>The viewport as a PNG.</summary>
    public async Task<byte[]> ScreenshotAsync() =>
        Convert.FromBase64String((await browser.SendAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png" }, session)).GetProperty("data").GetString()!);
}
