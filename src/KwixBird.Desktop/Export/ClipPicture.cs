using KwixBird.Desktop.Rendering;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Export;

/// <summary>Draws each frame of a runtime off screen, as the window draws its play area, and hands its pixels on (RGBA, top row first).</summary>
internal sealed unsafe class ClipPicture : IDisposable
{
    private readonly PlayAreaTarget _target = new();
    private readonly PlayAreaRenderer _renderer = new();

    /// <summary>Needs the drawing context of an open window.</summary>
    public ClipPicture(in PlayAreaLayout area) => _target.Fit(area, fillsWindow: false);

    public int Width => _target.Width;

    public int Height => _target.TotalHeight;

    public int FrameBytes => Width * Height * 4;

    /// <summary>Draws the runtime's frame into <paramref name="frame"/>, <see cref="FrameBytes"/> long.</summary>
    public void Draw(Runtime runtime, Span<byte> frame)
    {
        _renderer.Draw(runtime, _target);
        Raylib_cs.Image image = _target.ReadImage();
        try
        {
            new ReadOnlySpan<byte>(image.Data, FrameBytes).CopyTo(frame);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _target.Dispose();
    }
}
