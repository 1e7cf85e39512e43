namespace Engine.Hosting;

public sealed partial class RaylibPresenter
{
    /// <summary>Where the frame is seen from: the main camera's pose and lens, checked to be finite.</summary>
    internal readonly record struct ViewPose(Vector3 Eye, Vector3 Forward, Vector3 Up, float Fov, bool Orthographic, float Size, float Near, float Far);

    private ViewPose? lastGoodView;
    private bool badViewReported;

    /// <summary>
    /// The view of <paramref name="cam"/> for this frame. A camera whose pose or lens is not a finite number (one
    /// bad value upstream) is drawn from its last good view instead, so the picture never goes blank; the first
    /// such frame is logged. False only when the camera never had a good view.
    /// </summary>
    private bool TryViewOf(Camera cam, out ViewPose view)
    {
        var t = cam.transform;
        float near = Math.Max(cam.nearClipPlane, 0.001f);
        view = new ViewPose(t.position, t.forward, t.up, cam.fieldOfView, cam.orthographic, cam.orthographicSize, near, Math.Max(cam.farClipPlane, near + 0.01f));
        if (IsUsable(view))
        {
            lastGoodView = view;
            return true;
        }
        if (!badViewReported)
        {
            badViewReported = true;
            Debug.LogError($"Presenter: camera '{cam.name}' has a pose or lens that is not a finite number (position {view.Eye}, field of view {view.Fov}); the last good view is drawn (reported once).");
        }
        if (lastGoodView is { } good) { view = good; return true; }
        return false;
    }

    internal static bool IsUsable(in ViewPose v)
    {
        static bool Finite(Vector3 x) => float.IsFinite(x.X) && float.IsFinite(x.Y) && float.IsFinite(x.Z);
        if (!Finite(v.Eye) || !Finite(v.Forward) || !Finite(v.Up)) return false;
        if (v.Forward.LengthSquared() < 1e-8f || Vector3.Cross(v.Forward, v.Up).LengthSquared() < 1e-8f) return false;
        if (!float.IsFinite(v.Near) || !float.IsFinite(v.Far)) return false;
        return v.Orthographic ? float.IsFinite(v.Size) && v.Size > 0f : float.IsFinite(v.Fov) && v.Fov > 0f && v.Fov < 180f;
    }

    /// <summary>Screen row (from the top) of the horizon seen from <paramref name="v"/>; 0 looking down, the full height looking up.</summary>
    internal static int HorizonRow(in ViewPose v, int height)
    {
        var fwd = Vector3.Normalize(v.Forward);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() <= 1e-6f) return fwd.Y < 0 ? 0 : height;
        var dir = Vector3.Normalize(flat);
        var up = Vector3.Normalize(v.Up - fwd * Vector3.Dot(v.Up, fwd));
        float z = Vector3.Dot(dir, fwd), y = Vector3.Dot(dir, up);
        if (!(z > 0f)) return fwd.Y > 0 ? height : 0;
        float viewportY = v.Orthographic
            ? 0.5f + y * 1000f / (2f * v.Size)
            : 0.5f + y / (z * MathF.Tan(Math.Clamp(v.Fov, 1f, 179f) * 0.5f * Mathf.Deg2Rad)) * 0.5f;
        return (int)Math.Clamp((1f - viewportY) * height, 0, height);
    }
}
