using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Protocol;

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
            using HttpResponseMessage response = await s_http.PostAsJsonAsync(At(server, Routes.AdFill), new FillRequest(appKey, KindOf(type)), ProtocolJson.Default.FillRequest)
                .ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return null;
            AdFill ad = Bodies.Read(await response.Content.ReadAsStringAsync().ConfigureAwait(false), ProtocolJson.Default.AdFill);
            return new HouseAd(ad.AdId, type, ad.PackageId, ad.Name, ad.Pitch, ad.IconUrl, ad.StoreUrl, ad.DurationSeconds ?? 0f);
        }, done);

    /// <summary>Tells the server of an ad's impression or click (the step's path); nothing waits for the answer.</summary>
    public static void Step(Uri? server, string stepPath) =>
        Run<bool>(async () =>
        {
            if (server is null) return false;
            using HttpResponseMessage response = await s_http.PostAsync(At(server, stepPath), content: null).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }, null);

    /// <summary>
    /// Claims a finished video's reward; <paramref name="done"/> hears the server's grant or refusal, or null when no
    /// answer came (no server, unreachable, slow, busy or failing, or an answer that cannot be read).
    /// </summary>
    public static void Reward(Uri? server, string adId, Action<RewardGrant?> done) =>
        Run<RewardGrant?>(async () =>
        {
            if (server is null) return null;
            using HttpResponseMessage response = await s_http.PostAsync(At(server, Routes.AdRewardOf(adId)), content: null).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is 408 or 429 or >= 500) return null;
            if (response.StatusCode != HttpStatusCode.OK) return RewardGrant.Refused;
            RewardAnswer reward = Bodies.Read(await response.Content.ReadAsStringAsync().ConfigureAwait(false), ProtocolJson.Default.RewardAnswer);
            return reward.Amount < 0 ? RewardGrant.Refused : new RewardGrant(true, reward.Amount, reward.Currency);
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

    private static Uri At(Uri server, string path) => new(server, Routes.Relative(path));

    private static string KindOf(AdType type) => type switch
    {
        AdType.Interstitial => AdKinds.Interstitial,
        AdType.Banner => AdKinds.Banner,
        _ => AdKinds.Video,
    };
}
