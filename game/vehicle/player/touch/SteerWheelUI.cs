using Engine;
using Engine.UI;

namespace Tarvo.UI;

/// <summary>
/// The on-screen steering wheel: held, it turns with the finger around its centre (up to ±<see cref="MaxSteerWheelAngle"/>);
/// released, it springs back toward its rest angle at <see cref="SteerWheelToDefaultSpeed"/> degrees per second.
/// Moving forward above 1 m/s the rest angle follows the car's slip (a counter-steer assist).
/// </summary>
public class SteerWheelUI : Component, IPointerDownHandler, IPointerUpHandler
{
    public float MaxSteerWheelAngle = 180f;
    public float SteerWheelToDefaultSpeed = 360f;

    public float HorizontalControl { get; private set; }
    public CarControllerInput? UserInput;
    public float CurrentSteerAngle;
    public bool WheelIsPressed;
    public Vector2 PrevTouchPos;

    private Vector2 ScreenPosition => RectTransformUtility.WorldToScreenPoint(null, transform.position);

    public void OnPointerDown(PointerEventData eventData)
    {
        WheelIsPressed = true;
        PrevTouchPos = ScreenPosition - eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData) => WheelIsPressed = false;

    protected override void OnDisable() => WheelIsPressed = false;

    protected override void Update()
    {
        var car = UserInput?.Car;
        bool haveCar = car is not null && car;
        float v = haveCar ? car!.VelocityAngle / 90f : 0f;
        bool assist = haveCar && car!.VehicleDirection >= 0 && car.CurrentSpeed > 1f;
        if (WheelIsPressed)
        {
            var cur = ScreenPosition - InputHelper.GetNearestTouchPosition(ScreenPosition);
            CurrentSteerAngle = Math.Clamp(CurrentSteerAngle + SignedAngle(PrevTouchPos, cur), -MaxSteerWheelAngle, MaxSteerWheelAngle);
            PrevTouchPos = cur;
        }
        else
        {
            float rest = assist ? v * MaxSteerWheelAngle : 0f;
            CurrentSteerAngle = Mathf.MoveTowards(CurrentSteerAngle, rest, SteerWheelToDefaultSpeed * Time.deltaTime);
        }
        transform.localRotation = Mathf.Euler(0f, 0f, CurrentSteerAngle);
        HorizontalControl = Math.Clamp(-CurrentSteerAngle / MaxSteerWheelAngle + (assist ? v : 0f), -1f, 1f);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive; 0 when either is zero.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return 0f;
        return MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * (180f / MathF.PI);
    }
}
