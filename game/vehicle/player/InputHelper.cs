using Engine;

namespace Tarvo;

/// <summary>Device readings the touch layouts use.</summary>
public static class InputHelper
{
    public static Vector3 GetAccelerometerData() => Input.acceleration;

    /// <summary>The desktop has no accelerometer: while a tilt layout is shown, the arrow and A/D keys tilt the emulated one.</summary>
    public static void EnableAccelerometer() => Input.emulateTiltWithKeys = true;

    public static void DisableAccelerometer() => Input.emulateTiltWithKeys = false;

    /// <summary>
    /// The current touch nearest to the point on the phone; the mouse when there are no touches (the mouse is the
    /// phone's finger on a desktop) and off the phone.
    /// </summary>
    public static Vector2 GetNearestTouchPosition(Vector2 point)
    {
        if (!GameSettings.IsMobilePlatform || Input.touchCount == 0 && Input.mousePresent)
        {
            var m = Input.mousePosition;
            return new Vector2(m.X, m.Y);
        }
        var best = Vector2.Zero;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var p = Input.GetTouch(i).position;
            float d = Vector2.DistanceSquared(p, point);
            if (d < bestSq) { bestSq = d; best = p; }
        }
        return best;
    }
}
