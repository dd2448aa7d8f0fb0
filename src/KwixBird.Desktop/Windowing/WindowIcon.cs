using KwixBird.Game.Content;
using KwixBird.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Desktop.Windowing;

/// <summary>Gives the open window the program's icon, which task bars and window switchers show.</summary>
internal static unsafe class WindowIcon
{
    private const int Size = 64;
    private static Task<Texture2D>? s_drawing;

    /// <summary>Draws the icon on another thread, so that setting it later takes no time from the window's opening.</summary>
    public static void DrawAhead() => s_drawing ??= Task.Run(() => AppIcon.Render(Size));

    public static void Set()
    {
        DrawAhead();
        Texture2D icon = s_drawing!.GetAwaiter().GetResult();
        fixed (Color32* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
