/*
 * Owns the shader that fades a mesh between its plain and its tinted texture. The constructor
 * compiles it, so a window must already be open; drawing then goes between Begin and End.
 */
using KwixBird.Desktop.Hosting;
using Raylib_cs;

namespace KwixBird.Desktop.Rendering;

/// <summary>Draws a mesh's texture blended toward its tinted copy by the material's "_Blend" value.</summary>
internal sealed class MeshBlendShader : IDisposable
{
    public const string BlendProperty = "_Blend";

    /// <summary>
    /// Blend affects colour only, while the tint's alpha applies in full. Texel red 0.8 with tint
    /// red 0.5 and blend 0.5 gives 0.6, halfway between 0.8 and 0.4.
    /// </summary>
    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float blend;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(texel.rgb, texel.rgb * fragColor.rgb, blend), texel.a * fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _blendLocation;

    public MeshBlendShader()
    {
        // Null selects raylib's default vertex shader, whose outputs the fragment code's inputs
        // must match by name.
        _shader = Raylib.LoadShaderFromMemory(null, FragmentCode);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new ShellException("the graphics driver cannot compile the mesh shader (OpenGL 3.3 is needed)");
        }
        _blendLocation = Raylib.GetShaderLocation(_shader, "blend");
    }

    public void Begin(float blend)
    {
        Raylib.BeginShaderMode(_shader);
        // Clamped because mix extrapolates beyond both colours outside 0 to 1.
        Raylib.SetShaderValue(_shader, _blendLocation, Math.Clamp(blend, 0f, 1f), ShaderUniformDataType.Float);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
