using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The promoted games' icons, each downloaded once for the program and shared by every ad view; a failed download is tried again when its ad next shows.</summary>
public sealed class AdIcons
{
    private readonly Dictionary<string, WebRequest> _downloads = [];

    /// <summary>Calls <paramref name="shown"/> on the main thread with the icon at <paramref name="url"/>, or with null when it cannot be had.</summary>
    public void Get(string url, Action<Texture2D?> shown)
    {
        if (!_downloads.TryGetValue(url, out WebRequest? download) || (download.IsDone && download.Texture is null))
        {
            download = WebRequest.GetTexture(url);
            _downloads[url] = download;
        }
        download.WhenDone(done => shown(done.Texture));
    }
}
