using Engine;

namespace Kavra;

/// <summary>
/// Corrects its orthographic camera once, at creation, for a screen whose shape is not the default 16:9: the first
/// entry of <see cref="aspects"/> not wider than the screen says how far to keep the view's height (0) or the width
/// the view had at the default shape (2). Then it removes itself.
/// </summary>
[RequireComponent(typeof(Camera))]
[DisallowMultipleComponent]
[ExecutionOrder(-50)]
public class SmartAspectRatio : Component
{
    [Serializable]
    public struct Aspect
    {
        public int x;
        public int y;
        /// <summary>The correction: 0 keeps the height, 2 keeps the default width, 1 lies halfway.</summary>
        public float type;

        public Aspect(int x, int y, float type)
        {
            this.x = x;
            this.y = y;
            this.type = type;
        }
    }

    public int defaultAspectX = 16;
    public int defaultAspectY = 9;
    public Aspect[] aspects =
    [
        new(13, 6, 1), new(37, 18, 1), new(18, 9, 1), new(16, 9, 0),
        new(17, 10, 2), new(16, 10, 2), new(3, 2, 1), new(4, 3, 1),
    ];

    protected override void Awake()
    {
        Apply();
        Destroy(this);
    }

    private void Apply()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        float w = Screen.width, h = Screen.height;
        bool landscape = h < w;
        float r = landscape ? w / h : h / w;
        float c = landscape ? defaultAspectX / (float)defaultAspectY : defaultAspectY / (float)defaultAspectX;
        if (Mathf.Approximately(r, c)) return;
        float rounded = Mathf.Round(r * 100f) / 100f;
        foreach (var a in aspects)
        {
            if (a.y == 0) continue;
            float ratio = MathF.Truncate(a.x / (float)a.y * 100f) / 100f;
            if (ratio < rounded || Mathf.Approximately(ratio, rounded))
            {
                if (a.type != 0f) camera.orthographicSize = SizeForAspect(camera.orthographicSize, camera.aspect, a.type, c);
                return;
            }
        }
    }

    /// <summary>The half-height that keeps a share <paramref name="fraction"/>/2 of the default view's width on a screen of <paramref name="aspect"/>.</summary>
    public static float SizeForAspect(float size, float aspect, float fraction, float defaultAspect)
        => size * defaultAspect / ((defaultAspect - aspect) * (1f - fraction / 2f) + aspect);
}
