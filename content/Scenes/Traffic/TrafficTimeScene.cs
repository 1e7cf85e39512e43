using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.Race;

namespace Content.Scenes.Traffic;

/// <summary>
/// The timer mode: the endless road against a two-minute countdown. A time gate across the road adds 20 s and
/// moves <see cref="GateSpacing"/> metres ahead each time the player drives through it.
/// </summary>
public static class TrafficTimeScene
{
    public const string Name = "Traffic_Time";
    public const float Seconds = 120f;
    public const float GateBonus = 20f;
    public const float FirstGateX = 600f;
    public const float GateSpacing = 900f;

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("World");
        world.Sky(SkyPreset.Afternoon);
        world.Finish();
        LevelScene.Basics(EndlessRoad.Spawn, EndlessRoad.SpawnYaw);
        var road = EndlessRoad.Build(fuel: false);

        var manager = new GameObject("TimerSystem").AddComponent<TimerSystem>();
        manager._Timer = TrafficHud.Countdown(Seconds);
        manager._arrestCounter = road.Arrest;

        TimeGate(FirstGateX);
    }

    /// <summary>The time gate: a banner over the road on two posts beyond the kerbs, and the trigger across the road between them.</summary>
    public static TimeBonusPoint TimeGate(float x)
    {
        var level = new LevelBuilder("TimeGate");
        float width = 2f * EndlessRoad.Style.OuterHalfWidth + 2f;
        level.Gate("Banner", Vector3.Zero, EndlessRoad.SpawnYaw, width, 6f, Surface.Metal, Surface.Warning);
        level.Finish();
        var root = level.Root;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(4f, 5f, width - 2f);
        trigger.center = new Vector3(0f, 2.5f, 0f);
        root.layer = LevelBuilder.TriggerLayer;
        var gate = root.AddComponent<TimeBonusPoint>();
        gate._bomusTime = GateBonus;
        gate._moveDistanseX = GateSpacing;
        root.transform.position = new Vector3(x, 0f, 0f);
        return gate;
    }
}
