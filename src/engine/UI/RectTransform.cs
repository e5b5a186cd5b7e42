using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// The UI layout of an object, beside its <see cref="Transform"/>: a rectangle placed against the parent's
/// rectangle by anchors (fractions of the parent's rectangle), a pivot (fraction of its own rectangle), the
/// anchored position (pivot offset from the anchor point) and the size delta (size beyond the anchors' span).
/// Units are canvas units. The parent's rectangle is that of the parent's <see cref="RectTransform"/>, or an
/// empty one at the parent's origin when it has none.
/// <para>
/// Layout writes the transform's local x and y only when anchors, pivot, size or the parent's rectangle change,
/// never every frame, so tweens on a UI object's position are not overwritten. Moving the transform moves the
/// anchored position with it. In content, x and y come from <c>anchoredPosition</c>; the transform's z is kept.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The two axes of a rectangle.</summary>
    public enum Axis
    {
        /// <summary>Width.</summary>
        Horizontal,
        /// <summary>Height.</summary>
        Vertical,
    }

    [SerializeField("anchorMin")] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField("anchorMax")] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField("pivot")] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField("anchoredPosition")] private Vector2 anchoredPositionValue;
    [SerializeField("sizeDelta")] private Vector2 sizeDeltaValue = new(100, 100);

    // The anchor point last written into the transform; unset until the object is first laid out in a scene.
    private bool applied;
    private Vector2 appliedAnchorPoint;

    /// <summary>Counts the layouts that may have changed the rectangle, for pictures kept of it (<see cref="CachedIcon"/>).</summary>
    internal int changes;

    /// <summary>Lower left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = value; LayoutSubtree(transform); }
    }

    /// <summary>Upper right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = value; LayoutSubtree(transform); }
    }

    /// <summary>The point the rectangle is placed and scaled about, as fractions of its own size.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = value; LayoutSubtree(transform); }
    }

    /// <summary>The pivot's offset from the anchor point (the anchors' span, interpolated by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            anchoredPositionValue = value;
            if (applied) WriteLayoutPosition();
        }
    }

    /// <summary>The size beyond the span of the anchors (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { sizeDeltaValue = value; LayoutSubtree(transform); }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along <paramref name="axis"/>, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var delta = sizeDeltaValue;
        float span = i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>The rectangle's corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Lays out every rectangle of the tree under <paramref name="root"/> against its parent, top down.</summary>
    internal static void LayoutSubtree(Transform root)
    {
        if (root.gameObject.IsTemplate) return;
        root.rectTransform?.Apply();
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) LayoutSubtree(children[i]);
    }

    /// <summary>The transform moved: the anchored position follows.</summary>
    internal void LocalPositionChanged()
    {
        if (!applied) return;
        var p = transform.localPosition;
        anchoredPositionValue = new Vector2(p.X, p.Y) - appliedAnchorPoint;
    }

    private protected override void Attached()
    {
        var t = transform;
        if (t.rectTransform is not null) throw new InvalidOperationException($"{name} already has a RectTransform.");
        t.rectTransform = this;
        // Content fills the fields after this; its trees are laid out once they enter a scene.
        if (gameObject.IsTemplate) return;
        appliedAnchorPoint = AnchorPoint();
        applied = true;
        LocalPositionChanged();
    }

    private void Apply()
    {
        // Every change of anchors, pivot, size or parent lays out the subtree below it, so a rectangle that may have
        // changed passes here.
        changes++;
        var point = AnchorPoint();
        if (applied && point == appliedAnchorPoint) return;
        appliedAnchorPoint = point;
        applied = true;
        WriteLayoutPosition();
    }

    private void WriteLayoutPosition()
    {
        var p = appliedAnchorPoint + anchoredPositionValue;
        transform.SetLayoutPosition(new Vector3(p.X, p.Y, transform.localPosition.Z));
    }

    private Vector2 AnchorPoint()
    {
        var parent = ParentRect();
        return parent.min + parent.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
    }

    private Vector2 Size() => ParentRect().size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;

    private Rect ParentRect() => transform.parent?.rectTransform is { } p ? p.rect : default;
}
