using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace KwixBird.Services.Ads;

/// <summary>
/// The network's requests to the game server, each off the main thread; answers that the game needs come back
/// through <see cref="AdNetwork.Post"/>. A server that cannot be reached is a failed load, nothing more.
/// </summary>
internal static class AdRequests
{
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static int s_inFlight;

    /// <summary>The server's base address, or null when the text is not an http or https URL ("offline", say).</summary>
    public static Uri? BaseOf(string server) =>
        Uri.TryCreate(server.EndsWith('/') ? server : server + "/", UriKind.Absolute, out Uri? url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps)
            ? url
            : null;

    /// <summary>Asks for an ad; <paramref name="done"/> gets it, or null for no fill or no answer, on the main thread.</summary>
    public static void Fill(Uri? server, string appKey, AdType type, Action<HouseAd?> done) =>
        Run<HouseAd?>(async () =>
        {
            if (server is null) return null;
            using HttpResponseMessage response = await s_http.PostAsJsonAsync(new Uri(server, "v1/ads/fill"), new Dictionary<string, string>
            {
                ["app_key"] = appKey,
                ["kind"] = KindOf(type),
            }).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return null;
            using JsonDocument json = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
            JsonElement ad = json.RootElement;
            return new HouseAd(Text(ad, "ad_id"), type, Text(ad, "package_id"), Text(ad, "name"), Text(ad, "pitch"), Text(ad, "icon_url"), Text(ad, "store_url"),
                ad.TryGetProperty("duration_seconds", out JsonElement seconds) && seconds.ValueKind == JsonValueKind.Number ? seconds.GetSingle() : 0f);
        }, done);

    /// <summary>Tells the server of an ad's impression or click; nothing waits for the answer.</summary>
    public static void Step(Uri? server, string adId, string step) =>
        Run<bool>(async () =>
        {
            if (server is null) return false;
            using HttpResponseMessage response = await s_http.PostAsync(new Uri(server, $"v1/ads/{Uri.EscapeDataString(adId)}/{step}"), content: null).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }, null);

    /// <summary>
    /// Claims a finished video's reward; <paramref name="done"/> hears the server's grant or refusal, or null when no
    /// answer came (no server, unreachable, slow, busy or failing, or an answer that cannot be read).
    /// </summary>
    public static void Reward(Uri? server, string adId, Action<RewardAnswer?> done) =>
        Run<RewardAnswer?>(async () =>
        {
            if (server is null) return null;
            using HttpResponseMessage response = await s_http.PostAsync(new Uri(server, $"v1/ads/{Uri.EscapeDataString(adId)}/reward"), content: null).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is 408 or 429 or >= 500) return null;
            if (response.StatusCode != HttpStatusCode.OK) return new RewardAnswer(false, 0, "");
            using JsonDocument json = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
            int amount = json.RootElement.GetProperty("amount").GetInt32();
            return amount < 0 ? new RewardAnswer(false, 0, "") : new RewardAnswer(true, amount, Text(json.RootElement, "currency"));
        }, done);

    /// <summary>Blocks until no request is in flight: each has queued its answer for the main thread.</summary>
    public static void WaitForAll() => SpinWait.SpinUntil(() => Volatile.Read(ref s_inFlight) == 0);

    private static void Run<T>(Func<Task<T?>> request, Action<T?>? done)
    {
        Interlocked.Increment(ref s_inFlight);
        _ = Task.Run(async () =>
        {
            T? result = default;
            try
            {
                result = await request().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                // Unreachable, slow or garbled: the same as no answer.
            }
            finally
            {
                if (done is not null)
                {
                    T? answer = result;
                    AdNetwork.Post(() => done(answer));
                }
                Interlocked.Decrement(ref s_inFlight);
            }
        });
    }

    private static string KindOf(AdType type) => type switch
    {
        AdType.Interstitial => "interstitial",
        AdType.Banner => "banner",
        _ => "video",
    };

    private static string Text(JsonElement json, string name) =>
        json.GetProperty(name).GetString() ?? throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is null"));
}
