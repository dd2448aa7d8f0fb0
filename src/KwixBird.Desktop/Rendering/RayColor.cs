using EngineColor = KwixBird.Platform.Color;

namespace KwixBird.Desktop.Rendering;

/// <summary>Engine colours as the window library wants them.</summary>
internal static class RayColor
{
    /// <summary>The colour with its red, green and blue times <paramref name="shade"/> and its alpha times <paramref name="alpha"/>.</summary>
    public static Raylib_cs.Color From(EngineColor c, float alpha = 1f, float shade = 1f) =>
        new(ToByte(c.r * shade), ToByte(c.g * shade), ToByte(c.b * shade), ToByte(c.a * alpha));

    public static Raylib_cs.Color Opaque(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), (byte)255);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
