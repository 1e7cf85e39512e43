using Raylib_cs;

namespace Engine.Hosting;

/// <summary>The sun's shadows: a soft contact shadow under every drawn body (see <see cref="ContactShadow"/>).</summary>
public sealed partial class RaylibPresenter
{
    private Texture2D? shadowSpot;
    private readonly Vector3[] shadowQuad = new Vector3[4];

    /// <summary>Contact shadows drawn in the last frame (all in one draw).</summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>
    /// Under each drawn body that casts shadows, a dark soft quad on its ground plane, shifted away from the
    /// strongest directional light that casts shadows; none at a quality level without shadows.
    /// </summary>
    private void DrawContactShadows()
    {
        ShadowsDrawn = 0;
        if (!ShadowsEnabled) return;
        Light? sun = null;
        foreach (var l in lights)
            if (l.type == LightType.Directional && l.shadows && l.intensity > 0f && (sun is null || l.intensity > sun.intensity)) sun = l;
        if (sun is null) return;
        var dir = sun.transform.forward;
        shadowSpot ??= ContactShadow.SpotTexture();
        var tex = textures.Get(shadowSpot, frame);
        byte alpha = B(Math.Clamp(0.75f * sun.intensity, 0f, 0.85f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, alpha);
            foreach (var b in batcher.Live)
            {
                if (!b.Drawn || !b.CastsShadow || !ContactShadow.Quad(b.LocalBounds, b.Root.localToWorldMatrix, dir, shadowQuad)) continue;
                Corner(0, 0f, 0f); Corner(1, 0f, 1f); Corner(2, 1f, 1f); Corner(3, 1f, 0f);
                ShadowsDrawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void Corner(int i, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = shadowQuad[i];
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
