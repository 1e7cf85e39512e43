namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame. Positions are screen pixels, origin bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 rawPosition;
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public float pressure;
}

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

/// <summary>Gamepad axes the game reads by number.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
