/*
 * Measures what the engine itself costs: a frame with many idle components, the copying of a
 * 50-object template and, with --window, the drawing of many boxes. Each measurement builds its
 * own host with a fresh temporary folder and a scene made in code, so none depends on the game's
 * content. Harness.Measure does the timing and is told how many operations one batch holds; that
 * number has to match what the delegate really does. Its results are used as microseconds per
 * operation.
 */
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>Costs of the engine's frame loop and of instantiating templates, in the headless host.</summary>
public static class EngineBench
{
    /// <summary>
    /// The empty override leaves only the cost of the engine calling Update.
    /// </summary>
    private sealed class IdleUpdate : Component
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Counterpart of IdleUpdate without an override: shows what a component costs a frame merely
    /// by being there.
    /// </summary>
    private sealed class Inert : Component;

    private sealed class Spin : Component
    {
        public float speed = 30f;
        protected internal override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
    }

    public static void Run(string[] args)
    {
        Console.WriteLine($"engine benchmarks ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        double empty = FrameCost("frame, empty scene", 0, _ => { });
        foreach (int n in new[] { 1_000, 10_000 })
        {
            double upd = FrameCost($"frame, {n:N0} components overriding Update (empty)", n, go => go.AddComponent<IdleUpdate>());
            double inert = FrameCost($"frame, {n:N0} components overriding nothing", n, go => go.AddComponent<Inert>());
            // Microseconds over the empty scene, spread over n and turned into nanoseconds: 150
            // against 50 with 10,000 components is 100 * 1000 / 10,000 = 10 ns. Math.Max turns a
            // negative difference, which is timing noise, into 0.
            Console.WriteLine($"    per component: Update {Math.Max(upd - empty, 0) * 1000 / n:0.0} ns, nothing {Math.Max(inert - empty, 0) * 1000 / n:0.0} ns");
        }
        Instantiate50();
        if (args.Contains("--window")) WindowDraws();
        else Console.WriteLine("(add --window, with a display, for the cost of drawing in the window)");
    }

    /// <summary>Frame time in the window with N separately drawn lit boxes (frame cap lifted).</summary>
    private static void WindowDraws()
    {
        if (!DisplayProbe.IsAvailable(out var why)) { Console.WriteLine($"window: skipped ({why})"); return; }
        foreach (int n in new[] { 0, 100, 400, 1000 })
        {
            var dir = Path.Combine(Path.GetTempPath(), "engine-bench", Guid.NewGuid().ToString("N"));
            using var host = new WindowHost(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res") });
            host.Scenes.Register("Boxes", _ =>
            {
                var mesh = PrimitiveMeshes.Box(Vector3.One * 0.5f);
                var mat = new Material(new Color(0.8f, 0.3f, 0.2f));
                // Side of the smallest square grid that holds n boxes: 20 for 400, 32 for 1000.
                // Max keeps it at 1 for an empty scene, so the camera below still gets a position
                // apart from its target.
                int side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(n, 1)));
                for (int i = 0; i < n; i++)
                {
                    var go = new GameObject("Box " + i);
                    go.AddComponent<MeshFilter>().sharedMesh = mesh;
                    go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                    // The remainder picks the column, centred on x = 0, and the whole-number
                    // division picks the row: with a side of 20, box 45 stands in column 5 of row
                    // 2.
                    go.transform.position = new Vector3((i % side - side / 2f) * 0.8f, 0.25f, (i / side) * 0.8f);
                }
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.8f, 0);
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                // Height and distance grow with the grid, and the target at side * 0.4 is the
                // middle of its depth, as rows are 0.8 apart.
                cam.transform.position = new Vector3(0, side * 0.9f, -side * 0.5f);
                cam.transform.LookAt(new Vector3(0, 0, side * 0.4f));
            });
            if (!host.Open(out var error)) { Console.WriteLine($"window: {error}"); return; }
            host.Start("Boxes");
            // The frame cap would otherwise be measured in place of the drawing. It is a static
            // setting that outlives this host, so it is put back after the measurement.
            Application.targetFrameRate = 1000;
            double ms = Harness.Measure($"window frame, {n,5} boxes (one draw each)", 30, () => { host.RunFrames(30); }, warmupBatches: 3, batches: 7) / 1000.0;
            Console.WriteLine($"    {ms:0.00} ms a frame, {host.Presenter!.DrawCalls} draws");
            Application.targetFrameRate = 60;
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The resource folder lies inside the new
    /// temporary folder, away from the game's resources.
    /// </summary>
    private static HeadlessHost NewHost(Action<Engine.Scenes.Scene> build)
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-bench", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res") });
        host.Scenes.Register("Bench", build);
        host.Start("Bench");
        return host;
    }

    /// <summary>
    /// Gives each of count objects one component through add; a count of 0 is the baseline the
    /// others are compared with. The scene and its objects are built before any timing starts.
    /// </summary>
    private static double FrameCost(string name, int count, Action<GameObject> add)
    {
        using var host = NewHost(_ =>
        {
            for (int i = 0; i < count; i++) add(new GameObject("Idle " + i));
        });
        // Gets the first frames' one-time work out of the way before measuring.
        host.RunFrames(5);
        return Harness.Measure(name, 200, () => host.RunFrames(200));
    }

    private static void Instantiate50()
    {
        using var host = NewHost(_ => { });
        // A template like a small vehicle: a root with 49 parts in three levels, each with a mesh, renderer and a script.
        var template = GameObject.CreateTemplate("Template");
        var mesh = PrimitiveMeshes.Box(Vector3.One);
        var mat = new Material(Color.red);
        var parents = new List<GameObject> { template };
        for (int i = 1; i < 50; i++)
        {
            var part = GameObject.CreateTemplate("Part " + i);
            // Up to four children each: parts 1 to 4 hang under the root, 5 to 20 under those and
            // 21 to 49 one level lower. It works because parents holds the root at 0 and part k at
            // index k.
            part.transform.SetParent(parents[(i - 1) / 4].transform, false);
            part.transform.localPosition = new Vector3(i % 5, i / 10, 0);
            part.AddComponent<MeshFilter>().sharedMesh = mesh;
            part.AddComponent<MeshRenderer>().sharedMaterial = mat;
            part.AddComponent<Spin>().speed = i;
            parents.Add(part);
        }
        // Made once with room for a whole batch, so the timed loop never pays for growing the
        // list.
        var made = new List<GameObject>(100);
        var sw = new System.Diagnostics.Stopwatch();
        // The delegate returns its own stopwatch time for the 100 copies, which keeps the clean-up
        // out of the result. Each batch removes its copies, so the scene does not grow from one
        // batch to the next.
        Harness.Measure("instantiate a 50-object template (3 components each)", 100, () =>
        {
            sw.Restart();
            for (int i = 0; i < 100; i++) made.Add(EngineObject.Instantiate(template));
            sw.Stop();
            foreach (var go in made) EngineObject.Destroy(go);
            made.Clear();
            host.Step();   // the copies are destroyed at the end of this frame, outside the timing
            return sw.Elapsed.TotalMicroseconds;
        }, warmupBatches: 10, batches: 25);
    }
}
