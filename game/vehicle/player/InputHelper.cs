using Engine;

namespace Tarvo;

/// <summary>Device readings the touch layouts use.</summary>
public static class InputHelper
{
    public static Vector3 GetAccelerometerData() => Input.acceleration;

    public static void EnableAccelerometer() { }
    public static void DisableAccelerometer() { }

    /// <summary>The current touch nearest to the point on the phone (zero without touches); the mouse elsewhere.</summary>
    public static Vector2 GetNearestTouchPosition(Vector2 point)
    {
        if (!GameSettings.IsMobilePlatform)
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
