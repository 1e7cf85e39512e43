using Content.Kit;
using Content.Levels;
using Content.Scenes.SkillTest;
using Engine;
using Engine.Scenes;
using Game.PRO;
using Game.SkillTest;
using Tarvo;

namespace Content.Scenes.PRO;

/// <summary>
/// The PRO track: one long, hard run of raised decks over a rocky canyon, with narrow bridges, jumps over gaps,
/// climbs, tight bends and concrete blocks to thread between, ending on a wide plateau. Three start poses along it
/// are the levels; nothing ends a run but a wrecked car. A car that falls off drops into the respawn zone above
/// the canyon floor, which reloads the level.
/// </summary>
public static class ProScene
{
    public const string Name = "PRO";
    public const float FloorY = -22f;
    public static readonly Vector3 Spawn = new(0f, 0.15f, 0f);

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("Canyon");
        world.Sky(SkyPreset.Evening);
        LevelScene.Basics(Spawn, 0f);
        world.Ground(Surface.Dirt, top: FloorY);
        world.Box("StartPad", new Vector3(0f, -CourseBuilder.DeckThickness * 0.5f, -2f), new Vector3(14f, CourseBuilder.DeckThickness, 22f), Surface.Asphalt,
            layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        // Rock pillars standing up from the canyon floor, for a sense of depth under the decks.
        for (int i = 0; i < 14; i++)
        {
            float x = (TileNoise.Random(i, 1, 71) - 0.5f) * 260f, z = 40f + TileNoise.Random(i, 2, 71) * 420f;
            float h = 8f + TileNoise.Random(i, 3, 71) * 14f, w = 6f + TileNoise.Random(i, 4, 71) * 10f;
            if (MathF.Abs(x) < 30f) x += MathF.Sign(x == 0f ? 1f : x) * 40f;
            world.Box(null, new Vector3(x, FloorY + h * 0.5f, z), new Vector3(w, h, w * 1.3f), Surface.Gravel, TileNoise.Random(i, 5, 71) * 90f);
        }
        world.Trigger("RespawnZone", new Vector3(0f, FloorY + 3f, 250f), new Vector3(1400f, 4f, 1600f)).AddComponent<RespawnZone>();
        world.Finish();

        var track = new LevelBuilder("Track");
        var starts = Lay(new CourseBuilder(track, new Vector3(0f, 0f, 8f)));
        track.Finish();

        var manager = new GameObject("ProLevelManager").AddComponent<ProLevelManager>();
        for (int i = 0; i < starts.Count; i++)
        {
            var level = new GameObject($"Pro {i + 1}");
            level.transform.SetPositionAndRotation(starts[i].Position + new Vector3(0f, 0.15f, 0f), Mathf.Euler(0f, starts[i].Heading, 0f));
            var pro = level.AddComponent<ProLevel>();
            pro.index = i + 1;
            manager.spawnPos.Add(pro);
        }
    }

    /// <summary>The track piece by piece; returns the start poses of its levels in order.</summary>
    private static List<(Vector3 Position, float Heading)> Lay(CourseBuilder c)
    {
        var poses = new List<(Vector3, float)> { (Spawn with { Y = 0f }, 0f) };
        c.Road(30f, 9f).Blocks(24f, 9f).Road(20f, 9f).Ramp(10f, 1.6f, 9f).Gap(9f).Road(25f, 7f).Turn(35f, 7f).Road(30f, 6f)
            .Turn(-70f, 6f).Road(25f, 6f).Climb(16f, 3f, 6f).Road(30f, 4.5f);
        poses.Add(c.Cursor);
        c.Road(10f, 6f).Turn(45f, 6f).Road(25f, 6f).Ramp(10f, 1.8f, 6f).Gap(11f).Road(30f, 6f).Blocks(24f, 6f).Road(20f, 6f)
            .Turn(-90f, 6f).Road(20f, 5f).Climb(14f, 2.5f, 5f).Road(35f, 3.8f);
        poses.Add(c.Cursor);
        c.Road(12f, 7f).Turn(60f, 7f).Road(20f, 7f).Ramp(12f, 2.4f, 7f).Gap(14f).Road(25f, 7f).Turn(-30f, 7f).Road(20f, 5f)
            .Blocks(28f, 5f).Road(25f, 4f).Turn(-40f, 6f).Road(15f, 6f).Ramp(8f, 1.2f, 6f).Gap(7f).Road(60f, 24f);
        return poses;
    }
}
