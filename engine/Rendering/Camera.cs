/*
 * Keeps a process-wide list of enabled cameras and converts points between world, viewport and
 * screen space. The enable, disable and destroy hooks maintain the list under a lock, and the
 * static look-ups filter it by the current runtime. Conversions go through the camera's local
 * frame: world to viewport divides by the view's half-extents at the point's depth, and viewport
 * to world multiplies by them again. The screen versions only scale by the pixel size around those
 * two, and rays are built from the viewport-to-world step.
 */
namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A perspective camera looking along its object's +Z. Screen positions are in pixels with the origin at the
/// bottom left; viewport positions are 0..1. <see cref="main"/> is the first enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    // Shared by every runtime of the process; each look-up keeps to the current one.
    private static readonly List<Camera> enabledCameras = new();

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public bool orthographic { get; set; }
    /// <summary>
    /// Half the height of the orthographic view in local units: 5 shows 10 units from bottom to
    /// top, and the width follows from the aspect.
    /// </summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>
    /// Among the matching cameras the lowest depth wins; the strict comparison lets the one enabled
    /// earlier keep a tie. Null without a current runtime or a match.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (rt is null) return null;
            Camera? best = null;
            lock (enabledCameras)
            foreach (var c in enabledCameras)
                if (ReferenceEquals(c.gameObject.runtimeRef, rt) && c.gameObject.CompareTag("MainCamera") && c.gameObject.activeInHierarchy && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras { get { lock (enabledCameras) return enabledCameras.Where(c => c && ReferenceEquals(c.gameObject.runtimeRef, EngineRuntime.Current)).OrderBy(c => c.depth).ToArray(); } }

    /// <summary>
    /// The Contains check keeps a camera from being listed twice, so a single Remove is enough to
    /// take it out.
    /// </summary>
    protected internal override void OnEnable() { lock (enabledCameras) if (!enabledCameras.Contains(this)) enabledCameras.Add(this); }
    protected internal override void OnDisable() { lock (enabledCameras) enabledCameras.Remove(this); }
    protected internal override void OnDestroy() { lock (enabledCameras) enabledCameras.Remove(this); }

    /// <summary>Whether a sphere lies at least partly inside the view (between the clip planes, within the field of view).</summary>
    public bool SeesSphere(Vector3 center, float radius)
    {
        var p = transform.InverseTransformPoint(center);
        if (p.Z + radius < nearClipPlane || p.Z - radius > farClipPlane) return false;
        if (orthographic)
        {
            float hh = orthographicSize, hw = hh * aspect;
            return MathF.Abs(p.X) - radius <= hw && MathF.Abs(p.Y) - radius <= hh;
        }
        // Half-extents of the view at distance 1. With a 90 degree field of view and aspect 1 both
        // are 1, so a centre at (3, 0, 2) lies (3 - 2) / √2 ≈ 0.71 outside the side plane, and a
        // radius of 1 still counts as seen.
        float tv = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad), th = tv * aspect;
        // Distance of the centre outside each side plane, measured along the plane's normal.
        float side = (MathF.Abs(p.X) - p.Z * th) / MathF.Sqrt(1 + th * th);
        float updown = (MathF.Abs(p.Y) - p.Z * tv) / MathF.Sqrt(1 + tv * tv);
        return side <= radius && updown <= radius;
    }

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    /// <summary>
    /// The 16:9 fallback avoids a division by zero while the screen has no height.
    /// </summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 16f / 9f;

    /// <summary>Screen pixel (x, y) and depth along the view (z, metres) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Vector3(0.5f + local.X / (2 * w), 0.5f + local.Y / (2 * h), local.Z);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Only the divisor is kept off zero; the returned z stays the true depth. Behind the
        // camera it is negative and x and y come out mirrored, so check z before using them.
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector3(0.5f + local.X / (z * t * aspect) * 0.5f, 0.5f + local.Y / (z * t) * 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = orthographic
            ? new Vector3((viewport.X - 0.5f) * 2 * orthographicSize * aspect, (viewport.Y - 0.5f) * 2 * orthographicSize, viewport.Z)
            : new Vector3((viewport.X - 0.5f) * 2 * t * aspect * viewport.Z, (viewport.Y - 0.5f) * 2 * t * viewport.Z, viewport.Z);
        return transform.TransformPoint(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>
    /// An orthographic ray starts on the near plane and runs parallel to the view. A perspective
    /// ray starts at the camera itself, and the point at depth 1 serves only to give its direction.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (orthographic)
        {
            var o = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
            return new Ray(o, transform.forward);
        }
        var p = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        return new Ray(transform.position, p - transform.position);
    }
}
