using KwixBird.Game.Content;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>Gives the open window the program's icon, which task bars and window switchers show.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set()
    {
        Raylib_cs.Image icon = Raylib.LoadImageFromMemory(".png", PngEncoder.Encode(AppIcon.Render(Size)));
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
