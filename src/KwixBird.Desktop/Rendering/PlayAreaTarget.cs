using System.Numerics;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using Raylib_cs;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// Where the play area is drawn: straight into the window's back buffer when it fills the window, else into an
/// off-screen picture at its size that is then shown letterboxed. Either way it is what screenshots save.
/// </summary>
internal sealed unsafe class PlayAreaTarget : IDisposable
{
    private RenderTexture2D _target;
    private PlayAreaLayout _layout;

    public int Width => _layout.Width;

    /// <summary>The play area's height; the strip under it follows in the picture.</summary>
    public int Height => _layout.Height;

    public int TotalHeight => _layout.TotalHeight;

    /// <summary>The play area is the whole window: no off-screen picture and no second pass to show it.</summary>
    public bool IsWindow { get; private set; }

    public void Fit(in PlayAreaLayout layout, bool fillsWindow)
    {
        _layout = layout;
        IsWindow = fillsWindow;
        if (fillsWindow)
        {
            Release();
            return;
        }
        if (_target.Id != 0 && layout.Width == _target.Texture.Width && layout.TotalHeight == _target.Texture.Height)
        {
            return;
        }
        Release();
        _target = Raylib.LoadRenderTexture(layout.Width, layout.TotalHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
    }

    /// <summary>Draws into the play area until <see cref="EndDrawing"/>; off screen, alpha adds up, so the picture stays opaque under see-through drawing.</summary>
    public void BeginDrawing()
    {
        if (IsWindow)
        {
            Raylib.BeginDrawing();
            return;
        }
        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndDrawing()
    {
        if (IsWindow)
        {
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the off-screen picture into the window's back buffer, centred between black bars.</summary>
    public void Show()
    {
        if (IsWindow)
        {
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -TotalHeight), new Rectangle(_layout.X, _layout.Y, _layout.Width, _layout.TotalHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The play area as PNG file bytes; drawn into the window, it can be read only before the frame is shown.</summary>
    public byte[] EncodePng()
    {
        Image image = ReadImage();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (data is null)
            {
                throw new ShellException("the play area could not be encoded as PNG");
            }
            byte[] png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return png;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The play area's pixels, top row first, read like <see cref="EncodePng"/>; the caller unloads the image.</summary>
    public Image ReadImage()
    {
        Image image = IsWindow ? Raylib.LoadImageFromScreen() : Raylib.LoadImageFromTexture(_target.Texture);
        if (!IsWindow)
        {
            Raylib.ImageFlipVertical(ref image);
        }
        return image;
    }

    public void SavePng(string path)
    {
        try
        {
            File.WriteAllBytes(path, EncodePng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ShellException($"cannot write the screenshot '{path}': {ex.Message}", ex);
        }
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }

    public void Dispose() => Release();
}
