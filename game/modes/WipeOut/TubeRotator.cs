using Engine;

namespace Game.WipeOut;

/// <summary>
/// Turns a tube steadily by <see cref="eulerSpeed"/> (Euler degrees a second) each physics step while active.
/// The angles are counted on from the last ones set rather than read back from the rotation each step, which
/// would stick at a pitch of 90 degrees; the kinematic body is turned through the physics step, so the tube
/// carries and pushes what it touches at its surface speed.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public class TubeRotator : Component
{
    public Vector3 eulerSpeed;
    public Rigidbody? rotatingRigidbody;
    public bool activateOnStart = true;
    public bool isActive;

    private Vector3 _euler;
    private Quaternion _set;
    private bool _counting;

    protected override void Awake() => rotatingRigidbody ??= GetComponent<Rigidbody>();

    protected override void Start()
    {
        if (activateOnStart) isActive = true;
    }

    public void StartRotation() => isActive = true;

    public void StopRotation() => isActive = false;

    protected override void FixedUpdate()
    {
        if (!isActive || rotatingRigidbody is not { } body || !body) return;
        var now = body.rotation;
        // Turned by something else since the last step: count on from its own angles.
        if (!_counting || MathF.Abs(Quaternion.Dot(now, _set)) < 0.99999f) _euler = Mathf.ToEuler(now);
        _counting = true;
        _euler += eulerSpeed * Time.fixedDeltaTime;
        _euler = new Vector3(Mathf.Repeat(_euler.X, 360f), Mathf.Repeat(_euler.Y, 360f), Mathf.Repeat(_euler.Z, 360f));
        _set = Mathf.Euler(_euler);
        if (body.isKinematic) body.MoveRotation(_set);
        else body.rotation = _set;
    }
}
