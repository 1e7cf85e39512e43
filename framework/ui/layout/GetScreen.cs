using Engine;

namespace Kavra;

/// <summary>The camera the framework places things with, and the edges of its orthographic view in world units.</summary>
public static class GetScreen
{
    /// <summary>The main camera; else the first camera named "Main Camera"; else the first camera; null without cameras.</summary>
    public static Camera? FindCamera()
    {
        if (Camera.main is { } main) return main;
        var all = Camera.allCameras;
        foreach (var c in all)
            if (c.name == "Main Camera") return c;
        return all.Length > 0 ? all[0] : null;
    }

    public static Vector3 ScreenToWorldPoint(Vector3 point) => Require().ScreenToWorldPoint(point);

    /// <summary>The screen point (x, y) of a world point; depth is dropped.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 point)
    {
        var p = Require().WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    public static float left => MinWorld(Require()).X;
    public static float right => MaxWorld(Require()).X;
    public static float bottom => MinWorld(Require()).Y;
    public static float top => MaxWorld(Require()).Y;
    public static float width => 2f * HalfWidth(Require());
    public static float height => 2f * Require().orthographicSize;

    /// <summary>The lower-left corner of <paramref name="camera"/>'s orthographic view, at the camera's depth.</summary>
    public static Vector3 MinWorld(Camera camera)
    {
        var p = camera.transform.position;
        return new Vector3(p.X - HalfWidth(camera), p.Y - camera.orthographicSize, p.Z);
    }

    /// <summary>The upper-right corner of <paramref name="camera"/>'s orthographic view, at the camera's depth.</summary>
    public static Vector3 MaxWorld(Camera camera)
    {
        var p = camera.transform.position;
        return new Vector3(p.X + HalfWidth(camera), p.Y + camera.orthographicSize, p.Z);
    }

    private static float HalfWidth(Camera camera) => camera.orthographicSize * camera.aspect;

    private static Camera Require() => FindCamera() ?? throw new InvalidOperationException("The scene has no camera to measure the screen with.");
}
