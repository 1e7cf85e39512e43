using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.TestTrack;

namespace Content.Scenes.DriftTracks;

/// <summary>
/// The free-driving drift tracks: three closed circuits of concrete barriers on one wide asphalt lot, each round a
/// grass island inside a kerb, with a start line; the selected track is shown and the car is put on its start
/// line. Nothing ends a run (AI cars join with the race mode).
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
        var lot = new LevelBuilder("Lot");
        lot.Sky(SkyPreset.Evening);
        LevelScene.Basics(StartOf(1), 90f);
        lot.Ground(Surface.Grass);
        lot.Slab("Asphalt", Vector3.Zero, new Vector2(820f, 260f), Surface.Asphalt);
        lot.Finish();

        var manager = new GameObject("TrackLevelManager").AddComponent<TrackLevelManager>();
        for (int i = 0; i < Tracks.Length; i++)
        {
            var (c, outer, lane) = Tracks[i];
            var track = new LevelBuilder($"Track {i + 1}");
            track.Root.SetActive(false);
            var level = track.Root.AddComponent<TrackLevels>();
            level.index = i + 1;
            level.startPos = track.Spawn(StartOf(i + 1), 90f, "Start").transform;

            float hx = outer.X * 0.5f, hz = outer.Y * 0.5f;
            Vector3 P(float x, float z) => new(c.X + x, 0f, c.Z + z);
            track.Wall($"North{i}", P(-hx, hz), P(hx, hz), 1.2f, 1f);
            track.Wall($"South{i}", P(-hx, -hz), P(hx, -hz), 1.2f, 1f);
            track.Wall($"East{i}", P(hx, -hz), P(hx, hz), 1.2f, 1f);
            track.Wall($"West{i}", P(-hx, -hz), P(-hx, hz), 1.2f, 1f);
            // The island the cars drift round: grass inside a red and white kerb.
            float ix = hx - lane, iz = hz - lane;
            track.Slab($"Island{i}", P(0f, 0f) with { Y = 0.04f }, new Vector2(2f * ix, 2f * iz), Surface.Grass);
            track.Kerb(null, P(-ix, -iz), P(ix, -iz));
            track.Kerb(null, P(ix, -iz), P(ix, iz));
            track.Kerb(null, P(ix, iz), P(-ix, iz));
            track.Kerb(null, P(-ix, iz), P(-ix, -iz));
            var start = StartOf(i + 1) with { Y = 0f };
            track.Line(start + new Vector3(4f, 0f, -lane * 0.5f + 0.5f), start + new Vector3(4f, 0f, lane * 0.5f - 0.5f), 0.8f);
            track.Finish();
            manager.trackLevels.Add(level);
        }
    }
}
