using System.Collections;
using Engine;
using Engine.Tasks;

namespace Tarvo;

/// <summary>Brakes with anti-lock and launch hold, speed-limited steering with drift and yaw help, the steering
/// wheel, the non-colliding layer of a car that goes on after a crash, and the car's reset.</summary>
public partial class CarController
{
    /// <summary>Seconds until <see cref="StartLayerTimer"/> asks the car to collide again.</summary>
    public const float LayerTimerDelay = 3f;
    /// <summary>Seconds between two tests of a blocked main collider.</summary>
    public const float LayerRecheckInterval = 0.5f;
    /// <summary>Steering rate without drift help, degrees per second.</summary>
    public const float BaseSteerRate = 240f;
    /// <summary>Below this speed (m/s) both pedals hold the car on its non-driven wheels.</summary>
    public const float LaunchHoldSpeed = 5f;

    // Each object's own layer while the car is on the non-colliding layer.
    [NonSerialized] private readonly Dictionary<GameObject, int> _savedLayers = new();

    public bool IsNonCollisionLayer => _isNonCollisionLayer;
    /// <summary>The car object's own layer, read when the car starts.</summary>
    public int OriginalLayer => _originalLayer;

    public void AwakeSteering()
    {
        Steer ??= new SteerConfig();
        SteeringWheels = Wheels.Where(w => w is not null && w && w.IsSteeringWheel).ToArray();
        foreach (var w in SteeringWheels) WheelMaxSteerAngle = MathF.Max(WheelMaxSteerAngle, MathF.Abs(w.SteerPercent));
    }

    /// <summary>Puts the pushed-back car at idle in neutral (the push itself only with <see cref="UseBaseReset"/>).</summary>
    public override void ResetVehicle()
    {
        if (UseBaseReset) base.ResetVehicle();
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }

    // ---- brakes ----

    private void BrakesStep()
    {
        ABSIsActive = false;
        if (InHandBrake)
        {
            foreach (var w in Wheels) w.SetHandBrake(true);
            return;
        }
        if (CurrentAcceleration > 0f && CurrentBrake > 0f && CurrentSpeed < LaunchHoldSpeed)
        {
            foreach (var w in Wheels) w.SetBrakeTorque(w.DriveWheel ? 0f : CurrentBrake);
            return;
        }
        if (Steer.ABS > 0f && CurrentBrake > 0f)
        {
            float limit = 2.8f - 1.2f * Steer.ABS;
            foreach (var w in Wheels)
            {
                if (w.ForwardSlipNormalized > limit)
                {
                    w.SetBrakeTorque(0f);
                    ABSIsActive = true;
                }
                else w.SetBrakeTorque(CurrentBrake);
            }
            return;
        }
        foreach (var w in Wheels) w.SetBrakeTorque(CurrentBrake);
    }

    // ---- steering ----

    private void SteeringStep(float dt)
    {
        var s = Steer;
        float angle = VelocityAngle;
        float absAngle = MathF.Abs(angle);
        float maxSteer = MathF.Abs(s.MaxSteerAngle);
        bool help = absAngle > 0.001f && absAngle < s.MaxVelocityAngleForHelp && CurrentSpeed > s.MinSpeedForHelp && _CurrentGear > 0;
        var body = RB;
        var omega = body is not null ? body.angularVelocity : Vector3.Zero;
        float baseAngle;
        if (help)
        {
            foreach (var w in SteeringWheels)
                if (w.IsGrounded) { HelpAngularVelocity(dt); break; }
            baseAngle = Math.Clamp(angle * s.HelpDriftIntensity, -maxSteer, maxSteer);
        }
        else
        {
            baseAngle = 0f;
            if (CurrentSpeed < s.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f && body is not null)
            {
                float add = dt * Eval(s.HandBrakeAngularHelpCurve, MathF.Abs(omega.Y)) * HorizontalControl * 5f;
                body.angularVelocity = new Vector3(omega.X, omega.Y + add, omega.Z);
            }
        }

        float counter = VehicleDirection == 1 && maxSteer != 0f ? (angle - PrevVelocityAngle) * maxSteer / 90f : 0f;
        float d = s.EnableSteerLimit && VehicleDirection == 1 ? Eval(s.SteerLimitCurve, CurrentSpeed, 1f) : 1f;
        float target = Math.Clamp(baseAngle + d * HorizontalControl * maxSteer, -maxSteer, maxSteer);

        float rate = BaseSteerRate;
        if (help)
        {
            float gap = MathF.Abs(angle - CurrentSteerAngle);
            bool toward = PrevSteerAngle == 0f
                || (PrevSteerAngle > CurrentSteerAngle && CurrentSteerAngle > angle)
                || (PrevSteerAngle < CurrentSteerAngle && CurrentSteerAngle < angle);
            rate = (Eval(toward ? s.SteerChangeSpeedToVelocity : s.SteerChangeSpeedFromVelocity, gap) + 1f) * 3f;
        }

        PrevSteerAngle = CurrentSteerAngle;
        CurrentSteerAngle = Mathf.MoveTowards(CurrentSteerAngle, target, MathF.Max(0f, d * rate * dt));
        CurrentSteerAngle = Math.Clamp(counter + CurrentSteerAngle, -maxSteer, maxSteer);
        foreach (var w in SteeringWheels) w.SetSteerAngle(CurrentSteerAngle);
    }

    private static float Eval(DriveCurve? curve, float x, float missing = 0f) => curve is null ? missing : curve.Evaluate(x);

    /// <summary>Yaw help while sliding: drift resistance, hand-brake turning and the drift limit.</summary>
    private void HelpAngularVelocity(float dt)
    {
        var body = RB;
        if (body is null) return;
        var s = Steer;
        var omega = body.angularVelocity;
        float y = omega.Y;
        float angle = VelocityAngle;
        float absAngle = MathF.Abs(angle);
        float speedShare = s.MaxSpeedForMaxAngularHelp > 0f ? Mathf.Clamp01(CurrentSpeed / s.MaxSpeedForMaxAngularHelp) : 1f;
        float k = HorizontalControl * speedShare * dt;

        float add = 0f;
        if (HorizontalControl * angle >= 0f && absAngle < 150f)
            add = k * Eval(s.DriftResistanceCurve, angle < 0f ? y : -y) * Mathf.Clamp01(absAngle / 60f);
        if (InHandBrake)
            add += k * Eval(s.HandBrakeAngularHelpCurve, -MathF.Abs(y));

        float limitGoal = absAngle > s.MinDriftLimitAngle - 10f ? s.MaxDriftLimitAngle : s.MinDriftLimitAngle;
        s.DriftLimitAngle = Mathf.MoveTowards(s.DriftLimitAngle, limitGoal, 10f * dt);
        float l = s.DriftLimitAngle;
        if (l > 0f && y * -angle > 0f && Wheels.Length > 0)
        {
            int grounded = 0;
            foreach (var w in Wheels) if (w.IsGrounded) grounded++;
            float f = Mathf.Clamp01((absAngle - l) / (l * 0.5f - l));
            y += (y * f - y) * Mathf.Clamp01(dt * grounded / Wheels.Length * 10f);
        }
        body.angularVelocity = new Vector3(omega.X, add + y, omega.Z);
    }

    private void SteerWheelPose()
    {
        if (SteerWheel is null) return;
        float turn = Steer.MaxSteerAngle != 0f ? CurrentSteerAngle / Steer.MaxSteerAngle * SteerWheelMaxAngle : 0f;
        SteerWheel.localRotation = Mathf.AngleAxis(SteerWheelStartXAngle, Vector3.UnitX) * Mathf.AngleAxis(turn, -Vector3.UnitZ);
    }

    // ---- non-colliding layer ----

    private void StartLayers()
    {
        _originalLayer = gameObject.layer;
        _nonCollisionLayer = LayerMask.NameToLayer("NonCollision");
        if (_nonCollisionLayer < 0) Debug.LogError("[CarController] Layer \"NonCollision\" is not defined");
        _mainCollider = GetComponent<Collider>();
        _layerMask = LayerMask.GetMask("Default", "Obstacle");
    }

    /// <summary>
    /// Switches the car between the non-colliding layer and its own layers. Going back needs the main collider
    /// clear of the world's ordinary objects; while it is blocked the car re-tests every 0.5 s.
    /// </summary>
    public void ToggleLayer()
    {
        if (!_isNonCollisionLayer) EnterNonCollisionLayer();
        else RequestCollide();
    }

    /// <summary>Asks the car to collide again in 3 s (nothing happens then when it already collides).</summary>
    public void StartLayerTimer() => StartCoroutine(LayerTimer());

    private IEnumerator LayerTimer()
    {
        yield return new WaitForSeconds(LayerTimerDelay);
        RequestCollide();
    }

    /// <summary>Returns a non-colliding car to its own layers at once when clear, else once the re-check finds it clear.</summary>
    public void RequestCollide()
    {
        if (!_isNonCollisionLayer) return;
        if (MainColliderIsClear())
        {
            RestoreLayers();
            return;
        }
        if (_checkCoroutine is null) _checkCoroutine = StartCoroutine(RecheckLayer());
    }

    private void EnterNonCollisionLayer()
    {
        if (_nonCollisionLayer < 0) return;
        _savedLayers.Clear();
        foreach (var t in GetComponentsInChildren<Transform>())
        {
            var go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            _savedLayers[go] = go.layer;
            go.layer = _nonCollisionLayer;
        }
        _isNonCollisionLayer = true;
    }

    private void RestoreLayers()
    {
        // Each object goes back to the layer it had; the AI-detection box and other sensors keep theirs.
        foreach (var (go, layer) in _savedLayers)
            if (go is not null && go) go.layer = layer;
        _savedLayers.Clear();
        _isNonCollisionLayer = false;
        if (_checkCoroutine is not null)
        {
            StopCoroutine(_checkCoroutine);
            _checkCoroutine = null;
        }
    }

    private IEnumerator RecheckLayer()
    {
        while (true)
        {
            yield return new WaitForSeconds(LayerRecheckInterval);
            if (!_isNonCollisionLayer) break;
            if (MainColliderIsClear())
            {
                _checkCoroutine = null;
                RestoreLayers();
                yield break;
            }
        }
        _checkCoroutine = null;
    }

    private bool MainColliderIsClear()
    {
        if (_mainCollider is null || !_mainCollider) return true;
        var b = _mainCollider.bounds;
        var hits = Physics.OverlapBox(b.center, b.extents, _mainCollider.transform.rotation, _layerMask);
        foreach (var c in hits)
            if (c is not null && c && c.transform != transform && !c.transform.IsChildOf(transform)) return false;
        return true;
    }
}
