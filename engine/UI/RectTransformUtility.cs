namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom left) and rectangle space.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's own space. Overlay (and camera) canvases are laid out in screen pixels;
    /// world-space canvases are hit by a ray from <paramref name="cam"/> (the main camera when null). False when
    /// the ray misses the rectangle's plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null) return false;
        var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is not null && canvas.renderMode == RenderMode.WorldSpace)
        {
            cam ??= canvas.worldCamera ?? Camera.main;
            if (cam is null) return false;
            if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
            var l = rect.InverseTransformPoint(world);
            localPoint = new Vector2(l.X, l.Y);
            return true;
        }
        var local = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return false;
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null || canvas.renderMode != RenderMode.WorldSpace || cam is null)
        {
            worldPoint = rect.TransformPoint(rect.InverseTransformPoint(new Vector3(screenPoint, 0)) with { Z = 0 });
            return true;
        }
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.position - ray.origin, normal) / denom;
        if (t < 0) return false;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var l)) return false;
        var r = rect.rect;
        return l.X >= r.xMin && l.X <= r.xMax && l.Y >= r.yMin && l.Y <= r.yMax;
    }

    /// <summary>A world point on the screen (pixels, origin bottom left).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The rectangle's screen bounds (pixels, origin bottom left).</summary>
    public static Rect PixelAdjustRect(RectTransform rect, Canvas canvas)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var cam = canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? canvas.rootCanvas.worldCamera ?? Camera.main : null;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners) { var p = WorldToScreenPoint(cam, c); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
