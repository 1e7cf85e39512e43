using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.SkillTest;
using Tarvo;

namespace Content.Scenes.SkillTest;

/// <summary>
/// The skill-test scene: ten courses of raised decks over a sandy canyon floor, one shown at a time (the selected
/// one), each leaving the shared start pad northwards and ending at a chequered finish gate. Ramps, jumps over
/// gaps, narrow bridges, climbs and bends get harder course by course. A car that falls off drops into the respawn
/// zone above the floor, which reloads the level.
/// </summary>
public static class SkillTestScene
{
    public const string Name = "SkillTest";
    public const int CourseCount = 10;
    /// <summary>The car's start on the pad, facing +Z, and where every course begins.</summary>
    public static readonly Vector3 Spawn = new(0f, 0.15f, 0f);
    public const float CourseStartZ = 12f;
    public const float FloorY = -14f;

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("Canyon");
        world.Sky(SkyPreset.Afternoon);
        LevelScene.Basics(Spawn, 0f);
        world.Ground(Surface.Sand, top: FloorY);
        world.Box("StartPad", new Vector3(0f, -CourseBuilder.DeckThickness * 0.5f, -1f), new Vector3(16f, CourseBuilder.DeckThickness, 26f), Surface.Asphalt,
            layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        world.Box(null, new Vector3(0f, -CourseBuilder.DeckThickness - 0.5f, -1f), new Vector3(15.4f, 1f, 26f), Surface.Concrete, solid: false);
        world.Line(new Vector3(-6f, 0f, 4f), new Vector3(6f, 0f, 4f), 0.5f);
        // Falling off the course: the zone above the floor reloads the level.
        world.Trigger("RespawnZone", new Vector3(0f, FloorY + 3f, 250f), new Vector3(1200f, 4f, 1400f)).AddComponent<RespawnZone>();
        world.Finish();

        var managerGo = new GameObject("SkillTestLevelManager");
        var manager = managerGo.AddComponent<SkillTestLevelManager>();
        manager.stopwatch = managerGo.AddComponent<Stopwatch>();
        for (int i = 1; i <= CourseCount; i++)
        {
            var level = new LevelBuilder($"Course {i}");
            level.Root.SetActive(false);
            manager.skillTestLevels.Add(level.Root.AddComponent<SkillTestLevel>());
            manager.skillTestLevels[^1].index = i;
            Lay(i, new CourseBuilder(level, new Vector3(0f, 0f, CourseStartZ)));
            level.Finish();
        }
    }

    /// <summary>Course <paramref name="index"/>, from easy to hard.</summary>
    private static void Lay(int index, CourseBuilder c)
    {
        switch (index)
        {
            case 1: // Warm-up: a long straight over one low bump.
                c.Road(45f, 10f).Ramp(8f, 0.6f, 10f).Road(45f, 10f).Finish(10f);
                break;
            case 2: // The first jump.
                c.Road(40f, 10f).Coin(20f).Ramp(10f, 1.4f, 10f).Gap(7f).Road(40f, 10f).Coin(14f).Coin(24f).Finish(10f);
                break;
            case 3: // A narrow bridge.
                c.Road(25f, 10f).Here((l, at, h) => { l.Breakable(null, c.Ahead(-8f, -3.6f), h); l.Breakable(null, c.Ahead(-8f, 3.6f), h, BreakableKind.Barrel); })
                    .Road(60f, 4f).Coin(20f).Coin(40f).Road(20f, 10f).Finish(10f);
                break;
            case 4: // Bends.
                c.Road(25f, 8f).Turn(30f, 8f).Road(22f, 7f).Coin(11f).Turn(-60f, 7f).Road(24f, 7f).Coin(12f).Turn(30f, 8f).Road(25f, 8f).Finish(8f);
                break;
            case 5: // The long jump, with nitro for cars that have it.
                c.Road(50f, 10f).Nitro(12f).Here((l, at, h) => { for (int k = -1; k <= 1; k++) l.Breakable(null, c.Ahead(-14f, k * 3f), h, BreakableKind.Barrier); }).Ramp(12f, 2.2f, 10f).Gap(12f).Road(40f, 10f).Coin(18f).Finish(10f);
                break;
            case 6: // Two climbs to a high bridge.
                c.Road(30f, 10f).Climb(14f, 2.5f, 8f).Road(20f, 8f).Coin(10f).Here((l, at, h) => l.SlidingBox("Box", c.Ahead(-10f, -3f), new Vector3(2f, 1.4f, 2f), 4f, 2.5f)).Climb(14f, 2.5f, 8f).Road(35f, 5f).Coin(18f).Finish(6f);
                break;
            case 7: // Two jumps in a row.
                c.Road(35f, 10f).Ramp(10f, 1.4f, 10f).Gap(7f).Road(25f, 10f).Repair(10f).Here((l, at, h) => { l.Pillar("Pillar L", c.Ahead(-18f, -3.8f)); l.Pillar("Pillar R", c.Ahead(-6f, 3.8f)); }).Ramp(10f, 1.6f, 10f).Gap(9f).Road(35f, 10f).Coin(16f).Finish(10f);
                break;
            case 8: // A bridge that ends in a jump onto a narrow deck.
                c.Road(30f, 10f).Road(40f, 5f).Coin(20f).Ramp(8f, 1.2f, 5f).Gap(6f).Road(30f, 6f).Finish(6f);
                break;
            case 9: // A winding narrow road.
                c.Road(25f, 8f).Turn(25f, 6f).Road(25f, 6f).Coin(12f).Turn(-50f, 6f).Road(30f, 6f).Coin(15f).Turn(50f, 6f).Road(30f, 6f).Turn(-25f, 8f).Road(25f, 8f).Finish(8f);
                break;
            default: // The finale: a bend, a jump and a thin bridge.
                c.Road(30f, 10f).Nitro(10f).Turn(20f, 7f).Road(25f, 6f).Turn(-20f, 7f).Road(15f, 6f).Ramp(10f, 1.8f, 6f).Gap(9f).Road(25f, 6f).Coin(10f).Road(30f, 4f).Coin(15f).Finish(6f);
                break;
        }
    }
}
