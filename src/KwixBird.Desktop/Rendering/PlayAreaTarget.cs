using System.Numerics;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using Raylib_cs;

namespace KwixBird.Desktop.Rendering;

/// <summary>The off-screen picture of the play area at its size in the window; shown letterboxed and saved as screenshots.</summary>
internal sealed unsafe class PlayAreaTarget : IDisposable
{
    private RenderTexture2D _target;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    public void EnsureSize(int width, int height)
    {
        if (_target.Id != 0 && width == Width && height == Height)
        {
            return;
        }
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
    }

    /// <summary>Draws into the play area until <see cref="EndDrawing"/>; alpha adds up, so the picture stays opaque under see-through drawing.</summary>
    public void BeginDrawing()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndDrawing()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void DrawAt(in PlayAreaLayout layout) =>
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(layout.X, layout.Y, layout.Width, layout.Height), Vector2.Zero, 0f, Color.White);

    /// <summary>The play area as PNG file bytes.</summary>
    public byte[] EncodePng()
    {
        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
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
