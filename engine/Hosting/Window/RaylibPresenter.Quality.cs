using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Hosting;

/// <summary>What the quality level asks of the presenter, and the world extras: sprites, debug lines, the debug GUI.</summary>
public sealed partial class RaylibPresenter
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Light> chosen = new();
    private readonly List<Light> bound = new();
    private bool boundValid;
    private float drawDistance = float.PositiveInfinity;
    private int lightLimit = LitShader.MaxLights;

    /// <summary>Whether the sun's shadows are drawn this frame (off at a level without shadows).</summary>
    public bool ShadowsEnabled { get; private set; }
    /// <summary>Most lights bound to one object in the last frame.</summary>
    public int MostLightsPerObject { get; private set; }
    /// <summary>The metres beyond which whole objects were left out in the last frame.</summary>
    public float DrawDistance => drawDistance;
    public int SpritesDrawn { get; private set; }
    public int DebugLinesDrawn { get; private set; }
    /// <summary>Quads and texts of the debug GUI drawn in the last frame.</summary>
    public int GuiCommandsDrawn { get; private set; }

    /// <summary>Reads the quality level once per frame, before the world is drawn.</summary>
    private void BeginFrameQuality()
    {
        ShadowsEnabled = QualitySettings.shadows != ShadowQuality.Disable;
        drawDistance = QualitySettings.drawDistance;
        lightLimit = Math.Min(QualitySettings.pixelLightCount, LitShader.MaxLights);
        MostLightsPerObject = 0;
        boundValid = false;
    }

    private bool BeyondDrawDistance(Bounds b, Vector3 eye) => float.IsFinite(drawDistance) && b.SqrDistance(eye) > drawDistance * drawDistance;

    /// <summary>Binds the lights of one object (its nearest, within the level's count), skipping the upload when they are the ones bound.</summary>
    private void BindLightsFor(Bounds b)
    {
        int n = LightBudget.Select(lights, b, lightLimit, chosen);
        MostLightsPerObject = Math.Max(MostLightsPerObject, n);
        if (boundValid && chosen.Count == bound.Count)
        {
            bool same = true;
            for (int i = 0; i < n && same; i++) same = ReferenceEquals(chosen[i], bound[i]);
            if (same) return;
        }
        for (int i = 0; i < n; i++)
        {
            var l = chosen[i];
            var t = l.transform;
            float type = l.type switch { LightType.Directional => 1, LightType.Point => 2, _ => 0 };
            var c = l.color;
            float k = Math.Max(l.intensity, 0f);
            lightPos[i] = new Vector4(t.position, type);
            lightColor[i] = new Vector4(c.r * k, c.g * k, c.b * k, Math.Max(l.range, 0.01f));
            lightDir[i] = new Vector4(t.forward, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
        }
        Rlgl.DrawRenderBatchActive();
        shader.SetLights(n, lightPos, lightColor, lightDir);
        sunOnly = n == 1 && chosen[0].type == LightType.Directional;
        bound.Clear();
        bound.AddRange(chosen);
        boundValid = true;
    }

    /// <summary>Sprites as unlit quads, farthest first, without writing depth (their edges are often see-through).</summary>
    private void DrawSprites(Vector3 eye)
    {
        SpritesDrawn = 0;
        if (sprites.Count == 0) return;
        sprites.Sort((a, b) =>
        {
            int o = a.sortingOrder.CompareTo(b.sortingOrder);
            return o != 0 ? o : Vector3.DistanceSquared(b.transform.position, eye).CompareTo(Vector3.DistanceSquared(a.transform.position, eye));
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var sr in sprites)
            {
                if (!sr.gameObject.activeInHierarchy) continue;
                var b = sr.bounds;
                if (BeyondDrawDistance(b, eye) || !Visible(Matrix4x4.Identity, b.center, b.extents.Length())) continue;
                var corners = sr.WorldCorners();
                var tex = sr.sprite?.texture is { } t && t.IsAlive ? textures.Get(t, frame) : white;
                var uv = SpriteUv(sr);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                var c = sr.color;
                Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
                for (int i = 0; i < 4; i++)
                {
                    Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
                    Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                SpritesDrawn++;
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Texture coordinates (y down) of the sprite's corners in the order of <see cref="SpriteRenderer.LocalCorners"/>.</summary>
    private static Vector2[] SpriteUv(SpriteRenderer sr)
    {
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sr.sprite is { texture: { } tex } s && tex.width > 0 && tex.height > 0)
        {
            var r = s.rect;
            u0 = r.x / tex.width; u1 = (r.x + r.width) / tex.width;
            // Engine rows run bottom-up, the GPU's top down.
            v1 = 1 - r.y / tex.height; v0 = 1 - (r.y + r.height) / tex.height;
        }
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        return [new(u0, v1), new(u0, v0), new(u1, v0), new(u1, v1)];
    }

    /// <summary>The lines of <see cref="Debug.DrawLine"/> and of gizmos while debug lines are on; lines without a depth test show through.</summary>
    private void DrawDebugLines()
    {
        DebugLinesDrawn = 0;
        if (runtime.FindSystem<DebugLines>() is not { enabled: true } d) return;
        Rlgl.DrawRenderBatchActive();
        for (int pass = 0; pass < 2; pass++)
        {
            bool depth = pass == 0;
            if (!depth) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            Rlgl.Begin(DrawMode.Lines);
            foreach (var l in d.All)
            {
                if (l.depthTest != depth) continue;
                Rlgl.Color4ub(B(l.color.r), B(l.color.g), B(l.color.b), B(l.color.a));
                Rlgl.Vertex3f(l.start.X, l.start.Y, l.start.Z);
                Rlgl.Vertex3f(l.end.X, l.end.Y, l.end.Z);
                DebugLinesDrawn++;
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The debug GUI, above everything else.</summary>
    private void DrawGui()
    {
        GuiCommandsDrawn = 0;
        if (runtime.FindSystem<GuiSystem>() is not { } gui || gui.DrawList.Commands.Count == 0) return;
        UiRenderer.Draw(gui.DrawList);
        GuiCommandsDrawn = gui.DrawList.Commands.Count;
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
