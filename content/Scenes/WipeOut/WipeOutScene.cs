using Content.Kit;
using Content.Levels;
using Content.Scenes.SkillTest;
using Engine;
using Engine.Scenes;
using Game.SkillTest;
using Game.WipeOut;
using Tarvo;

namespace Content.Scenes.WipeOut;

/// <summary>
/// The WipeOut scene: eight obstacle courses of raised decks over a lagoon, one shown at a time (the selected one),
/// each leaving the shared start pad northwards and ending at a chequered finish gate. Crates to smash, platforms
/// that drop away under the car, flamethrowers, bolt volleys, rolling spiked logs, thrusting spiked poles,
/// turning drums, shuttles, presses, sweepers, portals, a catapult and a railway get harder course by course. A car
/// knocked off drops into the respawn zone above the water, which puts it back at the start.
/// </summary>
public static class WipeOutScene
{
    public const string Name = "WipeOut";
    public const int CourseCount = 8;
    public static readonly Vector3 Spawn = new(0f, 0.15f, 0f);
    public const float CourseStartZ = 12f;
    public const float WaterY = -16f;

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("Lagoon");
        world.Sky(SkyPreset.Day);
        LevelScene.Basics(Spawn, 0f);
        world.Ground(Surface.Sand, top: WaterY - 2f);
        var water = world.Tinted(Surface.Glass, new Color(0.18f, 0.5f, 0.62f), new Color(0.02f, 0.08f, 0.1f));
        world.Box("Water", new Vector3(0f, WaterY - 0.5f, 250f), new Vector3(1400f, 1f, 1400f), water, new Vector2(8f, 8f), solid: false);
        world.Box("StartPad", new Vector3(0f, -CourseBuilder.DeckThickness * 0.5f, -1f), new Vector3(16f, CourseBuilder.DeckThickness, 26f), Surface.Asphalt,
            layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        world.Box(null, new Vector3(0f, -CourseBuilder.DeckThickness - 0.5f, -1f), new Vector3(15.4f, 1f, 26f), Surface.Concrete, solid: false);
        // Pillars under the pad down into the water.
        foreach (var (x, z) in new[] { (-6f, -12f), (6f, -12f), (-6f, 10f), (6f, 10f) })
            world.Box(null, new Vector3(x, (WaterY - 2.2f) * 0.5f, z), new Vector3(1.4f, -WaterY - 2.2f, 1.4f), Surface.Concrete, solid: false);
        world.Line(new Vector3(-6f, 0f, 4f), new Vector3(6f, 0f, 4f), 0.5f);
        // Islands and palms round the lagoon.
        foreach (var (x, z, r) in new[] { (-90f, 60f, 30f), (110f, 140f, 40f), (-140f, 260f, 45f), (80f, 380f, 35f), (-60f, -70f, 25f) })
        {
            world.Slab(null, new Vector3(x, WaterY + 0.6f, z), new Vector2(r * 2f, r * 1.6f), Surface.Sand, depth: 2f);
            world.Tree(new Vector3(x - r * 0.3f, WaterY + 0.6f, z), 9f);
            world.Tree(new Vector3(x + r * 0.35f, WaterY + 0.6f, z + r * 0.2f), 8f);
        }
        // Falling off: the zone just above the water reloads the level; logs and bolts that fall are taken out.
        world.Trigger("RespawnZone", new Vector3(0f, WaterY + 3f, 250f), new Vector3(1200f, 4f, 1400f)).AddComponent<RespawnZone>();
        world.ObstacleDestroyer("Sink", new Vector3(0f, WaterY + 8f, 250f), new Vector3(1200f, 4f, 1400f));
        world.Finish();

        var managerGo = new GameObject("WipeOutLevelManager");
        var manager = managerGo.AddComponent<WipeOutLevelManager>();
        manager.stopwatch = managerGo.AddComponent<Stopwatch>();
        for (int i = 1; i <= CourseCount; i++)
        {
            var level = new LevelBuilder($"Course {i}");
            level.Root.SetActive(false);
            var course = level.Root.AddComponent<WipeOutLevel>();
            course.index = i;
            manager.wipeOutLevels.Add(course);
            Lay(i, new CourseBuilder(level, new Vector3(0f, 0f, CourseStartZ)));
            level.Finish();
        }
    }

    /// <summary>Three platforms in a row over a gap, each <paramref name="length"/> long, that drop away after <paramref name="seconds"/>.</summary>
    private static CourseBuilder Platforms(this CourseBuilder c, int count, float length, float width, float seconds, float stagger = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            int n = i;
            c.Here((l, at, h) => l.VanishingPlatform($"Platform {n}", c.Ahead(length * (n + 0.5f) + 0.4f * n, (n % 2 == 0 ? -1 : 1) * stagger), new Vector2(width, length), seconds, h));
        }
        return c.Gap(count * length + 0.4f * (count - 1));
    }

    private static void Lay(int index, CourseBuilder c)
    {
        switch (index)
        {
            case 1: // Warm-up: crates to smash, a run of vanishing platforms and a flamethrower chain to pass.
                c.Road(45f, 10f)
                    .Here((l, at, h) => { for (int k = -1; k <= 1; k++) l.Breakable(null, c.Ahead(-6f, k * 3f), h); })
                    .Coin(0f, -3f).Coin(0f, 3f)
                    .Platforms(3, 10f, 10f, 1.5f)
                    .Road(40f, 10f)
                    .Here((l, at, h) => l.FlamethrowerChain("Flames", c.Ahead(-30f), h, 10f, count: 4, spacing: 6f))
                    .Finish(10f);
                break;
            case 2: // The sweeper, the press and a catapult over a gap.
                c.Road(30f, 10f).Road(36f, 14f)
                    .Here((l, at, h) => l.Sweeper("Sweeper", c.Ahead(-18f), 12f, 0.4f, 50f))
                    .Coin(-26f, -4f).Coin(-10f, 4f)
                    .Road(30f, 10f)
                    .Here((l, at, h) => l.Press("Press", c.Ahead(-15f), h, new Vector2(10f, 6f), 0.6f, 5f, 3.5f))
                    .Here((l, at, h) => l.Pillar("Pillar L", c.Ahead(-4f, -3.6f)))
                    .Here((l, at, h) => l.Pillar("Pillar R", c.Ahead(-4f, 3.6f)))
                    // Wait on the catapult's pad and it throws the car over the gap.
                    .Road(12f, 10f)
                    .Here((l, at, h) => l.Catapult("Catapult", at, h))
                    .Gap(13f)
                    .Road(36f, 14f).Coin(-20f)
                    .Finish(10f);
                break;
            case 3: // A bolt volley, a burner that lights as the car comes, and rolling spiked logs.
                c.Road(40f, 10f)
                    .Here((l, at, h) => l.ArrowVolley("Volley", c.Ahead(-10f), h, 10f))
                    .Road(60f, 10f)
                    .Here((l, at, h) => l.LogThrower("Logs", c.Ahead(-30f), 10f, 14f, 1.3f))
                    .Here((l, at, h) => l.Flamethrower("Burner", c.Ahead(-54f, -5.8f) + new Vector3(0f, 0.9f, 0f), h + 90f, 11f, onEnter: true))
                    .Coin(-20f).Coin(-35f)
                    .Road(20f, 10f).Finish(10f);
                break;
            case 4: // Spiked poles and a turning drum.
                c.Road(30f, 10f).Road(26f, 10f)
                    .Here((l, at, h) => l.SpikySticks("Sticks", c.Ahead(-13f), h, 10f, count: 5))
                    .Road(10f, 10f)
                    .Here((l, at, h) => l.Drum("Drum", c.Ahead(7f) + new Vector3(0f, 5f, 0f), h, 5f, 14f, 25f))
                    .Gap(14f)
                    .Road(30f, 10f).Coin(-15f).Finish(10f);
                break;
            case 5: // Staggered vanishing platforms between two fire chains.
                c.Road(30f, 10f)
                    .Here((l, at, h) => l.FlamethrowerChain("Flames A", c.Ahead(-22f), h, 10f, count: 3, spacing: 7f, onTime: 0.9f, offTime: 1.1f))
                    .Platforms(5, 8f, 6f, 1.2f, stagger: 2f)
                    .Road(34f, 10f)
                    .Here((l, at, h) => l.FlamethrowerChain("Flames B", c.Ahead(-26f), h, 10f, count: 4, spacing: 6f, onTime: 0.8f, offTime: 1f))
                    .Coin(-12f).Finish(10f);
                break;
            case 6: // A barrier that only a portal gets round, then a heap of crates to burst.
                c.Road(40f, 10f)
                    .Here((l, at, h) => l.RoadBlocker("Blocker", c.Ahead(-4f), h, 10f))
                    .Here((l, at, h) => l.Portals("Portals", c.Ahead(-16f), h, c.Ahead(18f), h, new Color(0.3f, 0.7f, 1f)))
                    .Road(16f, 10f)
                    .Road(40f, 10f)
                    .Here((l, at, h) => l.CrateHeap("Heap", c.Ahead(-18f), h, rows: 4))
                    .Coin(-30f).Finish(10f);
                break;
            case 7: // Shuttles over a gap, then a railway crossing.
                c.Road(30f, 10f)
                    .Here((l, at, h) => l.Shuttle("Shuttle", c.Ahead(5f, -7f), c.Ahead(5f, 7f), new Vector3(8f, 0.8f, 10f), 5f, h))
                    .Gap(10f)
                    .Road(50f, 10f)
                    .Here((l, at, h) => l.Railway("Railway", c.Ahead(-25f), h + 90f, length: 90f, speed: 20f, interval: 7f, firstAfter: 3f))
                    .Coin(-10f)
                    .Road(20f, 10f)
                    .Here((l, at, h) => l.SlidingBox("Box", c.Ahead(-10f, -3f), new Vector3(3f, 1.6f, 3f), 6f, 2.5f))
                    .Finish(10f);
                break;
            default: // The finale: bolts, poles, logs, a drum and vanishing platforms in a row.
                c.Road(35f, 10f)
                    .Here((l, at, h) => l.ArrowVolley("Volley", c.Ahead(-12f), h, 10f, count: 7, spread: 1.4f))
                    .Road(24f, 10f)
                    .Here((l, at, h) => l.SpikySticks("Sticks", c.Ahead(-12f), h, 10f, count: 5, period: 2.2f))
                    .Road(50f, 10f)
                    .Here((l, at, h) => l.LogThrower("Logs", c.Ahead(-25f), 10f, 14f, 1f))
                    .Road(8f, 10f)
                    .Here((l, at, h) => l.Drum("Drum", c.Ahead(7f) + new Vector3(0f, 5f, 0f), h, 5f, 14f, 32f))
                    .Gap(14f)
                    .Road(14f, 10f)
                    .Platforms(4, 8f, 8f, 1f)
                    .Road(20f, 10f).Coin(-10f).Finish(10f);
                break;
        }
    }
}
