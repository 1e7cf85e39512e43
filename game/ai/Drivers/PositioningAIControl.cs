using Engine;

namespace Tarvo;

/// <summary>
/// A driver that follows an <see cref="Tarvo.AIPath"/> and keeps its progress along it: the distance of the route
/// point just ahead of the car. The race and drift drivers build on it; on its own it drives nothing. Without a
/// path of its own it takes the first path of the game; without tuning of its own it takes the path's.
/// </summary>
public class PositioningAIControl : BaseAIControl
{
    /// <summary>Step of the search for the route point nearest the car when the driver starts, m.</summary>
    public const float StartSearchStep = 0.5f;

    public AIPath? AIPath;
    /// <summary>Speed limit at the progress point, m/s.</summary>
    [NonSerialized] public float SpeedLimit;

    public float ProgressDistance { get; protected set; }
    public AIPath.RoutePoint ProgressPoint { get; protected set; }
    /// <summary>The route point the driver steers for, the further ahead of the progress point the faster the car goes.</summary>
    public AIPath.RoutePoint TargetPoint { get; private set; }
    /// <summary>The route point further ahead whose bend the driver slows for.</summary>
    public AIPath.RoutePoint TurnPredictionPoint { get; private set; }

    /// <summary>Whether the end of an open path has been reached; never on a looped path.</summary>
    public bool Finished => AIPath is not null && AIPath && !AIPath.LoopedPath && ProgressDistance >= AIPath.Length;

    protected override void Start()
    {
        if (AIPath is null || !AIPath) AIPath = AIPath.FirstPath;
        if (AIPath is null || !AIPath)
        {
            Idle("AIPath not found");
            return;
        }
        if (!AIPath.HasRoute)
        {
            Idle($"AIPath '{AIPath.name}' has {AIPath.PointsCount} waypoint(s); a route needs at least two");
            return;
        }
        if (AIConfigAsset is null || !AIConfigAsset) AIConfigAsset = AIPath.AIConfigAsset;
        if (AIConfigAsset is null || !AIConfigAsset)
        {
            Idle("AIConfig not found");
            return;
        }
        if (!TakeOverCar()) return;
        FindStartOfProgress();
    }

    /// <summary>Takes the route point nearest the car, searched every <see cref="StartSearchStep"/> m (the first of equals wins).</summary>
    private void FindStartOfProgress()
    {
        var path = AIPath!;
        var car = transform.position;
        float bestDistance = 0f;
        var best = path.GetRoutePoint(0f);
        float bestSq = Vector3.DistanceSquared(best.Position, car);
        float length = path.Length;
        for (float d = StartSearchStep, previous = 0f; previous < length; previous = d, d += StartSearchStep)
        {
            var p = path.GetRoutePoint(d);
            float sq = Vector3.DistanceSquared(p.Position, car);
            if (sq < bestSq)
            {
                bestSq = sq;
                bestDistance = d;
                best = p;
            }
        }
        ProgressDistance = bestDistance;
        ProgressPoint = best;
    }

    /// <summary>Moves the progress point on while it lies behind the car along the route, then reads its speed limit.</summary>
    protected void PositioningStep()
    {
        var path = AIPath!;
        var car = transform.position;
        float advance = MathF.Max(Car!.CurrentSpeed * Time.fixedDeltaTime, StartSearchStep);
        // A route's length in advances bounds the walk, whatever the car's position.
        int guard = (int)MathF.Min(path.Length / StartSearchStep, 100000f) + 2;
        while (Vector3.Dot(ProgressPoint.Position - car, ProgressPoint.Direction) < 0f && guard-- > 0)
        {
            ProgressDistance += advance;
            ProgressPoint = path.GetRoutePoint(ProgressDistance);
        }
        SpeedLimit = ProgressPoint.SpeedLimit;
    }

    protected override void PhysicsStep() => PositioningStep();

    /// <summary>Puts <see cref="TargetPoint"/> and <see cref="TurnPredictionPoint"/> ahead of the progress point for the car's speed now.</summary>
    protected void LookAhead()
    {
        var path = AIPath!;
        float speed = Car!.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
    }

    /// <summary>
    /// <paramref name="speed"/> held down behind a car ahead that moves at <paramref name="aheadSpeed"/>: that car's
    /// speed at no gap, rising to <paramref name="speed"/> at a gap of <paramref name="reach"/>; <paramref name="keep"/>
    /// (0…1) is the share of the own speed kept even at no gap.
    /// </summary>
    protected static float FollowSpeed(float speed, float aheadSpeed, float gap, float reach, float keep = 0f)
        => MathF.Min(speed, Mathf.Lerp(Mathf.Lerp(aheadSpeed, speed, Mathf.Clamp01(keep)), speed, Mathf.Clamp01(gap / reach)));

    /// <summary>At the end of an open path: hand brake on, everything else released.</summary>
    protected void HoldAtFinish()
    {
        HandBrake = true;
        Horizontal = 0f;
        Acceleration = 0f;
        BrakeReverse = 0f;
    }
}
