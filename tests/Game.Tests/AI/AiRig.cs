using Content.Kit;
using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.AI;

/// <summary>
/// AI driving on flat asphalt: the kit's box cars with a shipped drive configuration and an AI driver, routes
/// built by the level kit, and tuning assets made in code.
/// </summary>
internal static class AiRig
{
    /// <summary>A host running a scene of flat asphalt (1 km square) and whatever <paramref name="build"/> adds.</summary>
    public static HostFixture Host(Action build, int seed = 1) => TestCars.Host(_ =>
    {
        TestCars.FlatGround(1000f);
        build();
    }, seed);

    /// <summary>
    /// A car of <paramref name="type"/> at <paramref name="position"/> heading <paramref name="yaw"/> degrees with a
    /// driver of kind <typeparamref name="T"/> (added last, so it is the car's control source once it starts).
    /// </summary>
    public static (CarController car, T driver) Car<T>(Vector3 position, float yaw = 0f, AIPath? path = null, BaseAIConfigAsset? config = null,
        CarType type = CarType.SportHatch, string kind = "Race") where T : BaseAIControl, new()
    {
        var (car, _) = TestCars.Car(position, TestCars.Config(type, kind), (p, c) =>
        {
            var built = TestCars.KitCar(p, c);
            built.transform.rotation = Mathf.Euler(0f, yaw, 0f);
            return built;
        });
        var driver = car.gameObject.AddComponent<T>();
        driver.AIConfigAsset = config;
        if (driver is PositioningAIControl positioning) positioning.AIPath = path;
        return (car, driver);
    }

    public static RaceAIConfigAsset Race(Action<BaseAIConfig>? edit = null, Action<RaceAIConfig>? race = null)
    {
        var a = new RaceAIConfigAsset { name = "TestRace" };
        edit?.Invoke(a.AIConfig);
        race?.Invoke(a.RaceAIConfig);
        return a;
    }

    public static DriftAIConfigAsset Drift(Action<BaseAIConfig>? edit = null)
    {
        var a = new DriftAIConfigAsset { name = "TestDrift" };
        edit?.Invoke(a.AIConfig);
        return a;
    }

    /// <summary>
    /// A stadium loop around <paramref name="centre"/>: two straights along Z of <paramref name="straight"/> m joined
    /// by half circles of <paramref name="radius"/> m, north along +X and south along −X, a point about every 10 m,
    /// with the kit's speed limits for <paramref name="top"/> m/s.
    /// </summary>
    public static List<RouteWaypoint> Stadium(Vector3 centre, float straight = 120f, float radius = 35f, float top = 30f, float room = 3f)
        => AIRoute.Line(AIRoute.Stadium(centre, straight, radius), looped: true, top, room);

    /// <summary>Whether every input the driver hands the car is a finite number in its range.</summary>
    public static bool Sane(ICarControl c)
        => float.IsFinite(c.Acceleration) && float.IsFinite(c.BrakeReverse) && float.IsFinite(c.Horizontal) && float.IsFinite(c.Pitch)
           && c.Acceleration is >= 0f and <= 1f && c.BrakeReverse is >= 0f and <= 1f && c.Horizontal is >= -1f and <= 1f;

    /// <summary>Distance in the ground plane from <paramref name="position"/> to the route, sampled every 0.5 m.</summary>
    public static float DistanceToRoute(AIPath path, Vector3 position)
    {
        float best = float.MaxValue;
        var flat = position with { Y = 0f };
        for (float d = 0f; d <= path.Length; d += 0.5f)
        {
            var p = path.GetRoutePoint(d).Position with { Y = 0f };
            best = MathF.Min(best, Vector3.Distance(p, flat));
        }
        return best;
    }
}
