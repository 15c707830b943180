using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>One drawable UI piece found under a canvas: an image or a text with its resolved rectangle.</summary>
public readonly record struct UIElement(Behaviour Graphic, UIRect Rect, Vector2 Scale, float Alpha, bool BlocksRaycasts)
{
    /// <summary>Z rotation in degrees (counter-clockwise) summed over the element and its UI parents; drawn about the rectangle's centre (spinners).</summary>
    public float RotationZ { get; init; }

    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
    /// <summary>Whether this piece takes touches (its own flag and no canvas group letting them through).</summary>
    public bool IsRaycastTarget => BlocksRaycasts && (Graphic is Image { RaycastTarget: true } || Graphic is Text { RaycastTarget: true });
}

/// <summary>Walks a canvas's tree in drawing order (parents before children, siblings in order).</summary>
public static class UIElements
{
    /// <summary>Appends the canvas's active, enabled images and texts to <paramref name="into"/>, bottom first.</summary>
    public static void Collect(Canvas canvas, List<UIElement> into)
    {
        if (!canvas.IsActiveAndEnabled || UIScreen.IsEmpty) return;
        canvas.UpdateLayout();
        var f = canvas.ScaleFactor;
        Walk(canvas.Transform, new UILayout(canvas.ScreenRect, new Vector2(f, f)), 1f, true, 0f, into, isCanvas: true);
    }

    private static void Walk(Transform t, UILayout parent, float alpha, bool blocks, float rotation, List<UIElement> into, bool isCanvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var layout = isCanvas ? parent : Step(go, parent);
        if (!isCanvas) rotation += t.LocalRotationZ;
        // Behaviours are scanned directly: this runs for every UI object every frame and must not allocate.
        var behaviours = go.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
            alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            blocks &= g.BlocksRaycasts;
        }
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if ((b is Image || b is Text) && b.Enabled && !b.IsDestroyed)
                into.Add(new UIElement(b, layout.Rect, layout.Scale, alpha, blocks) { RotationZ = rotation });
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], layout, alpha, blocks, rotation, into, false);
    }

    // One level of RectTransform.Resolve, reusing the parent's result (the walk is linear, not quadratic).
    internal static UILayout Step(GameObject go, UILayout parent)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return parent;
        var pr = parent.Rect;
        var ps = parent.Scale;
        var anchorMinPt = pr.Min + pr.Size * rt.AnchorMin;
        var anchorMaxPt = pr.Min + pr.Size * rt.AnchorMax;
        var size = anchorMaxPt - anchorMinPt + rt.SizeDelta * ps;
        var pivotPt = anchorMinPt + (anchorMaxPt - anchorMinPt) * rt.Pivot + rt.AnchoredPosition * ps;
        var ls = new Vector2(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
        var button = go.GetComponent<Button>();
        if (button != null) ls *= button.VisualScale;
        var drawn = size * ls;
        var min = pivotPt - drawn * rt.Pivot;
        return new UILayout(new UIRect(min.X, min.Y, drawn.X, drawn.Y), ps * ls);
    }
}
