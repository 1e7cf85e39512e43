using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// Navigation on a city-sized street grid (16 × 16 blocks of 40 m between 14 m streets, 878 m square): the bake,
/// and the police spawn search: the player's mesh point, then up to 250 candidate tests, each a mesh-point look-up
/// within 100 m and a path query back to the player. "worst" runs all 250 (every candidate tested, as when none
/// is valid); "usual" stops at the first valid one as the spawner does. Target: 250 tests under 20 ms.
/// Also the same search on an endless road of six 200 m pieces that jump ahead.
/// </summary>
public static class NavigationBench
{
    private const int Blocks = 16;
    private const float Block = 40, Street = 14;

    public static int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "navigation-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
        NavMeshSurface city = null!;
        host.Scenes.Register("City", _ =>
        {
            var root = new GameObject("City");
            float pitch = Block + Street, extent = Blocks * pitch + Street;
            Box(root.transform, new Vector3(extent / 2, -0.25f, extent / 2), new Vector3(extent, 0.5f, extent), 0);
            for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
                Box(root.transform, new Vector3(Street + i * pitch + Block / 2, 10, Street + j * pitch + Block / 2), new Vector3(Block, 20, Block), 8);
            city = root.AddComponent<NavMeshSurface>();
            city.notWalkableLayers = 1 << 8;
        });
        host.Start("City");
        var bake = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            city.BuildNavMesh();
            bake.Add(sw.Elapsed.TotalMilliseconds);
        }
        bake.Sort();
        var d = city.navMeshData!;
        Console.WriteLine($"city bake: {bake[2]:F1} ms median of 5 ({d.polygonCount} rectangles, {d.walkableArea:F0} m² walkable, {d.componentCount} piece)");

        var rng = new Random(7);
        var path = new NavMeshPath();
        float mid = Street + 8 * (Block + Street) + Street / 2 - Street / 2;
        var player = new Vector3(mid + 3, 0.6f, 300);
        Search("city, worst (250 tests)", player, 0f, path, rng, stopAtFirst: false);
        Search("city, usual (first valid)", player, 0f, path, rng, stopAtFirst: true);

        // The endless road: six pieces of 200 m along x; each search, the last piece jumps ahead of the first.
        host.Scenes.Register("Road", _ =>
        {
            for (int k = 0; k < 6; k++)
            {
                var piece = new GameObject("Piece " + k);
                piece.transform.position = new Vector3(k * 200, 0, 0);
                Box(piece.transform, new Vector3(k * 200, -0.25f, 0), new Vector3(200, 0.5f, 16), 0);
                var s = piece.AddComponent<NavMeshSurface>();
                s.size = new Vector3(200, 0, 20);
                s.BuildNavMesh();
            }
        });
        Engine.Scenes.SceneManager.LoadScene("Road");
        host.RunFrames(2);
        var pieces = EngineObject.FindObjectsOfType<NavMeshSurface>().OrderBy(p => p.transform.position.X).ToList();
        double moveAndSearch = 0;
        int runs = 40;
        var roadPlayer = new Vector3(300, 0.6f, 3);
        for (int r = 0; r < runs + 5; r++)
        {
            var sw = Stopwatch.StartNew();
            var first = pieces[0];
            pieces.RemoveAt(0);
            first.transform.position = pieces[^1].transform.position + new Vector3(200, 0, 0);
            pieces.Add(first);
            roadPlayer.X += 200;
            Searches(roadPlayer, 90f, path, rng, stopAtFirst: false, out _);
            if (r >= 5) moveAndSearch += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"endless road, a piece jumps then a worst-case search: {moveAndSearch / runs:F2} ms");
        return 0;
    }

    private static void Box(Transform parent, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static void Search(string name, Vector3 player, float heading, NavMeshPath path, Random rng, bool stopAtFirst)
    {
        for (int i = 0; i < 20; i++) Searches(player, heading, path, rng, stopAtFirst, out _);
        var times = new List<double>();
        int tests = 0, valid = 0;
        for (int i = 0; i < 60; i++)
        {
            var sw = Stopwatch.StartNew();
            valid += Searches(player, heading, path, rng, stopAtFirst, out int n);
            times.Add(sw.Elapsed.TotalMilliseconds);
            tests += n;
        }
        times.Sort();
        Console.WriteLine($"{name,-36} median {times[30]:F2} ms, p95 {times[57]:F2} ms, max {times[^1]:F2} ms  ({tests / 60.0:F0} tests a search, {valid / (double)tests:P0} valid)");
    }

    /// <summary>One spawn search around the player: 5 passes of 50 candidates in a narrowing, widening arc.</summary>
    private static int Searches(Vector3 player, float heading, NavMeshPath path, Random rng, bool stopAtFirst, out int tests)
    {
        tests = 0;
        int valid = 0;
        if (!NavMesh.SamplePosition(player, out var own, 50, NavMesh.AllAreas)) own.position = player;
        float distance = 90, angle = 120;
        for (int pass = 0; pass < 5; pass++)
        {
            for (int i = 0; i < 50; i++)
            {
                tests++;
                float theta = (heading + (float)(rng.NextDouble() - 0.5) * angle) * Mathf.Deg2Rad;
                var candidate = player + new Vector3(MathF.Sin(theta) * distance, 1, MathF.Cos(theta) * distance);
                if (!NavMesh.SamplePosition(candidate, out var hit, 100, NavMesh.AllAreas)) continue;
                if (!NavMesh.CalculatePath(hit.position, own.position, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete) continue;
                valid++;
                if (stopAtFirst) return valid;
            }
            distance = MathF.Max(distance * 0.8f, 20);
            angle = MathF.Min(angle * 1.2f, 360);
        }
        return valid;
    }
}
