namespace KwixBird.Platform;

/// <summary>The size of the play area in pixels, as the engine sees it.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The screen needs a positive size, not {width}x{height}.");
        }
        Width = width;
        Height = height;
    }
}
