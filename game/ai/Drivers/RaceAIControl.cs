using Engine;

namespace Tarvo;

/// <summary>
/// Races along the path: slows for the corner ahead, follows the speed of a car in front, and moves sideways into
/// the path's overtake zones around what its three front rays (two inward-leaning corner rays and a short centre
/// ray) and two side rays see on the AI detection layer. At the end of an open path it stops with the hand brake.
/// </summary>
public class RaceAIControl : PositioningAIControl
{
    [NonSerialized] public RaceAIConfig RaceAIConfig = new();

    /// <summary>Lateral offset from the line, m, positive to the right.</summary>
    public float CurrentHorizontalOffset { get; private set; }
    /// <summary>The lateral offset in world space.</summary>
    [NonSerialized] public Vector3 HorizontalOffset;
    /// <summary>The body of the nearest thing the front rays hit at their last cast, if it has one.</summary>
    [NonSerialized] public Rigidbody? AheadRB;
    [NonSerialized] public float DistanceToAheadCollider = float.MaxValue;
    /// <summary>Last front ray results: 0 the left corner ray, 1 the right one, 2 the centre ray.</summary>
    [NonSerialized] public readonly RaycastHit[] MainHits = new RaycastHit[3];
    /// <summary>Last side ray results: 0 left, 1 right.</summary>
    [NonSerialized] public readonly RaycastHit[] AdditionalHits = new RaycastHit[2];
    [NonSerialized] public readonly Vector3[] MainHitPoints = new Vector3[3];
    [NonSerialized] public readonly Vector3[] AdditionalHitPoints = new Vector3[2];
    /// <summary>Game times of the last casts; the first casts come at the first step.</summary>
    [NonSerialized] public float LastMainHitsTime = float.NegativeInfinity;
    [NonSerialized] public float LastAdditionalHitsTime = float.NegativeInfinity;
    [NonSerialized] private float carLength;

    protected float Aggressiveness => RaceAIConfig.Aggressiveness;
    protected float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    protected float HitPointHeight => RaceAIConfig.HitPointHeight;
    protected float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    protected float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    protected float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    protected float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    protected float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    protected float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    protected override void Start()
    {
        base.Start();
        if (!Driving) return;
        RaceAIConfig = AIConfigAsset is RaceAIConfigAsset race ? race.RaceAIConfig : new RaceAIConfig();
        var bounds = Car!.Bounds;
        var s = bounds.extents * 2f;
        float h = HitPointHeight;
        carLength = s.Z;
        MainHitPoints[0] = new Vector3(-(OffsetForMainHitPoints + s.X / 2f), h, s.Z / 2f);
        MainHitPoints[1] = new Vector3(OffsetForMainHitPoints + s.X / 2f, h, s.Z / 2f);
        MainHitPoints[2] = new Vector3(bounds.center.X, h, s.Z / 2f + 1f);
        AdditionalHitPoints[0] = new Vector3(-(s.X / 2f + OffsetForAdditionalHitPoints), h, -s.Z / 2f);
        AdditionalHitPoints[1] = new Vector3(s.X / 2f + OffsetForAdditionalHitPoints, h, -s.Z / 2f);
    }

    protected override void PhysicsStep()
    {
        if (Finished)
        {
            HoldAtFinish();
            return;
        }
        HandBrake = false;
        PositioningStep();
        if (Reverse)
        {
            ReverseStep();
            return;
        }
        ForwardStep();
        FrontRays();
        SideRays();
    }

    private void ForwardStep()
    {
        LookAhead();

        float s = DesiredSpeed(SpeedFactor(LookAngle(TurnPredictionPoint.Position)), SpeedLimit);
        // The gap counts from 2 m short of the car ahead; aggressiveness keeps part of the own speed behind it.
        if (AheadRB is not null && AheadRB) s = FollowSpeed(s, AheadRB.velocity.Length(), DistanceToAheadCollider - 2f, ObstacleHitDistance, Aggressiveness);
        s = MathF.Min(s, SpeedLimit);
        SetPedals(s);

        var target = TargetPoint;
        bool left = IsHit(MainHits[0]), right = IsHit(MainHits[1]), centre = IsHit(MainHits[2]);
        float wanted = CurrentHorizontalOffset;
        if (left && right)
        {
            wanted = OffsetToTargetPoint != 0f && MainHits[0].distance < MainHits[1].distance ? target.OvertakeZoneRight : -target.OvertakeZoneLeft;
        }
        else if (left) wanted = target.OvertakeZoneRight;
        else if (right) wanted = -target.OvertakeZoneLeft;
        else if (centre) wanted = CurrentHorizontalOffset > 0f ? target.OvertakeZoneRight : -target.OvertakeZoneLeft;
        else if ((CurrentHorizontalOffset > 0f && !IsHit(AdditionalHits[0])) || (CurrentHorizontalOffset < 0f && !IsHit(AdditionalHits[1])))
            wanted = 0f;

        float rate = AheadRB is not null && AheadRB ? 1f - DistanceToAheadCollider / ObstacleHitDistance : 0.2f;
        float offset = Mathf.MoveTowards(CurrentHorizontalOffset, wanted, rate * Time.fixedDeltaTime * ChangeHorizontalOffsetSpeed);
        CurrentHorizontalOffset = Mathf.Clamp(offset, -target.OvertakeZoneLeft, target.OvertakeZoneRight);

        HorizontalOffset = Vector3.Cross(Normalized(target.Direction), transform.up) * -CurrentHorizontalOffset;
        SteerTo(LookAngle(target.Position + HorizontalOffset));
        StuckTest();
    }

    private void FrontRays()
    {
        float now = Time.time;
        if (now - LastMainHitsTime < MainHitDellayTime) return;
        LastMainHitsTime = now;
        AheadRB = null;
        DistanceToAheadCollider = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var local = MainHitPoints[i];
            var origin = transform.TransformPoint(local);
            var direction = transform.TransformDirection(Normalized(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            float length = i < 2 ? ObstacleHitDistance : ObstacleHitDistance * 0.5f;
            var hit = Cast(origin, direction, length, AiDetectionMask);
            MainHits[i] = hit;
            if (IsHit(hit) && hit.distance < DistanceToAheadCollider)
            {
                DistanceToAheadCollider = hit.distance;
                AheadRB = hit.rigidbody;
            }
        }
    }

    private void SideRays()
    {
        float now = Time.time;
        if (now - LastAdditionalHitsTime < AdditionalHitDellayTime) return;
        LastAdditionalHitsTime = now;
        for (int i = 0; i < 2; i++)
            AdditionalHits[i] = Cast(transform.TransformPoint(AdditionalHitPoints[i]), transform.forward, ObstacleHitDistance + carLength, AiDetectionMask);
    }

    protected override void OnDrawGizmos()
    {
        if (!Driving) return;
        Gizmos.color = Color.yellow;
        Gizmos.DrawLine(transform.position, TargetPoint.Position + HorizontalOffset);
        Gizmos.DrawWireSphere(TargetPoint.Position, 0.5f);
        Gizmos.DrawWireSphere(TurnPredictionPoint.Position, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            var local = MainHitPoints[i];
            var origin = transform.TransformPoint(local);
            var direction = transform.TransformDirection(Normalized(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            Gizmos.color = IsHit(MainHits[i]) ? Color.red : Color.green;
            Gizmos.DrawRay(origin, direction * (i < 2 ? ObstacleHitDistance : ObstacleHitDistance * 0.5f));
        }
        for (int i = 0; i < 2; i++)
        {
            Gizmos.color = IsHit(AdditionalHits[i]) ? Color.red : Color.green;
            Gizmos.DrawRay(transform.TransformPoint(AdditionalHitPoints[i]), transform.forward * (ObstacleHitDistance + carLength));
        }
    }
}
