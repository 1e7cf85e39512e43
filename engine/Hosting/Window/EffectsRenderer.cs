using Engine.Effects;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>Draws particles and trails with Raylib inside the 3D camera mode; only called from the world pass.</summary>
internal static class EffectsRenderer
{
    public static void Draw(EffectsSystem fx, Camera cam)
    {
        var quads = fx.BuildTrailQuads(cam);
        quads.AddRange(fx.BuildParticleQuads(cam, QualitySettings.particleBudget));
        if (quads.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (c, color) in quads)
        {
            Rlgl.Color4ub(B(color.r), B(color.g), B(color.b), B(color.a));
            for (int i = 0; i < 4; i++) { Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c[i].X, c[i].Y, c[i].Z); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
