using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.TestTrack;
using Tarvo;

namespace Content.Scenes.DriftTracks;

/// <summary>
/// The free-driving drift tracks: three closed circuits of tyre-red barriers on one wide asphalt lot, each round
/// grass islands, with a start line; the selected track is shown and the car is put on its start line. Nothing
/// ends a run (AI cars join with the race mode).
/// </summary>
public static class DriftTracksScene
{
    public const string Name = "DriftTracks";

    /// <summary>Each track: its centre, the outer size of its circuit and the width of its lane, metres.</summary>
    public static readonly (Vector3 centre, Vector2 outer, float lane)[] Tracks =
    [
        (new Vector3(-260f, 0f, 0f), new Vector2(150f, 90f), 16f),
        (new Vector3(0f, 0f, 0f), new Vector2(220f, 70f), 14f),
        (new Vector3(260f, 0f, 0f), new Vector2(170f, 120f), 18f),
    ];

    /// <summary>The start line of track <paramref name="index"/> (1-based): on the south straight, facing east.</summary>
    public static Vector3 StartOf(int index)
    {
        var (c, outer, lane) = Tracks[index - 1];
        return new Vector3(c.X - outer.X * 0.25f, 0.15f, c.Z - outer.Y * 0.5f + lane * 0.5f);
    }

    public static void Build(Scene scene)
    {
        LevelPieces.Sun();
        LevelScene.Basics(StartOf(1), 90f);
        var asphalt = LevelPieces.Mat("LotAsphalt", new Color(0.2f, 0.21f, 0.23f), 0.3f);
        var grass = LevelPieces.Mat("Infield", new Color(0.3f, 0.5f, 0.24f), 0.05f);
        var red = LevelPieces.Mat("Barrier", new Color(0.78f, 0.12f, 0.1f), 0.35f);
        var white = LevelPieces.Mat("BarrierWhite", new Color(0.92f, 0.92f, 0.9f), 0.35f);
        LevelPieces.Slab("Lot", new Vector3(0f, 0f, 0f), new Vector3(820f, 1f, 260f), asphalt, GroundType.Asphalt, 0f);
        LevelPieces.Slab("Surround", new Vector3(0f, 0f, 0f), new Vector3(1400f, 1f, 900f), grass, GroundType.Ground, -0.05f);

        var managerGo = new GameObject("TrackLevelManager");
        var manager = managerGo.AddComponent<TrackLevelManager>();
        for (int i = 0; i < Tracks.Length; i++)
        {
            var (c, outer, lane) = Tracks[i];
            var track = new GameObject($"Track {i + 1}");
            track.SetActive(false);
            var t = track.transform;
            var level = track.AddComponent<TrackLevels>();
            level.index = i + 1;
            var start = new GameObject("Start");
            start.transform.SetParent(t, false);
            start.transform.SetPositionAndRotation(StartOf(i + 1), Mathf.Euler(0f, 90f, 0f));
            level.startPos = start.transform;

            // The outer barrier, in red and white blocks.
            float hx = outer.X * 0.5f, hz = outer.Y * 0.5f;
            Barrier(t, $"North{i}", new Vector3(c.X, 0.5f, c.Z + hz), outer.X, 0f, red, white);
            Barrier(t, $"South{i}", new Vector3(c.X, 0.5f, c.Z - hz), outer.X, 0f, red, white);
            Barrier(t, $"East{i}", new Vector3(c.X + hx, 0.5f, c.Z), outer.Y, 90f, red, white);
            Barrier(t, $"West{i}", new Vector3(c.X - hx, 0.5f, c.Z), outer.Y, 90f, red, white);
            // The island the cars drift around, grass inside a low kerb.
            var island = new Vector2(outer.X - 2f * lane, outer.Y - 2f * lane);
            LevelPieces.Box($"Island{i}", new Vector3(c.X, 0.15f, c.Z), new Vector3(island.X, 0.3f, island.Y), grass, parent: t).layer = Vehicles.GameLayers.Obstacle;
            LevelPieces.Box($"StartLine{i}", new Vector3(StartOf(i + 1).X + 4f, 0.008f, StartOf(i + 1).Z), new Vector3(1f, 0.014f, lane - 1f), white, collide: false, parent: t);
            manager.trackLevels.Add(level);
        }
    }

    /// <summary>A straight barrier of <paramref name="length"/> along its heading, in alternating blocks.</summary>
    private static void Barrier(Transform parent, string name, Vector3 centre, float length, float yaw, Material a, Material b)
    {
        const float block = 4f;
        int n = Math.Max(1, (int)MathF.Round(length / block));
        var dir = yaw == 0f ? Vector3.UnitX : Vector3.UnitZ;
        for (int k = 0; k < n; k++)
        {
            var p = centre + dir * (-length * 0.5f + block * (k + 0.5f));
            LevelPieces.Wall($"{name}_{k}", p, new Vector3(yaw == 0f ? block : 1f, 1f, yaw == 0f ? 1f : block), k % 2 == 0 ? a : b, parent: parent);
        }
    }
}
