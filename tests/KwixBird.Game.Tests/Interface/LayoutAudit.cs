/*
 * Collects layout faults from a live Runtime as lines of text. Faults first lists the visible
 * graphics in drawing order, then finds the full-screen widgets that take presses and sets aside
 * what they hide. Controls, labels and window fill are checked on what remains in front, while the
 * bounds check gets the hidden widgets as well. The checks share one fault list and leave the
 * widgets as they are. Boxes are in reference units with y growing upwards, and are turned into
 * screen points just before the UI system is asked who takes a press.
 */
using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>
/// Looks at every widget shown on every canvas, as a player would: a control another control lies over, a label
/// that overlaps another widget or is shrunk below a readable size, a widget that runs past its window or the play
/// area, a label over the decoration at its frame's ends. Each fault comes back as one line.
/// </summary>
internal static class LayoutAudit
{
    /// <summary>The smallest size, in reference units, a label may be shrunk to when its text does not fit.</summary>
    public const float ReadableSize = 30f;

    private const float Width = 1080f;
    private const float Height = 1920f;
    /// <summary>
    /// Rounding tolerance in reference units, applied to edges and sizes so that a widget exactly
    /// filling its frame is no fault.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>The most of a window's height that may stay empty under what it shows.</summary>
    private const float EmptyShare = 0.25f;

    /// <summary>
    /// Layer is the sorting order of the root canvas. Order counts up over all canvases, so a
    /// higher number is drawn later and lies on top. For a label, Box is the area of its letters,
    /// not of its widget.
    /// </summary>
    private sealed record Shown(Graphic Graphic, Rect Box, int Layer, int Order)
    {
        public GameObject Object => Graphic.GameObject;
    }

    public static List<string> Faults(Runtime runtime)
    {
        List<Shown> shown = [.. Visible(runtime)];
        // A blocker fills the screen and handles presses, like the backdrop of an open window.
        List<Shown> blockers = [.. shown.Where(s => s.Graphic.RaycastTarget && IsFullScreen(s.Box) && HandlerOf(s.Object) is not null)];
        // A widget is behind when an unrelated blocker is drawn after it. With a blocker at order
        // 40, a label at 12 is hidden and one at 41 is in front; the blocker's own ancestors and
        // descendants stay in front whatever their order.
        var behind = new HashSet<Graphic>(shown.Where(s => blockers.Any(b => b.Order > s.Order && !Related(b.Object, s.Object))).Select(s => s.Graphic));
        List<string> faults = [];
        List<Shown> front = [.. shown.Where(s => !behind.Contains(s.Graphic))];
        CheckControls(runtime.Ui, front, faults);
        CheckLabels(front, faults);
        // Takes all shown widgets, because the ad banner has to be examined even when a
        // full-window ad has put it behind.
        CheckBounds(runtime.Ui, shown, blockers, faults);
        CheckWindowFill(front, faults);
        return faults;
    }

    /// <summary>What is drawn, in the order it is drawn: canvas by canvas from the lowest layer, each depth first.</summary>
    private static IEnumerable<Shown> Visible(Runtime runtime)
    {
        var order = 0;
        // Starts from root objects with an enabled canvas. A canvas nested deeper is reached by
        // the walk below and gets its root's sorting order.
        IEnumerable<(GameObject Root, Canvas Canvas)> canvases = runtime.Objects
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Transform.Parent is null && o.GetComponent<Canvas>() is { Enabled: true })
            .Select(o => (o, o.GetComponent<Canvas>()!))
            .OrderBy(c => c.Item2.SortingOrder);
        foreach ((GameObject root, Canvas canvas) in canvases)
        {
            foreach (GameObject o in DepthFirst(root))
            {
                // Nearly transparent graphics and empty labels are left out, as a player would see
                // nothing of them, and they use up no order number.
                if (o.GetComponent<Graphic>() is { Enabled: true } g && g.EffectiveAlpha >= 0.02f && g is not Text { Value.Length: 0 })
                {
                    yield return new Shown(g, g is Text t ? DrawnBox(t) : g.Rect.WorldRect, canvas.SortingOrder, order++);
                }
            }
        }
    }

    /// <summary>
    /// A parent comes before its children, which matches drawing order. Only children are tested
    /// for being active here, since the caller has already tested the root.
    /// </summary>
    private static IEnumerable<GameObject> DepthFirst(GameObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            GameObject child = o.Transform.GetChild(i).GameObject;
            if (child.ActiveInHierarchy)
            {
                foreach (GameObject below in DepthFirst(child))
                {
                    yield return below;
                }
            }
        }
    }

    /// <summary>Where a label's letters are drawn: its fitted size, its widest line and its alignment in its box.</summary>
    public static Rect DrawnBox(Text label) => DrawnBox(label, FittedSize(label));

    public static float FittedSize(Text label)
    {
        Rect box = label.Rect.WorldRect;
        return TextFit.FontSize(label, label.Font!, new Vector2(box.Width, box.Height));
    }

    /// <summary>
    /// The font measures at its LineHeight, so the widest line is scaled by size / LineHeight and
    /// the outline is added on both sides. A line measuring 200 at line height 40, drawn at size 30
    /// with an outline of 2, is 200 * 30 / 40 + 4 = 154 wide.
    /// </summary>
    private static Rect DrawnBox(Text label, float size)
    {
        Rect box = label.Rect.WorldRect;
        string[] lines = label.Value.Split('\n');
        float width = lines.Max(line => label.Font!.MeasureWidth(line)) * size / label.Font!.LineHeight + 2f * label.OutlineWidth;
        float height = lines.Length * size;
        // The alignment's number is read as row * 3 + column: 5 gives column 2, right, and row 1,
        // middle. Row 0 is the top, hence the larger y below.
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.X + box.Width - width };
        float y = row switch { 0 => box.Y + box.Height - height, 1 => box.Y + (box.Height - height) / 2f, _ => box.Y };
        return new Rect(x, y, width, height);
    }

    private static bool IsFullScreen(Rect r) => r.X <= Slack && r.Width >= Width - Slack && r.Height >= Height - Slack;

    private static bool IsAncestorOf(GameObject maybeAncestor, GameObject o)
    {
        for (Transform? t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == maybeAncestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A button and the label on it overlap by design, so the overlap checks skip pairs on one line
    /// of descent.
    /// </summary>
    private static bool Related(GameObject a, GameObject b) => a == b || IsAncestorOf(a, b) || IsAncestorOf(b, a);

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// HandlerAt wants screen coordinates: with a scale factor of 0.5 the reference point (540,
    /// 960) becomes (270, 480).
    /// </summary>
    private static Vector2 ScreenPoint(Graphic g, Vector2 reference) => reference * g.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;

    /// <summary>
    /// A button that is not interactable is passed over, and the object then counts as a control
    /// only if it has an EventTrigger.
    /// </summary>
    private static Component? HandlerOf(GameObject o) =>
        o.GetComponent<Button>() is { Interactable: true } b ? b : o.GetComponent<EventTrigger>();

    /// <summary>Every control takes the presses at its middle and shares no part of itself with another control.</summary>
    private static void CheckControls(UiSystem ui, List<Shown> front, List<string> faults)
    {
        // Full-screen handlers are left out, because other controls are meant to lie on them.
        List<(Shown Shown, Component Handler)> controls = [.. front
            .Where(s => s.Graphic.RaycastTarget && HandlerOf(s.Object) is not null && !IsFullScreen(s.Box))
            .Select(s => (s, HandlerOf(s.Object)!))];
        foreach ((Shown s, Component handler) in controls)
        {
            Component? taker = ui.HandlerAt(ScreenPoint(s.Graphic, Centre(s.Box)));
            if (taker != handler)
            {
                faults.Add($"{Path(s.Object)} is covered by {(taker is null ? "nothing that takes the pointer" : Path(taker.GameObject))}");
            }
        }
        // Starting at i + 1 tests each pair once. A shared area of up to one square unit is put
        // down to rounding.
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                (Shown a, _) = controls[i];
                (Shown b, _) = controls[j];
                if (!Related(a.Object, b.Object) && Overlap(a.Box, b.Box) > 1f)
                {
                    faults.Add($"{Path(a.Object)} and {Path(b.Object)} overlap");
                }
            }
        }
    }

    /// <summary>A label is readable, clear of its frame's decoration, and shares no part of itself with another widget unless it lies wholly on it.</summary>
    private static void CheckLabels(List<Shown> front, List<string> faults)
    {
        foreach (Shown label in front.Where(s => s.Graphic is Text))
        {
            var text = (Text)label.Graphic;
            float size = FittedSize(text);
            // Both conditions are needed: a label designed at 24 and drawn at 24 passes, as does
            // one shrunk from 60 to 40, but one shrunk from 40 to 28 is a fault.
            if (size < text.FontSize - Slack && size < ReadableSize)
            {
                faults.Add($"{Path(label.Object)} '{text.Value}' is shrunk to {size:0.#} to fit");
            }
            foreach (Shown other in front)
            {
                if (Related(label.Object, other.Object) || IsFullScreen(other.Box) || Overlap(label.Box, other.Box) <= 1f)
                {
                    continue;
                }
                // A label may lie on a plain picture that contains it completely. On another label
                // or on an unrelated control even complete containment is a fault.
                bool wholly = other.Graphic is not Text && HandlerOf(other.Object) is null && Contains(other.Box, label.Box);
                if (!wholly)
                {
                    faults.Add($"{Path(label.Object)} '{text.Value}' overlaps {Path(other.Object)}");
                }
            }
            // Applies when the label's direct parent is an image whose sprite has an inset in
            // FrameRoom. The inset is a share of the width: 0.1 of a frame 400 wide keeps the
            // letters between 40 and 360 from its left end, give or take the slack.
            if (text.Transform.Parent?.GameObject.GetComponent<Image>() is { Sprite: { } frame } && FrameRoom.Inset(frame.Name) is { } inset)
            {
                Rect parent = text.Transform.Parent.GameObject.GetComponent<RectTransform>()!.WorldRect;
                float room = parent.Width * inset;
                if (label.Box.X < parent.X + room - Slack || label.Box.X + label.Box.Width > parent.X + parent.Width - room + Slack)
                {
                    faults.Add($"{Path(label.Object)} '{text.Value}' runs into the ends of its {frame.Name}");
                }
            }
        }
    }

    /// <summary>Every widget lies inside its window's frame and the play area; the ad banner lies wholly outside the play area.</summary>
    private static void CheckBounds(UiSystem ui, List<Shown> shown, List<Shown> blockers, List<string> faults)
    {
        var playArea = new Rect(0f, 0f, Width, Height);
        var adStrip = new Rect(0f, -EdgeStrips.AdHeight, Width, EdgeStrips.AdHeight);
        foreach (Shown s in shown)
        {
            // A full-window ad may reach into the strip below the play area, where it covers the
            // banner; without this exception that part would be reported as out of bounds.
            if (s.Layer == (int)CanvasLayer.FullWindowAds && Contains(adStrip, s.Box))
            {
                continue;
            }
            if (s.Layer == (int)CanvasLayer.AdBanner)
            {
                if (Overlap(s.Box, playArea) > 0f)
                {
                    faults.Add($"{Path(s.Object)} covers the play area");
                }
                // While a full-window ad blocks the screen, a press at the middle of the banner
                // must go to the ad's handler. If it goes elsewhere, the banner is still reachable
                // beside the ad.
                if (blockers.FirstOrDefault(b => b.Layer == (int)CanvasLayer.FullWindowAds) is { } ad
                    && ui.HandlerAt(ScreenPoint(s.Graphic, Centre(s.Box))) != HandlerOf(ad.Object))
                {
                    faults.Add($"{Path(s.Object)} shows beside {Path(ad.Object)}");
                }
                continue;
            }
            // Only widgets without a Z rotation of their own are held to the play area here.
            if (!Contains(playArea, s.Box) && s.Object.Transform.LocalEulerAngles.Z == 0f)
            {
                faults.Add($"{Path(s.Object)} runs past the play area ({Describe(s.Box)})");
            }
            if (Frame(s.Object) is { } frame && frame != s.Object && !Contains(frame.GetComponent<RectTransform>()!.WorldRect, s.Box))
            {
                faults.Add($"{Path(s.Object)} runs past its window ({Describe(s.Box)})");
            }
        }
    }

    /// <summary>A window is no larger than what it shows: little empty room is left under its lowest widget.</summary>
    private static void CheckWindowFill(List<Shown> front, List<string> faults)
    {
        // The frame is kept out of its own group, because its bottom edge would become the lowest
        // one and the gap would come out as zero.
        foreach (IGrouping<GameObject, Shown> window in front.Where(s => Frame(s.Object) is { } f && f != s.Object).GroupBy(s => Frame(s.Object)!))
        {
            Rect frame = window.Key.GetComponent<RectTransform>()!.WorldRect;
            float lowest = window.Min(s => s.Box.Y);
            // For a frame 1000 high with its bottom at 400, a lowest widget at 700 leaves 300,
            // more than the 250 allowed, while one at 640 leaves 240 and passes.
            if (lowest - frame.Y > frame.Height * EmptyShare)
            {
                faults.Add($"{Path(window.Key)} leaves {lowest - frame.Y:0} of its {frame.Height:0} empty under what it shows");
            }
        }
    }

    /// <summary>
    /// Climbs to the nearest ancestor that is a direct child of an object with a Window component,
    /// and returns that child, not the Window's object. Null means that the object lies in no
    /// window's frame.
    /// </summary>
    private static GameObject? Frame(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Parent?.GameObject.GetComponent<Window>() is not null)
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the shared area, not a yes or no. Both sides are tested before multiplying, since
    /// two negative ones would give a positive area for boxes that are apart.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static string Describe(Rect r) => $"{r.X:0}..{r.X + r.Width:0} x {r.Y:0}..{r.Y + r.Height:0}";

    /// <summary>
    /// Names are pushed from the widget upwards, and a stack is read back last in, first out, so
    /// the root comes first.
    /// </summary>
    private static string Path(GameObject o)
    {
        var names = new Stack<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            names.Push(t.GameObject.Name);
        }
        return string.Join('/', names);
    }
}
