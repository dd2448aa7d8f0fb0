using System.Text;

namespace KwixBird.Platform;

internal enum ResponseKind
{
    Text,
    Picture,
}

/// <summary>
/// One web request, started by the factories below and completed on the main thread; a timed sequence can wait
/// for it (yield it). <see cref="Error"/> is empty when it succeeded.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private WebRequest()
    {
    }

    private Action<WebRequest>? _whenDone;

    public bool IsDone { get; private set; }

    /// <summary>Empty on success; otherwise a short text of what went wrong.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int Status { get; private set; }

    public string Text { get; private set; } = string.Empty;

    /// <summary>The downloaded picture of <see cref="GetTexture"/>; null when it failed or did not decode.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>A form POST with URL-encoded fields, in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        KeyValuePair<string, string>[] form = [.. fields];
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, (Uri?)null) { Content = new FormUrlEncodedContent(form) }, ResponseKind.Text);
    }

    /// <summary>A POST of a JSON body, signed with a bearer token when one is given.</summary>
    public static WebRequest PostJson(string url, string json, string? bearer = null) =>
        Start(url, () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Post, (Uri?)null) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
            WebClient.Authorize(message, bearer);
            return message;
        }, ResponseKind.Text);

    /// <summary>A download of a text, signed with a bearer token when one is given.</summary>
    public static WebRequest GetText(string url, string? bearer = null) =>
        Start(url, () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Get, (Uri?)null);
            WebClient.Authorize(message, bearer);
            return message;
        }, ResponseKind.Text);

    /// <summary>A download of a PNG picture, decoded into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) =>
        Start(url, () => new HttpRequestMessage(HttpMethod.Get, (Uri?)null), ResponseKind.Picture);

    private static WebRequest Start(string url, Func<HttpRequestMessage> message, ResponseKind kind)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest();
        if (!url.StartsWith('/') && !IsWebAddress(url))
        {
            request.Finish(0, "Not an http or https address", null, null);
            return request;
        }
        return Runtime.Current.Web.Start(request, message, kind, url);
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    internal void Complete(int status, string error, byte[]? body, ResponseKind kind)
    {
        string text = body is null || kind == ResponseKind.Picture ? string.Empty : Encoding.UTF8.GetString(body);
        Texture2D? texture = null;
        if (error.Length == 0 && kind == ResponseKind.Picture)
        {
            try
            {
                texture = PngDecoder.Decode(body!);
            }
            catch (FormatException ex)
            {
                error = $"Not a PNG picture: {ex.Message}";
            }
        }
        Finish(status, error, text, texture);
    }

    internal void Finish(int status, string error, string? text, Texture2D? texture)
    {
        Status = status;
        Error = error;
        Text = text ?? string.Empty;
        Texture = texture;
        IsDone = true;
        _whenDone?.Invoke(this);
        _whenDone = null;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread when the request completes, or now when it has.</summary>
    public WebRequest WhenDone(Action<WebRequest> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsDone)
        {
            action(this);
        }
        else
        {
            _whenDone += action;
        }
        return this;
    }
}
