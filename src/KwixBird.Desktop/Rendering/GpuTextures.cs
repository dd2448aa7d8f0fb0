/*
 * Caches one GPU texture per engine texture, keyed by the engine object. Get uploads or refreshes
 * the copy and stamps it with the frame counter; EndFrame advances that counter and now and then
 * frees stale copies. EndFrame must therefore run once per drawn frame, after the drawing. The
 * calls need the window's graphics context, so this is disposed before the window closes.
 */
using KwixBird.Platform;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// The GPU copy of every engine texture drawn: uploaded on first use, uploaded again when its version changes,
/// and freed once it has not been drawn for a while (its scene is gone).
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// Both the sweep interval and the age limit, so a copy goes 601 to 1200 frames after its last
    /// use. One last drawn at frame 600 is exactly 600 old at the sweep of frame 1200, stays, and
    /// goes at 1800.
    /// </summary>
    public const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Texture2D, Entry> _entries = [];
    private long _frame;

    public int Count => _entries.Count;

    public GpuTexture Get(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry(Upload(texture), texture.Version);
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            fixed (Color32* pixels = texture.Pixels)
            {
                // Overwrites the existing GPU texture in place, so the pixels must still have the
                // width and height of the first upload.
                Raylib.UpdateTexture(entry.Gpu, pixels);
            }
            entry.Version = texture.Version;
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeRelease != 0)
        {
            return;
        }
        foreach ((Texture2D texture, Entry entry) in _entries)
        {
            if (_frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                Raylib.UnloadTexture(entry.Gpu);
                // Dictionary allows removal during enumeration; adding an entry here would make
                // the loop throw.
                _entries.Remove(texture);
            }
        }
    }

    private static GpuTexture Upload(Texture2D texture)
    {
        GpuTexture gpu;
        fixed (Color32* pixels = texture.Pixels)
        {
            // The image only borrows the pinned pixels, so it must not be unloaded: that would
            // free managed memory. The upload has to finish inside the fixed block.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        _entries.Clear();
    }

    private sealed class Entry(GpuTexture gpu, int version)
    {
        public GpuTexture Gpu { get; } = gpu;
        public int Version { get; set; } = version;
        public long LastUsed { get; set; }
    }
}
