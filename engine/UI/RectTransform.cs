using System.Numerics;

namespace Engine;

/// <summary>
/// A transform for interface elements: anchors (fractions of the parent rectangle), pivot, anchored position
/// and size delta. The anchored position is the pivot's offset from the anchor reference point; it is kept when
/// the parent's rectangle changes (the local position follows). Setting <see cref="Transform.localPosition"/>
/// directly moves the anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);
    // The anchor reference point the local position was last placed against.
    private Vector2 appliedReference;
    private bool referenceApplied = true;

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue == value) return; var ap = anchoredPosition; anchorMinValue = value; anchoredPosition = ap; MarkChildrenForSync(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue == value) return; var ap = anchoredPosition; anchorMaxValue = value; anchoredPosition = ap; MarkChildrenForSync(); } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue == value) return; var ap = anchoredPosition; pivotValue = value; anchoredPosition = ap; MarkChildrenForSync(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); var lp = localPosition; return new Vector2(lp.X, lp.Y) - appliedReference; }
        set
        {
            if (!Finite(value, nameof(anchoredPosition))) return;
            var r = AnchorReference();
            appliedReference = r; referenceApplied = true;
            var lp = localPosition;
            localPosition = new Vector3(r + value, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue == value || !Finite(value, nameof(sizeDelta))) return; var ap = anchoredPosition; sizeDeltaValue = value; hasChanged = true; anchoredPosition = ap; MarkChildrenForSync(); } }

    private bool Finite(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Debug.LogError($"RectTransform '{name}': {what} {v} is not a number; kept {(what == nameof(sizeDelta) ? sizeDeltaValue : anchoredPosition)}.");
        return false;
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in the object's own space (pivot at the origin), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue * size, size);
        }
    }

    private Vector2 Size()
    {
        var parentSize = parentTransform is RectTransform p ? p.Size() : Vector2.Zero;
        return (anchorMaxValue - anchorMinValue) * parentSize + sizeDeltaValue;
    }

    /// <summary>The anchor reference point in the parent's space: where the pivot sits at zero anchored position.</summary>
    private Vector2 AnchorReference()
    {
        if (parentTransform is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return pr.position + pr.size * anchor;
    }

    /// <summary>Moves the local position when the parent's rectangle (or the reparenting) moved the anchor reference.</summary>
    internal void Sync()
    {
        var r = AnchorReference();
        if (!referenceApplied) { appliedReference = r; referenceApplied = true; return; }
        if (r == appliedReference) return;
        var lp = localPosition;
        var delta = r - appliedReference;
        appliedReference = r;
        localPosition = new Vector3(lp.X + delta.X, lp.Y + delta.Y, lp.Z);
    }

    private void MarkChildrenForSync()
    {
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) { c.Sync(); c.MarkChildrenForSync(); }
    }

    /// <summary>Brings the positions of this subtree in line with the current rectangles.</summary>
    internal void SyncTree()
    {
        Sync();
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.SyncTree();
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        // Keeping the world position re-bases the anchored position on the new parent; otherwise the anchored
        // position is kept and the local position follows the new parent's rectangle.
        if (worldPositionStays) { appliedReference = AnchorReference(); referenceApplied = true; }
        else Sync();
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) { Debug.LogError("GetWorldCorners needs an array of four."); return; }
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) { Debug.LogError("GetLocalCorners needs an array of four."); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = parentTransform is RectTransform p ? p.Size() : Vector2.Zero;
        var sd = sizeDelta;
        float anchorSpan = ((anchorMaxValue - anchorMinValue) * parentSize)[i];
        sd[i] = size - anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> inside it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1 : 0;
        var amin = anchorMin; amin[axis] = a; anchorMin = amin;
        var amax = anchorMax; amax[axis] = a; anchorMax = amax;
        var sd = sizeDelta; sd[axis] = size; sizeDelta = sd;
        var ap = anchoredPosition;
        ap[axis] = end ? -inset - size * (1 - pivot[axis]) : inset + size * pivot[axis];
        anchoredPosition = ap;
    }

    /// <summary>A world (for overlay canvases: screen pixel) point in this rectangle's own space.</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var l = InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }

    public Vector3 LocalToWorld(Vector2 local) => TransformPoint(new Vector3(local, 0));

    internal override void CopyPoseFrom(Transform other)
    {
        base.CopyPoseFrom(other);
        if (other is RectTransform r)
        {
            anchorMinValue = r.anchorMinValue; anchorMaxValue = r.anchorMaxValue; pivotValue = r.pivotValue;
            sizeDeltaValue = r.sizeDeltaValue;
            appliedReference = r.appliedReference; referenceApplied = r.referenceApplied;
        }
    }
}
