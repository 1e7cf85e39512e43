/*
 * Each frame the effects system refills two shared lists of quads, and Draw queues them through
 * rlgl, trails first and particles after. Culling and depth writes are off meanwhile, so quads
 * show from both sides and do not hide one another by depth. Trails take rlgl's default texture,
 * particles a disc texture cached per window.
 */
using Engine.Effects;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>Draws particles and trails with Raylib inside the 3D camera mode; only called from the world pass.</summary>
internal static class EffectsRenderer
{
    private static Raylib_cs.Texture2D softDisc;
    private static int softDiscWindow = -1;

    // Reused every frame (main thread only).
    private static readonly List<EffectsSystem.Quad> trails = new(), particles = new();

    public static void Draw(EffectsSystem fx, Camera cam)
    {
        fx.FillTrailQuads(cam, trails);
        fx.FillParticleQuads(cam, QualitySettings.particleBudget, particles);
        if (trails.Count == 0 && particles.Count == 0) return;
        // Rlgl queues vertices, so earlier geometry must be drawn before the state changes below
        // can affect it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Quads(trails, Rlgl.GetTextureIdDefault(), false);
        // Particles are soft round puffs, not squares.
        Quads(particles, SoftDisc(), true);
        // Draws the queued quads while culling and depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quads(List<EffectsSystem.Quad> quads, uint texture, bool mapped)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in quads)
        {
            var color = q.Color;
            Rlgl.Color4ub(B(color.r), B(color.g), B(color.b), B(color.a));
            for (int i = 0; i < 4; i++)
            {
                var c = i switch { 0 => q.A, 1 => q.B, 2 => q.C, _ => q.D };
                // Corners A, B, C, D get (0,0), (0,1), (1,1), (1,0), so the disc spans the quad
                // once.
                if (mapped) Rlgl.TexCoord2f(i >= 2 ? 1 : 0, i is 1 or 2 ? 1 : 0);
                else Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A white disc that fades to clear at its rim, made once for each window.</summary>
    private static uint SoftDisc()
    {
        // A texture id belongs to its window's GL context, so a changed window value forces a new
        // upload.
        if (softDiscWindow != WindowHost.Windows || softDisc.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            softDisc = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(softDisc, TextureFilter.Bilinear);
            softDiscWindow = WindowHost.Windows;
        }
        return softDisc.Id;
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
