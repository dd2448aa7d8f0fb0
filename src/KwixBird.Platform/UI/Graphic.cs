namespace KwixBird.Platform;

/// <summary>A drawn widget. Disabled, it is not drawn and takes no pointer.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component
{
    [field: SerializeField] public Color Color { get; set; } = Color.White;
    [field: SerializeField] public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    /// <summary>The colour's alpha times every canvas group above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.a;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g)
                {
                    a *= g.Alpha;
                }
            }
            return a;
        }
    }
}
