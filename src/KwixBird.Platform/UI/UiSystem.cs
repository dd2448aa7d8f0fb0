using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// Offers each pointer press to the widgets before the frame's updates. A press on a widget that handles it
/// (an interactable button or an event trigger, on the widget hit or above it) is consumed and reported by
/// <see cref="PointerConsumed"/>. The widget that took the press is told of the release wherever it happens;
/// a button is clicked (and a trigger gets PointerClick) only when the pointer is released over it.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _world;
    private Component? _pressed;

    internal UiSystem(Runtime world) => _world = world;

    /// <summary>This frame's pointer press landed on a widget that handled it.</summary>
    public bool PointerConsumed => PressTakenBy is not null;

    /// <summary>The widget (a button or an event trigger) that took this frame's pointer press, if one did.</summary>
    public Component? PressTakenBy { get; private set; }

    internal void ProcessPointer()
    {
        PressTakenBy = null;
        InputState input = _world.Input;
        if (input.PointerDownThisFrame)
        {
            Component? handler = HandlerAt(input.PointerPosition);
            if (handler is not null)
            {
                PressTakenBy = handler;
                _pressed = handler;
                if (handler is Button b)
                {
                    b.IsPressed = true;
                }
                Fire(handler.GameObject, EventTriggerType.PointerDown, input.PointerPosition);
            }
        }
        if (input.PointerUpThisFrame && _pressed is { } pressed)
        {
            _pressed = null;
            if (pressed is Button b)
            {
                b.IsPressed = false;
            }
            if (pressed.IsDestroyed || !pressed.GameObject.ActiveInHierarchy)
            {
                return;
            }
            Fire(pressed.GameObject, EventTriggerType.PointerUp, input.PointerPosition);
            if (HandlerAt(input.PointerPosition) == pressed)
            {
                Fire(pressed.GameObject, EventTriggerType.PointerClick, input.PointerPosition);
                if (pressed is Button button && button.Interactable)
                {
                    Click(button);
                }
            }
        }
    }

    /// <summary>The topmost widget under a screen point that handles the pointer, if any.</summary>
    public Component? HandlerAt(Vector2 screenPoint)
    {
        Graphic? top = null;
        int topOrder = int.MinValue;
        IReadOnlyList<GameObject> objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.ActiveInHierarchy && o.Transform.Parent is null && o.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                Vector2 point = screenPoint / canvas.ScaleFactor;
                Graphic? hit = TopmostIn(o.Transform, point);
                if (hit is not null && canvas.SortingOrder >= topOrder)
                {
                    top = hit;
                    topOrder = canvas.SortingOrder;
                }
            }
        }
        return top is null ? null : HandlerOf(top.GameObject);
    }

    private static Graphic? TopmostIn(Transform t, Vector2 point)
    {
        Graphic? found = null;
        GameObject o = t.GameObject;
        if (o.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            return null;
        }
        if (o.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } g && g.Rect.WorldRect.Contains(point))
        {
            found = g;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy)
            {
                found = TopmostIn(child, point) ?? found;
            }
        }
        return found;
    }

    private static Component? HandlerOf(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { Interactable: true } b)
            {
                return b;
            }
            if (t.GameObject.GetComponent<EventTrigger>() is { } trigger)
            {
                return trigger;
            }
        }
        return null;
    }

    private void Click(Button button)
    {
        foreach (Action listener in button.OnClick.Current)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                _world.ReportError(button, "OnClick", ex);
            }
        }
    }

    private void Fire(GameObject o, EventTriggerType kind, Vector2 position)
    {
        if (o.GetComponent<EventTrigger>() is not { } trigger)
        {
            return;
        }
        PointerEventData? data = null;
        for (int i = 0; i < trigger.Triggers.Count; i++)
        {
            EventTriggerEntry entry = trigger.Triggers[i];
            if (entry.EventID != kind)
            {
                continue;
            }
            data ??= new PointerEventData(position);
            foreach (Action<PointerEventData> listener in entry.Callback.Current)
            {
                try
                {
                    listener(data);
                }
                catch (Exception ex)
                {
                    _world.ReportError(trigger, kind.ToString(), ex);
                }
            }
        }
    }

    /// <summary>The screen-pixel centre of a widget, for pressing it from code.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        Canvas? canvas = rect.GameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        Rect r = rect.WorldRect;
        return new Vector2((r.X + r.Width / 2f) * scale, (r.Y + r.Height / 2f) * scale);
    }
}
