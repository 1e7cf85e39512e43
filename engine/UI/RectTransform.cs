using System.Numerics;

namespace Engine;

/// <summary>
/// A transform for interface elements: anchors (fractions of the parent rectangle), pivot, anchored position
/// and size delta. The UI toolkit computes <see cref="rect"/> from these.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; hasChanged = true; } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; hasChanged = true; } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; hasChanged = true; } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { anchoredPositionValue = value; hasChanged = true; } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; hasChanged = true; } }

    /// <summary>The rectangle in the object's own space (pivot at the origin), in reference pixels.</summary>
    public Rect rect
    {
        get
        {
            var parentSize = parentTransform is RectTransform p ? p.rect.size : Vector2.Zero;
            var size = (anchorMaxValue - anchorMinValue) * parentSize + sizeDeltaValue;
            return new Rect(-pivotValue * size, size);
        }
    }

    internal override void CopyPoseFrom(Transform other)
    {
        base.CopyPoseFrom(other);
        if (other is RectTransform r)
        {
            anchorMinValue = r.anchorMinValue; anchorMaxValue = r.anchorMaxValue; pivotValue = r.pivotValue;
            anchoredPositionValue = r.anchoredPositionValue; sizeDeltaValue = r.sizeDeltaValue;
        }
    }
}
