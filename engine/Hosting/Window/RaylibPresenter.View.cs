using Raylib_cs;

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

    /// <summary>
    /// The sky's gradient in its vertex colours alone. Raylib's own program multiplies them by a texel of its white
    /// texture and by a white tint: the same colours, with a texture fetch at every sky pixel (often half the screen).
    /// </summary>
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader? skyProgram;

    /// <summary>The sky's program, null where it did not compile (Raylib's own then draws the sky).</summary>
    private Shader? SkyProgram()
    {
        if (skyProgram is null)
        {
            var sh = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
            skyProgram = sh;
            if (!LitShader.Compiled(sh)) Debug.LogWarning("The sky's program did not compile; the sky is drawn with the default one.");
        }
        return LitShader.Compiled(skyProgram.Value) ? skyProgram.Value : null;
    }

    /// <summary>The sky from the top of the screen down to row <paramref name="hy"/>, fading from the sky into the horizon colour.</summary>
    private void DrawSky(int width, int hy)
    {
        var program = SkyProgram();
        if (program is { } p) Raylib.BeginShaderMode(p);
        Raylib.DrawRectangleGradientV(0, 0, width, hy, ToRl(RenderSettings.skyColor, 1f), ToRl(RenderSettings.horizonColor, 1f));
        if (program is not null) Raylib.EndShaderMode();
    }

    private void UnloadSky()
    {
        if (skyProgram is { } s && LitShader.Compiled(s)) Raylib.UnloadShader(s);
        skyProgram = null;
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
