using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A picture that streams past too often for calm mode (the pipes of the Zunk phase, a pair every quarter second,
/// harmless while they show): in calm mode it is drawn faint, so its passing is no flash.
/// </summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class CalmFade : Component
{
    public float CalmAlpha = 0.25f;

    protected override void OnEnable()
    {
        SpriteRenderer picture = GameObject.GetComponent<SpriteRenderer>()!;
        Color c = picture.Color;
        picture.Color = new Color(c.r, c.g, c.b, CalmMode.Enabled ? CalmAlpha : 1f);
    }
}
