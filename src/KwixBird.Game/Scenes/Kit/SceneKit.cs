/*
 * Turns the steps of making an object, adding a component and setting its values into single calls
 * that scene builders can chain. Obj is the base: Widget and Fill call it and add a RectTransform,
 * and the extension methods then add one component each and return it, or the label they were
 * given, for further setting. Pictures, clips, animations and the font are looked up by name or
 * taken from the shared content, so that content has to be available before a scene is built.
 */
using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Scenes;

/// <summary>Small builders that let a scene read like a scene file: objects, sprites, widgets and their values.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Read afresh at each use, so no builder here holds on to an older content object.
    /// </summary>
    public static GameContent Assets => GameContent.Shared;

    /// <summary>
    /// A child of a template is made a template too, so a whole tree built under one stays a
    /// template. The position is local, relative to the parent where there is one, and a null tag
    /// leaves the object's tag untouched.
    /// </summary>
    public static GameObject Obj(string name, GameObject? parent = null, float x = 0f, float y = 0f, float z = 0f, bool active = true, string? tag = null)
    {
        GameObject go = parent is { IsTemplate: true } ? GameObject.CreateTemplate(name) : new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        go.Transform.LocalPosition = new Vector3(x, y, z);
        if (tag is not null)
        {
            go.Tag = tag;
        }
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Makes the root of a template tree; parts added with Obj or Widget under it become templates
    /// through their parent.
    /// </summary>
    public static GameObject Template(string name, string? tag = null)
    {
        GameObject go = GameObject.CreateTemplate(name);
        if (tag is not null)
        {
            go.Tag = tag;
        }
        return go;
    }

    public static SpriteRenderer Sprite(this GameObject go, string sprite, int order, Color? color = null)
    {
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.Sprite(sprite);
        r.SortingOrder = order;
        // The colour is nullable because Color.White cannot be a default parameter value; null
        // means the sprite is drawn untinted.
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>
    /// The default state is given by name, so it has to match one of the states; transitions may be
    /// left out, as Looping does.
    /// </summary>
    public static Animator Animated(this GameObject go, string defaultState, IReadOnlyList<AnimatorState> states, params AnimatorTransition[] transitions)
    {
        Animator a = go.AddComponent<Animator>();
        a.Controller = new AnimatorController(defaultState, states, transitions);
        return a;
    }

    public static AnimatorState State(string name, string clip) => new(name, Assets.Animation(clip));

    /// <summary>An animator with one state that plays <paramref name="clip"/> from the start.</summary>
    public static Animator Looping(this GameObject go, string state, string clip) => go.Animated(state, [State(state, clip)]);

    public static BoxCollider2D Box(this GameObject go, float width, float height, float offsetX = 0f, float offsetY = 0f)
    {
        BoxCollider2D c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(width, height);
        c.Offset = new Vector2(offsetX, offsetY);
        return c;
    }

    public static AudioSource Audio(this GameObject go, string? clip = null, bool loop = false, bool playOnAwake = false, float volume = 1f, AudioBus bus = AudioBus.Effects)
    {
        AudioSource s = go.AddComponent<AudioSource>();
        s.Bus = bus;
        // Without a name the source starts with no clip, for callers that choose the sound later.
        s.Clip = clip is null ? null : Assets.Clip(clip);
        s.Loop = loop;
        s.PlayOnAwake = playOnAwake;
        s.Volume = volume;
        return s;
    }

    public static AudioClip Clip(string name) => Assets.Clip(name);

    /// <summary>
    /// The list is filled at once, in the order of the names, and a repeated name gives a repeated
    /// entry.
    /// </summary>
    public static List<AudioClip> Clips(params IEnumerable<string> names) => [.. names.Select(Assets.Clip)];

    // ---- widgets (positions and sizes in 1080 × 1920 reference units) ------------------------------------

    public static GameObject Canvas(string name, CanvasLayer layer)
    {
        GameObject go = new(name);
        // The layer's number is the sorting order itself, so Windows at 20 is drawn over Hud at
        // 10, and renumbering the enum restacks the screen.
        go.AddComponent<Canvas>().SortingOrder = (int)layer;
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A widget at its placement in its parent.</summary>
    public static GameObject Widget(string name, GameObject parent, Placement place, bool active = true)
    {
        GameObject go = Obj(name, parent, active: active);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Both anchors are the same point, so SizeDelta is the widget's full size and the offset
        // places its centre: Bottom(0, 130) at height 200 covers 30 to 230 above the parent's
        // lower edge. In Fill the anchors span the parent instead, and a zero SizeDelta means
        // exactly its size.
        rt.AnchorMin = place.Anchor;
        rt.AnchorMax = place.Anchor;
        rt.AnchoredPosition = place.Offset;
        rt.SizeDelta = place.Size;
        return go;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static GameObject Fill(string name, GameObject parent, bool active = true)
    {
        GameObject go = Obj(name, parent, active: active);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    public static Text Label(this GameObject go, string text, float size, Color32 color, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color.ToColor();
        t.OutlineColor = outline ?? Color.Black;
        // The outline grows with the text but never drops below 3: size 72 gets 6, while size 34
        // would get about 2.8 and is held at 3.
        t.OutlineWidth = MathF.Max(3f, size / 12f);
        t.Alignment = align;
        t.Font = Assets.Font;
        return t;
    }

    /// <summary>
    /// The label keeps whatever is written into it within its box: shrunk to no less than <paramref name="minSize"/>
    /// (0: not shrunk), then at most <paramref name="maxLines"/> lines, the rest cut short.
    /// </summary>
    public static Text Fitted(this Text label, int maxLines = 1, float minSize = 0f)
    {
        // Call this once per label, as each call adds another LineFit. It checks the text every
        // frame, so text written later is fitted too.
        LineFit fit = label.GameObject.AddComponent<LineFit>();
        fit.MaxLines = maxLines;
        fit.MinSize = minSize;
        return label;
    }

    /// <summary>
    /// Pictures take no presses by default, so an icon laid over a button does not catch the press
    /// meant for it; Clickable turns the flag on.
    /// </summary>
    public static Image Picture(this GameObject go, string sprite, bool preserveAspect = true, bool raycast = false)
    {
        Image i = go.AddComponent<Image>();
        i.Sprite = Assets.Sprite(sprite);
        i.PreserveAspect = preserveAspect;
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>A button showing <paramref name="sprite"/>; what it does is wired once the scene is built.</summary>
    public static Button Clickable(this GameObject go, string sprite)
    {
        go.Picture(sprite, preserveAspect: true, raycast: true);
        return go.AddComponent<Button>();
    }
}
