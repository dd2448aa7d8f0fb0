using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A two-key colour gradient, blended linearly between its ends.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>
/// Eases the colour, transparency and <see cref="MaterialProperties.Blend"/> of the object's materials towards the
/// loudness of the music; in calm mode slowly, with the blend held, so the beat never makes it flash.
/// </summary>
[RequireComponent(typeof(MeshRenderer))]
public sealed class ColorChange : Component
{
    public int audioSource;
    public float sensitivity = 2f;
    public Color lowColor = Color.White;
    public Color highColor = Color.White;
    public float lerpSpeed = 10f;
    public float MinBlend = 0.6f;
    public float MaxBlend = 0.8f;

    [NonCopied] public List<Material> materials = [];

    private ColorGradient gradient;
    private float alpha;

    public static ColorGradient GetColorGradient(Color startColor, Color endColor) => new(startColor, endColor);

    protected override void Awake()
    {
        gradient = GetColorGradient(lowColor, highColor);
        materials.AddRange(GameObject.GetComponent<MeshRenderer>()!.Materials);
        alpha = materials[0].Color.a;
    }

    protected override void Update() => ColorPanel();

    public void ColorPanel()
    {
        float level = 0f;
        if (AudioSampler.Instance is { } sampler)
        {
            int n = sampler.audioSources.Count;
            // An offset past the end of the list sums only the sources that exist.
            for (int i = 0; i < n && i + audioSource < n; i++)
            {
                if (i + audioSource >= 0)
                {
                    level += sampler.GetRMS(i + audioSource) * sensitivity;
                }
            }
        }
        float t = Mathf.Clamp01(level);
        Color target = gradient.Evaluate(t);
        float k = Mathf.Clamp01((CalmMode.Enabled ? CalmMode.EaseSpeed : lerpSpeed) * Time.deltaTime);
        Color current = materials[0].Color;
        Color colour = Color.LerpUnclamped(current, target, k);
        alpha += (lowColor.a + t * (highColor.a - lowColor.a) - alpha) * k;
        float blend = CalmMode.Enabled ? MinBlend : MinBlend + t * (MaxBlend - MinBlend);
        foreach (Material material in materials)
        {
            material.Color = new Color(colour.r, colour.g, colour.b, alpha);
            material.SetFloat(MaterialProperties.Blend, blend);
        }
    }
}
