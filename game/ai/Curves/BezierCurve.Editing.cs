using Engine;

namespace Additions.CurveEditor.BezierCurveEditor.Runtime;

/// <summary>The editing side of the curve: the anchor list, making anchors, snapping and mirroring, and its drawing.</summary>
public partial class BezierCurve
{
    public BezierPoint this[int index] => points[index];
    public int pointCount => points.Length;
    public BezierPoint[] Points => points;
    public BezierPoint[] GetAnchorPoints() => (BezierPoint[])points.Clone();
    public BezierPoint Last() => points[^1];

    public void SetDirty() => dirty = true;

    public void AddPoint(BezierPoint point)
    {
        points = [.. points, point];
        dirty = true;
    }

    public void InsertPoint(int index, BezierPoint point)
    {
        var list = points.ToList();
        list.Insert(Math.Clamp(index, 0, list.Count), point);
        points = list.ToArray();
        dirty = true;
    }

    public void RemovePoint(BezierPoint point)
    {
        points = points.Where(p => !ReferenceEquals(p, point)).ToArray();
        dirty = true;
    }

    public void RemovePoint(int index)
    {
        if (index < 0 || index >= points.Length) return;
        var list = points.ToList();
        list.RemoveAt(index);
        points = list.ToArray();
        dirty = true;
    }

    /// <summary>Drops anchors whose objects were destroyed.</summary>
    public void CleanupNullPoints()
    {
        points = points.Where(p => p).ToArray();
        dirty = true;
    }

    public int GetPointIndex(BezierPoint point) => Array.FindIndex(points, p => ReferenceEquals(p, point));

    /// <summary>A new anchor object "Point n" below the curve at a world position, belonging to the curve but not yet in its list.</summary>
    public BezierPoint CreatePointAt(Vector3 position)
    {
        var go = new GameObject("Point " + points.Length);
        go.transform.SetParent(transform, true);
        go.transform.position = position;
        var point = go.AddComponent<BezierPoint>();
        point._curve = this;
        point.lastPosition = position;
        return point;
    }

    public BezierPoint AddPointAt(Vector3 position)
    {
        var point = CreatePointAt(position);
        AddPoint(point);
        return point;
    }

    public BezierPoint AddPointBehind(Vector3 position)
    {
        var point = CreatePointAt(position);
        point.transform.SetAsFirstSibling();
        InsertPoint(0, point);
        return point;
    }

    public BezierPoint InsertPointAt(int index, Vector3 position)
    {
        var point = CreatePointAt(position);
        point.transform.SetSiblingIndex(index);
        InsertPoint(index, point);
        return point;
    }

    /// <summary>Flattens every anchor onto the plane of <paramref name="snapAxis"/> = 0: its local position and both handles.</summary>
    public void SnapAllNodesToAxis(Axis snapAxis)
    {
        foreach (var p in points)
        {
            if (!p) continue;
            p.localPosition = Zeroed(p.localPosition, snapAxis);
            p.handle1 = Zeroed(p.handle1, snapAxis);
            p.handle2 = Zeroed(p.handle2, snapAxis);
        }
    }

    /// <summary>Mirrors every anchor across <paramref name="mirrorAxis"/>: its local position and its first handle (the second follows its style).</summary>
    public void MirrorAllNodesAroundAxis(Axis mirrorAxis)
    {
        foreach (var p in points)
        {
            if (!p) continue;
            p.localPosition = GetMirroredPoint(p.localPosition, mirrorAxis);
            p.handle1 = GetMirroredPoint(p.handle1, mirrorAxis);
        }
    }

    public static Vector3 GetMirroredPoint(Vector3 point, Axis mirrorAxis) => mirrorAxis switch
    {
        Axis.X => point with { X = -point.X },
        Axis.Y => point with { Y = -point.Y },
        _ => point with { Z = -point.Z },
    };

    private static Vector3 Zeroed(Vector3 v, Axis a) => a switch
    {
        Axis.X => v with { X = 0 },
        Axis.Y => v with { Y = 0 },
        _ => v with { Z = 0 },
    };

    /// <summary>Each segment as a polyline in the drawing colour, and its mirrored copy when <see cref="mirror"/>.</summary>
    protected override void OnDrawGizmos()
    {
        if (points.Length < 2) return;
        Gizmos.color = drawColor;
        foreach (var (a, b) in Segments())
        {
            if (!a || !b) continue;
            int n = GetNumPoints(a, b, resolution);
            var line = Interpolate(a.position, a.globalHandle2, b.position, b.globalHandle1, n);
            for (int i = 0; i + 1 < line.Length; i++) Gizmos.DrawLine(line[i], line[i + 1]);
            if (!mirror) continue;
            for (int i = 0; i + 1 < line.Length; i++)
                Gizmos.DrawLine(MirrorWorld(line[i]), MirrorWorld(line[i + 1]));
        }
    }

    private Vector3 MirrorWorld(Vector3 world) => transform.TransformPoint(GetMirroredPoint(transform.InverseTransformPoint(world), axis));
}
