using Engine;

namespace Additions.CurveEditor.BezierCurveEditor.Runtime;

/// <summary>
/// An anchor of a <see cref="BezierCurve"/>: its object's position, and two handles (offsets in the anchor's local
/// space) that shape the segments before and after it.
/// </summary>
public class BezierPoint : Component
{
    public enum HandleStyle { Connected = 0, Broken = 1, None = 2 }

    /// <summary>Changes below this distance are no changes (squared: 1e-10).</summary>
    private const float Epsilon = 1e-5f;

    public BezierCurve? _curve;
    public HandleStyle handleStyle;
    public Vector3 _handle1;
    public Vector3 _handle2;
    public Vector3 lastPosition;

    /// <summary>The curve the anchor belongs to; setting another moves the anchor from the old curve's list to the new one's.</summary>
    public BezierCurve? curve
    {
        get => _curve;
        set
        {
            if (ReferenceEquals(_curve, value)) return;
            _curve?.RemovePoint(this);
            _curve = value;
            _curve?.AddPoint(this);
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; _curve?.SetDirty(); }
    }

    public Vector3 localPosition
    {
        get => transform.localPosition;
        set { transform.localPosition = value; _curve?.SetDirty(); }
    }

    public Vector3 handle1
    {
        get => _handle1;
        set
        {
            if (Same(_handle1, value)) return;
            _handle1 = value;
            if (handleStyle == HandleStyle.Connected) _handle2 = -value;
            else if (handleStyle == HandleStyle.None) handleStyle = HandleStyle.Broken;
            _curve?.SetDirty();
        }
    }

    public Vector3 handle2
    {
        get => _handle2;
        set
        {
            if (Same(_handle2, value)) return;
            _handle2 = value;
            if (handleStyle == HandleStyle.Connected) _handle1 = -value;
            else if (handleStyle == HandleStyle.None) handleStyle = HandleStyle.Broken;
            _curve?.SetDirty();
        }
    }

    /// <summary>The first handle as a world point.</summary>
    public Vector3 globalHandle1
    {
        get => transform.TransformPoint(_handle1);
        set => handle1 = transform.InverseTransformPoint(value);
    }

    public Vector3 globalHandle2
    {
        get => transform.TransformPoint(_handle2);
        set => handle2 = transform.InverseTransformPoint(value);
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < Epsilon * Epsilon;

    protected override void Update()
    {
        var p = transform.position;
        if ((p - lastPosition).LengthSquared() >= Epsilon * Epsilon)
        {
            _curve?.SetDirty();
            lastPosition = p;
        }
    }
}
