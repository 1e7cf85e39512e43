using Engine.Hosting;

namespace Engine.Effects;

/// <summary>Simulates particle systems and trails after LateUpdate and draws them in the world pass.</summary>
public sealed partial class EffectsSystem : IEngineSystem, IPresentable
{
    private readonly List<ParticleSystem> systems = new();
    // Those of the systems that play or have live particles; the rest (most of a car's) cost nothing a frame.
    private readonly List<ParticleSystem> awake = new();
    private readonly List<TrailRenderer> trails = new();
    private bool presentFailed;

    public int Order => 150;
    public int PresentOrder => 500;

    public static EffectsSystem? Current => EngineRuntime.Current?.GetSystem<EffectsSystem>();
    public static EffectsSystem Require() => EngineRuntime.Require().GetSystem<EffectsSystem>();

    public IReadOnlyList<ParticleSystem> ParticleSystems => systems;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    internal void Add(ParticleSystem p) { if (!systems.Contains(p)) systems.Add(p); }
    internal void Remove(ParticleSystem p)
    {
        systems.Remove(p);
        if (p.awake) { awake.Remove(p); p.awake = false; }
    }

    /// <summary>Puts a system that plays or has particles on the list that is simulated every frame.</summary>
    internal void Wake(ParticleSystem p)
    {
        if (p.awake) return;
        p.awake = true;
        awake.Add(p);
    }
    internal void Add(TrailRenderer t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    public void AfterLateUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // Snapshots (a simulation may add or remove systems), kept from frame to frame rather than made anew.
        if (++sweepFrame % 64 == 0) systems.RemoveAll(static s => !s);
        bool gone = false;
        systemScratch.Clear();
        systemScratch.AddRange(awake);
        foreach (var s in systemScratch)
        {
            // Nothing playing and nothing alive: it sleeps until it plays or emits again.
            if (!s || s.IsIdle) { s.awake = false; gone = true; continue; }
            try { s.Simulate(s.main.useUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        systemScratch.Clear();
        if (gone) awake.RemoveAll(static s => !s.awake);
        gone = false;
        trailScratch.Clear();
        trailScratch.AddRange(trails);
        foreach (var t in trailScratch)
        {
            if (!t) { gone = true; continue; }
            try { t.Simulate(scaled); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        trailScratch.Clear();
        if (gone) trails.RemoveAll(static t => !t);
    }

    private readonly List<ParticleSystem> systemScratch = new();
    private int sweepFrame;
    private readonly List<TrailRenderer> trailScratch = new();

    public void SceneUnloaded(Scenes.Scene scene)
    {
        systems.RemoveAll(s => !s);
        trails.RemoveAll(t => !t);
        foreach (var s in awake) if (!s) s.awake = false;
        awake.RemoveAll(static s => !s.awake);
    }

    public void Present(PresentPass pass)
    {
        if (pass != PresentPass.World) return;
        var cam = Camera.main;
        if (cam is null) return;
        try { Hosting.EffectsRenderer.Draw(this, cam); }
        catch (Exception ex) when (!presentFailed) { presentFailed = true; Debug.LogException(ex); }
        catch (Exception) { }
    }

    /// <summary>One quad to draw: its corners in world space, in order round the quad, and its colour.</summary>
    internal readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

    /// <summary>
    /// Billboard quads of the live particles (corners in world space), for drawing and tests. With more live
    /// particles than <paramref name="budget"/>, every system is thinned evenly to fit it.
    /// </summary>
    public List<(Vector3[] corners, Color color)> BuildParticleQuads(Camera cam, int budget = int.MaxValue)
    {
        var quads = new List<Quad>();
        FillParticleQuads(cam, budget, quads);
        return quads.ConvertAll(q => (new[] { q.A, q.B, q.C, q.D }, q.Color));
    }

    /// <summary>Strip quads of every trail (corners in world space).</summary>
    public List<(Vector3[] corners, Color color)> BuildTrailQuads(Camera cam)
    {
        var quads = new List<Quad>();
        FillTrailQuads(cam, quads);
        return quads.ConvertAll(q => (new[] { q.A, q.B, q.C, q.D }, q.Color));
    }

    /// <summary>The particles' quads (as <see cref="BuildParticleQuads"/>) into <paramref name="into"/>, cleared first: the window draws them every frame without allocating.</summary>
    internal void FillParticleQuads(Camera cam, int budget, List<Quad> into)
    {
        into.Clear();
        var right = cam.transform.right; var up = cam.transform.up;
        long live = 0;
        foreach (var s in systems)
            if (s && s.gameObject.activeInHierarchy) live += s.Live.Length;
        budget = Math.Max(0, budget);
        long index = 0;
        foreach (var s in systems)
        {
            if (!s || !s.gameObject.activeInHierarchy) continue;
            foreach (ref readonly var p in s.Live)
            {
                // Keep particle i when the running share budget × i / live steps up: an even spread.
                long i = index++;
                if (live > budget && (i + 1) * budget / live == i * budget / live) continue;
                var (pos, size, color) = s.Appearance(p);
                if (size <= 0 || color.a <= 0) continue;
                var r = right * size * 0.5f; var u = up * size * 0.5f;
                into.Add(new Quad(pos - r - u, pos - r + u, pos + r + u, pos + r - u, color));
            }
        }
    }

    /// <summary>The trails' quads (as <see cref="BuildTrailQuads"/>) into <paramref name="into"/>, cleared first.</summary>
    internal void FillTrailQuads(Camera cam, List<Quad> into)
    {
        into.Clear();
        var camPos = cam.transform.position;
        foreach (var t in trails)
        {
            if (!t || !t.gameObject.activeInHierarchy) continue;
            var pts = t.Points;
            if (pts.Count < 2) continue;
            float life = MathF.Max(t.time, 1e-4f);
            for (int i = 0; i < pts.Count - 1; i++)
            {
                var a = pts[i]; var b = pts[i + 1];
                var seg = b.pos - a.pos;
                if (seg.LengthSquared() < 1e-10f) continue;
                var view = Vector3.Normalize((a.pos + b.pos) * 0.5f - camPos);
                var side = Vector3.Cross(Vector3.Normalize(seg), view);
                if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX; else side = Vector3.Normalize(side);
                float ua = Mathf.Clamp01((t.Clock - a.born) / life), ub = Mathf.Clamp01((t.Clock - b.born) / life);
                float wa = t.WidthAt(ua) * 0.5f, wb = t.WidthAt(ub) * 0.5f;
                var color = t.colorGradient.Evaluate((ua + ub) * 0.5f);
                into.Add(new Quad(a.pos - side * wa, a.pos + side * wa, b.pos + side * wb, b.pos - side * wb, color));
            }
        }
    }
}
