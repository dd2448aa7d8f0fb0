using System.Numerics;

namespace KwixBird.Platform;

/// <summary>The root of a user interface drawn over the world, laid out in reference units.</summary>
[DisallowMultipleComponent]
public sealed class Canvas : Component
{
    [field: SerializeField] public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    [field: SerializeField] public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit: the play area keeps the reference aspect, so height decides.</summary>
    public float ScaleFactor => Runtime.Current.Screen.Height / ReferenceResolution.Y;
}

/// <summary>A widget's rectangle: anchors in its parent's rectangle, a pivot, an offset and a size change.</summary>
[DisallowMultipleComponent]
public sealed class RectTransform : Component
{
    [field: SerializeField] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    [field: SerializeField] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    [field: SerializeField] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    [field: SerializeField] public Vector2 AnchoredPosition { get; set; }
    [field: SerializeField] public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in reference units of its canvas ((0, 0) bottom left), with the scale of itself and its parents.</summary>
    public Rect WorldRect => Layout().Rect;

    internal (Rect Rect, float Scale) Layout()
    {
        Transform? parent = Transform.Parent;
        Rect parentRect;
        float parentScale;
        if (parent is not null && parent.GameObject.GetComponent<RectTransform>() is { } prt && parent.GameObject.GetComponent<Canvas>() is null)
        {
            (parentRect, parentScale) = prt.Layout();
        }
        else
        {
            Canvas? canvas = parent?.GameObject.GetComponentInParent<Canvas>() ?? GameObject.GetComponent<Canvas>();
            Vector2 reference = canvas?.ReferenceResolution ?? new Vector2(1080f, 1920f);
            parentRect = new Rect(0f, 0f, reference.X, reference.Y);
            parentScale = 1f;
        }
        float scale = parentScale * Transform.LocalScale.X;
        float x0 = parentRect.X + parentRect.Width * AnchorMin.X;
        float x1 = parentRect.X + parentRect.Width * AnchorMax.X;
        float y0 = parentRect.Y + parentRect.Height * AnchorMin.Y;
        float y1 = parentRect.Y + parentRect.Height * AnchorMax.Y;
        float width = (x1 - x0) + SizeDelta.X * parentScale;
        float height = (y1 - y0) + SizeDelta.Y * parentScale;
        float pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * parentScale;
        float pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * parentScale;
        float ownScale = Transform.LocalScale.X;
        width *= ownScale;
        height *= ownScale;
        return (new Rect(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height), scale);
    }
}

/// <summary>Multiplies the alpha of every widget below it; it can also stop them from taking the pointer.</summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Component
{
    [field: SerializeField] public float Alpha { get; set; } = 1f;
    [field: SerializeField] public bool BlocksRaycasts { get; set; } = true;
}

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

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label with an outline, in the loud meme style.</summary>
[DisallowMultipleComponent]
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    [field: SerializeField] public string Value { get; set; } = string.Empty;

    /// <summary>The pixel font to draw with; null for the engine's default font.</summary>
    [field: SerializeField] public BitmapFont? Font { get; set; }
    [field: SerializeField] public float FontSize { get; set; } = 64f;
    [field: SerializeField] public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    [field: SerializeField] public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    [field: SerializeField] public float OutlineWidth { get; set; } = 4f;
}

/// <summary>A sprite stretched over the widget's rectangle.</summary>
[DisallowMultipleComponent]
public sealed class Image : Graphic
{
    [field: SerializeField] public Sprite? Sprite { get; set; }
    [field: SerializeField] public bool PreserveAspect { get; set; }
}

/// <summary>A texture made at run time (a downloaded picture, for instance) over the widget's rectangle.</summary>
[DisallowMultipleComponent]
public sealed class RawImage : Graphic
{
    [field: SerializeField] public Texture2D? Texture { get; set; }
}

/// <summary>A list of listeners without arguments. An invocation calls the listeners there were when it began.</summary>
public sealed class UiEvent
{
    private readonly Listeners<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in _listeners.Current)
        {
            listener();
        }
    }

    internal Action[] Current => _listeners.Current;
}

/// <summary>Listeners kept with a copy for calling, so listeners may add or remove listeners while being called.</summary>
internal sealed class Listeners<T> where T : Delegate
{
    private readonly List<T> _all = [];
    private T[]? _current;

    public int Count => _all.Count;

    public T[] Current => _current ??= [.. _all];

    public void Add(T listener)
    {
        _all.Add(listener);
        _current = null;
    }

    public void Remove(T listener)
    {
        if (_all.Remove(listener))
        {
            _current = null;
        }
    }

    public void Clear()
    {
        _all.Clear();
        _current = null;
    }
}

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
[DisallowMultipleComponent]
public sealed class Button : Component
{
    [NonCopied] public UiEvent OnClick = new();
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }
}

public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
}

public sealed class PointerEventData(Vector2 position)
{
    public Vector2 Position { get; } = position;
}

public sealed class TriggerEvent
{
    private readonly Listeners<Action<PointerEventData>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<PointerEventData> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(PointerEventData data)
    {
        foreach (Action<PointerEventData> listener in _listeners.Current)
        {
            listener(data);
        }
    }

    internal Action<PointerEventData>[] Current => _listeners.Current;
}

public sealed class EventTriggerEntry
{
    public EventTriggerType EventID { get; set; }
    public TriggerEvent Callback { get; } = new();
}

/// <summary>Entries of listeners per pointer event kind.</summary>
[DisallowMultipleComponent]
public sealed class EventTrigger : Component
{
    [NonCopied] public List<EventTriggerEntry> Triggers = [];
}
