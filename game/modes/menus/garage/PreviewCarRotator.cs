using Engine;
using Engine.UI;
using Tarvo;

namespace Game.MainMenu;

/// <summary>
/// Spins the shown car by dragging across its area of the screen: from a press to the release, each physics step
/// turns the car about the world's vertical axis by step × <see cref="rotationSpeedX"/> × (the pointer's last x − its
/// x now) degrees, so a drag turns it by the same amount however many steps it spans; dragging left turns it right.
/// </summary>
public class PreviewCarRotator : Component, IPointerDownHandler, IPointerUpHandler
{
    public float rotationSpeedX = 0.5f;
    public CarSwitcher? carSelection;

    private Transform? _carTransform;
    private bool _isRotating;
    private Vector3 _touchStartPosition;

    public bool IsRotating => _isRotating;

    protected override void OnEnable()
    {
        if (carSelection is not null) carSelection.OnCarSelected += SetCarModel;
    }

    protected override void OnDisable()
    {
        if (carSelection is not null) carSelection.OnCarSelected -= SetCarModel;
        _isRotating = false;
    }

    public void SetCarModel(CarController car) => _carTransform = car is not null && car ? car.transform : null;

    public void OnPointerDown(PointerEventData eventData)
    {
        _touchStartPosition = PointerPosition();
        _isRotating = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _isRotating = false;

    protected override void FixedUpdate()
    {
        if (!_isRotating || _carTransform is null || !_carTransform) return;
        var now = PointerPosition();
        float degrees = Time.fixedDeltaTime * rotationSpeedX * (_touchStartPosition.X - now.X);
        if (degrees != 0f) _carTransform.Rotate(Vector3.UnitY, degrees, Space.World);
        _touchStartPosition = now;
    }

    private static Vector3 PointerPosition() => Input.touchCount > 0 ? new Vector3(Input.GetTouch(0).position, 0f) : Input.mousePosition;
}
