/*
 * Works out a widget's rectangle by recursing up its parents to the canvas, whose reference
 * resolution is the outermost rectangle. Nothing is cached, so a read after a parent has changed
 * gives the new place. UiSystem tests the pointer against the result once it has divided the
 * screen point by the canvas scale.
 */
using System.Numerics;

namespace KwixBird.Platform;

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
        // A parent holding a Canvas ends the recursion even if it has a RectTransform, whose own
        // anchors and scale then don't count.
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
        // Anchors that coincide leave SizeDelta as the whole size. With the defaults in 1080 by
        // 1920, x0 and x1 are 540, width is 100 and the left edge 490.
        float width = (x1 - x0) + SizeDelta.X * parentScale;
        float height = (y1 - y0) + SizeDelta.Y * parentScale;
        float pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * parentScale;
        float pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * parentScale;
        // Only the own scale, for both axes: the parents' is already in parentRect and
        // parentScale. The pivot point stays put, so at scale 2 that left edge becomes 440.
        float ownScale = Transform.LocalScale.X;
        width *= ownScale;
        height *= ownScale;
        return (new Rect(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height), scale);
    }
}
