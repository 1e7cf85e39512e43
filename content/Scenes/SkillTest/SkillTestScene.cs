using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.SkillTest;

namespace Content.Scenes.SkillTest;

/// <summary>
/// The skill-test scene: ten courses of raised decks over a canyon, one shown at a time (the selected one), each
/// leaving the shared start pad northwards and ending at a chequered finish gate. Ramps, jumps over gaps, narrow
/// bridges, climbs and bends get harder course by course. A car that falls off lands in the respawn zone below,
/// which reloads the level.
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
        LevelPieces.Sun(0.0025f);
        LevelScene.Basics(Spawn, 0f);
        var m = new CourseMaterials();

        // The canyon floor far below and the start pad.
        LevelPieces.Box("CanyonFloor", new Vector3(0f, FloorY - 0.5f, 250f), new Vector3(900f, 1f, 1100f), m.Floor);
        var pad = LevelPieces.Box("StartPad", new Vector3(0f, -CourseBuilder.DeckThickness * 0.5f, -1f), new Vector3(16f, CourseBuilder.DeckThickness, 26f), m.Pad);
        pad.AddComponent<Tarvo.ObjectGroundEntity>().GroundType = Tarvo.GroundType.Asphalt;
        LevelPieces.Box("StartLine", new Vector3(0f, 0.008f, 4f), new Vector3(12f, 0.014f, 0.6f), m.Paint, collide: false);

        // Falling off the course: the zone above the floor reloads the level.
        var respawn = new GameObject("RespawnZone");
        respawn.transform.position = new Vector3(0f, FloorY + 3f, 250f);
        var zone = respawn.AddComponent<BoxCollider>();
        zone.size = new Vector3(900f, 4f, 1100f);
        zone.isTrigger = true;
        respawn.AddComponent<RespawnZone>();

        var managerGo = new GameObject("SkillTestLevelManager");
        var manager = managerGo.AddComponent<SkillTestLevelManager>();
        manager.stopwatch = managerGo.AddComponent<Stopwatch>();
        for (int i = 1; i <= CourseCount; i++)
        {
            var course = new GameObject($"Course {i}");
            course.SetActive(false);
            course.AddComponent<SkillTestLevel>().index = i;
            Lay(i, new CourseBuilder(course.transform, m, new Vector3(0f, 0f, CourseStartZ)));
            manager.skillTestLevels.Add(course.GetComponent<SkillTestLevel>()!);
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
                c.Road(25f, 10f).Road(60f, 4f).Coin(20f).Coin(40f).Road(20f, 10f).Finish(10f);
                break;
            case 4: // Bends.
                c.Road(25f, 8f).Turn(30f, 8f).Road(22f, 7f).Coin(11f).Turn(-60f, 7f).Road(24f, 7f).Coin(12f).Turn(30f, 8f).Road(25f, 8f).Finish(8f);
                break;
            case 5: // The long jump, with nitro for cars that have it.
                c.Road(50f, 10f).Nitro(12f).Ramp(12f, 2.2f, 10f).Gap(12f).Road(40f, 10f).Coin(18f).Finish(10f);
                break;
            case 6: // Two climbs to a high bridge.
                c.Road(30f, 10f).Climb(14f, 2.5f, 8f).Road(20f, 8f).Coin(10f).Climb(14f, 2.5f, 8f).Road(35f, 5f).Coin(18f).Finish(6f);
                break;
            case 7: // Two jumps in a row.
                c.Road(35f, 10f).Ramp(10f, 1.4f, 10f).Gap(7f).Road(25f, 10f).Repair(10f).Ramp(10f, 1.6f, 10f).Gap(9f).Road(35f, 10f).Coin(16f).Finish(10f);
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
