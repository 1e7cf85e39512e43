using Engine;
using Tarvo;

namespace Game.Cars;

/// <summary>
/// Air control of a falling car: the joystick pushes the player car sideways, relative to where the camera looks
/// (flattened to the ground), with a force of ten times the car's mass at full stick.
/// </summary>
public class FallCarControl : Component
{
    public GameControllerBase? gameController;
    public float thrustForce = 10f;
    public JoystickController? joystickController;

    private Camera? _mainCamera;
    private CarController? _playerCar;
    private Rigidbody? _carRigidbody;

    protected override void Start() => Bind();

    private void Bind()
    {
        gameController ??= GameControllerBase.Instance;
        _playerCar = gameController?.PlayerCar1;
        _carRigidbody = _playerCar is not null && _playerCar ? _playerCar.RB : null;
        _mainCamera = Camera.main;
        if (_carRigidbody is not null && _carRigidbody) thrustForce = _carRigidbody.mass * 10f;
    }

    protected override void Update()
    {
        if (joystickController is null || !joystickController) return;
        var input = joystickController.InputVector;
        if (input.LengthSquared() < 1e-6f) return;
        if (_carRigidbody is null || !_carRigidbody) Bind();
        if (_carRigidbody is null || !_carRigidbody) return;
        if (_mainCamera is null || !_mainCamera) _mainCamera = Camera.main;
        var direction = new Vector3(input.X, 0f, input.Y);
        if (_mainCamera is not null && _mainCamera)
        {
            var forward = _mainCamera.transform.forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f) direction = Vector3.Transform(direction, Mathf.LookRotation(Vector3.Normalize(forward), Vector3.UnitY));
        }
        _carRigidbody.AddForce(direction * thrustForce * Time.deltaTime, ForceMode.Impulse);
    }
}
