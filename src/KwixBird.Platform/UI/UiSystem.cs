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
    private static readonly (KeyCode Key, Vector2 Direction)[] s_arrows =
    [
        (KeyCode.UpArrow, Vector2.UnitY), (KeyCode.DownArrow, -Vector2.UnitY), (KeyCode.LeftArrow, -Vector2.UnitX), (KeyCode.RightArrow, Vector2.UnitX),
    ];

    private readonly Runtime _world;
    private Component? _pressed;

    internal UiSystem(Runtime world) => _world = world;

    /// <summary>This frame's pointer press landed on a widget that handled it.</summary>
    public bool PointerConsumed => PressTakenBy is not null;

    /// <summary>The widget (a button or an event trigger) that took this frame's pointer press, if one did.</summary>
    public Component? PressTakenBy { get; private set; }

    /// <summary>
    /// The button the keys drive: the arrows move it to the nearest button the pointer could press in their direction
    /// (one not covered by another widget), Enter or a gamepad's submit clicks it, a pointer press puts it away.
    /// </summary>
    public Button? Focused { get; private set; }

    /// <summary>The part of the interface the focus keeps to (an open dialog, say): set by the game; null for all of it.</summary>
    public Func<Transform?>? FocusScope { get; set; }

    /// <summary>Whether the keys drive the focus now (the game's say: not while the keys play, say); without it, always.</summary>
    public Func<bool>? FocusAllowed { get; set; }

    /// <summary>This frame's Enter (or submit) clicked the button in focus, so nothing else should take it.</summary>
    public bool KeysConsumed { get; private set; }

    internal void ProcessKeys()
    {
        KeysConsumed = false;
        InputState input = _world.Input;
        Transform? scope = FocusScope?.Invoke();
        bool allowed = FocusAllowed?.Invoke() ?? true;
        if (!allowed || input.PointerDownThisFrame || (Focused is { } shown && !CanFocus(shown, scope)))
        {
            Focused = null;
        }
        if (!allowed)
        {
            return;
        }
        foreach ((KeyCode key, Vector2 direction) in s_arrows)
        {
            if (input.KeyDownThisFrame(key))
            {
                Focused = Next(Focused, direction, scope) ?? Focused;
            }
        }
        if ((input.KeyDownThisFrame(KeyCode.Return) || input.SubmitThisFrame) && Focused is { } focused)
        {
            KeysConsumed = true;
            Click(focused);
        }
    }

    /// <summary>Whether the button lies in the scope and a press at its centre would reach it.</summary>
    private bool CanFocus(Button button, Transform? scope) =>
        !button.IsDestroyed && button.Interactable && button.GameObject.ActiveInHierarchy && (scope is null || Within(button.Transform, scope))
        && button.GameObject.GetComponent<RectTransform>() is { } rect && HandlerAt(ScreenCentre(rect)) == button;

    private static bool Within(Transform t, Transform scope)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (at == scope)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The pressable button nearest <paramref name="from"/> in <paramref name="direction"/>, a sideways step counting
    /// double; from nothing, the topmost (then leftmost) pressable button.
    /// </summary>
    private Button? Next(Button? from, Vector2 direction, Transform? scope)
    {
        Vector2? origin = from?.GameObject.GetComponent<RectTransform>() is { } fromRect ? ScreenCentre(fromRect) : null;
        Button? best = null;
        float bestScore = float.MaxValue;
        IReadOnlyList<GameObject> objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Button>() is not { } candidate || candidate == from || !CanFocus(candidate, scope))
            {
                continue;
            }
            Vector2 at = ScreenCentre(candidate.GameObject.GetComponent<RectTransform>()!);
            float score;
            if (origin is { } o)
            {
                Vector2 d = at - o;
                float along = Vector2.Dot(d, direction);
                if (along <= 1f)
                {
                    continue;
                }
                score = along + 2f * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            }
            else
            {
                score = -at.Y * 4096f + at.X;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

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
