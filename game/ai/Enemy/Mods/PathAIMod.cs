using Engine;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// The enemy driving mod that follows the navigation path of its <see cref="NavMeshPathFinder"/>: it aims at the
/// path point a speed-dependent distance ahead and slows down before bends seen further along.
/// </summary>
public class PathAIMod : BaseAIMod
{
    public NavMeshPathFinder? navMeshPathFinder;
    /// <summary>Police cars brake hard for every bend; others only at speed.</summary>
    public bool isPolice = true;

    public void Init(NavMeshPathFinder finder)
    {
        navMeshPathFinder = finder;
        Init();
        if (Car is not null && Car) Car.UseBaseReset = false;
    }

    protected override void CalculateTargetPoints()
    {
        var finder = navMeshPathFinder;
        if (finder is null || !finder || !finder.HasCorners) return;
        float speed = CurrentSpeed;
        // Measured from where the car is on the path, not from the path's start: the path is rebuilt only about once a
        // second, and a car at speed would otherwise overtake its own target point and stop or turn back for it.
        float along = finder.DistanceAlong(Car!.transform.position);
        TargetPoint = finder.CalculatePointAtDistance(along + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = finder.CalculatePointAtDistance(along + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
    }

    /// <summary>
    /// Only the end of the path is a point to stop at: a look-ahead point in a bend lies closer than its distance
    /// along the path, and stopping there would halt the car in every bend.
    /// </summary>
    protected override bool TargetIsFinal
    {
        get
        {
            var finder = navMeshPathFinder;
            if (finder is null || !finder || !finder.HasCorners) return true;
            return Vector3.DistanceSquared(TargetPoint, finder.Corners[^1]) < 1e-6f;
        }
    }

    protected override void AdjustSpeedBasedOnTurningAngle()
    {
        float a = MathF.Abs(AngleTo(TurnPredictionPoint));
        float step = StepTime;
        float goal, factor;
        if (isPolice)
        {
            goal = a > AngleThreshold ? 0.2f : 1f;
            factor = Math.Clamp(2f * step, 0f, 1f);
        }
        else if (a > AngleThreshold && CurrentSpeed >= 10f)
        {
            goal = 0.2f;
            factor = Math.Clamp(2f * step, 0f, 1f);
        }
        else
        {
            goal = 1f;
            factor = Math.Clamp(0.5f * step, 0f, 1f);
        }
        float v = Vertical;
        Vertical = v + (goal - v) * factor;
    }

    /// <summary>The base reset, then the car is put 1 m above its target point, facing along the path.</summary>
    public override void ResetCar()
    {
        base.ResetCar();
        var car = Car;
        if (car is null || !car) return;
        var position = TargetPoint + Vector3.UnitY;
        var ahead = (TurnPredictionPoint - position).ZeroHeight();
        var rotation = ahead.LengthSquared() > 1e-12f ? Mathf.LookRotation(ahead) : Quaternion.Identity;
        car.transform.SetPositionAndRotation(position, rotation);
        if (car.RB is { } body && body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
