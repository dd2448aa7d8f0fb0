using KwixBird.Platform;
using Raylib_cs;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Desktop.Rendering;

/// <summary>Draws one frame of the game into the play area: the world through the main camera, then the user interface.</summary>
internal sealed class PlayAreaRenderer : IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly MeshBlendShader _meshShader = new();
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    public PlayAreaRenderer()
    {
        var white = new Texture2D(1, 1, "white");
        white.SetPixel(0, 0, new Color32(255, 255, 255));
        _world = new WorldRenderer(_textures, _meshShader, white);
        _ui = new UiRenderer(_textures, new TextDrawer(_textures, RaylibDefaultFont.Load()), white);
    }

    /// <summary>GPU copies of engine textures held right now.</summary>
    public int TexturesHeld => _textures.Count;

    public void Draw(Runtime runtime, PlayAreaTarget target)
    {
        target.BeginDrawing();
        int strip = target.TotalHeight - target.Height;
        if (strip > 0)
        {
            // The world stays on the play area; the strip under it starts black, for the widgets placed there.
            Raylib.BeginScissorMode(0, 0, target.Width, target.Height);
        }
        _world.Draw(runtime, target.Width, target.Height);
        if (strip > 0)
        {
            Raylib.EndScissorMode();
            Raylib.DrawRectangle(0, target.Height, target.Width, strip, Raylib_cs.Color.Black);
        }
        _ui.Draw(runtime, target.Height);
        target.EndDrawing();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _meshShader.Dispose();
    }
}
