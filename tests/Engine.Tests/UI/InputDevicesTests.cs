/*
 * Checks the input state seen through the static Input class: touches, axes, mouse movement,
 * gamepad, accelerometer and clipboard. Events are fed in through the host or its Runtime.Input,
 * and a Step is run before touches, keys or mouse movement are read, because phases and deltas
 * describe a single frame. The second class lets the mouse act as a finger and checks that the UI
 * still counts one click.
 */
namespace Engine.Tests.UI;

public class InputDevicesTests
{
    [Fact]
    public void Touches_report_phases_positions_and_deltas()
    {
        using var t = new HostFixture();
        t.Scene("s", _ => { });
        t.Host.Start("s");
        var input = t.Host.Runtime.Input;
        int id = input.TouchDown(new Vector2(10, 20));
        t.Host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(id, Input.GetTouch(0).fingerId);
        // Began lasts one frame. A finger that is held without moving reports Stationary from the
        // next frame on.
        t.Host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        input.TouchMove(id, new Vector2(15, 30));
        t.Host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The delta is measured from the previous frame: (15, 30) - (10, 20) = (5, 10).
        Assert.Equal(new Vector2(5, 10), Input.GetTouch(0).deltaPosition);
        input.TouchCancel(id);
        t.Host.Step();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
        // A cancelled touch stays visible for one frame so that its phase can be read. After that
        // it is gone, and index 0 is out of range.
        t.Host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Axes_mouse_deltas_gamepad_accelerometer_and_clipboard()
    {
        using var t = new HostFixture();
        t.Scene("s", _ => { });
        t.Host.Start("s");
        t.Host.Press(KeyCode.LeftArrow);
        t.Host.MoveMouse(100, 100);
        t.Host.Step();
        t.Host.MoveMouse(130, 90);
        t.Host.Step();
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        // Only the last frame's movement counts. The mouse went from (100, 100) to (130, 90) in
        // window coordinates, and since y is reported upwards, the change of -10 reads as +10.
        Assert.Equal(new Vector2(30, 10), Input.mousePositionDelta);
        t.Host.Release(KeyCode.LeftArrow);
        t.Host.Runtime.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
        // NaN from a device must read as 0, so that it can't spread into the code that uses the
        // axis.
        t.Host.Runtime.Input.SetGamepadAxis(GamepadAxis.RightX, float.NaN);
        t.Host.Press(KeyCode.JoystickButton1);
        t.Host.Step();
        Assert.Equal(0.6f, Input.GetAxis("Vertical"), 4);
        // The raw axis gives a full step of 1 where the plain axis keeps the stick's 0.6.
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.RightX));
        Assert.True(Input.GetJoystickButtonDown(1));
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
        t.Host.Runtime.Input.Acceleration = new Vector3(0.3f, -0.9f, 0);
        Assert.Equal(0.3f, Input.acceleration.X);
        Input.clipboard = "copied";
        Assert.Equal("copied", Input.clipboard);
        // An unknown axis reads as 0. It is asked for twice to show that the log entry is written
        // only once.
        Assert.Equal(0f, Input.GetAxis("Nonexistent"));
        Assert.Equal(0f, Input.GetAxis("Nonexistent"));
        Assert.Single(t.Host.Log, e => e.Message.Contains("'Nonexistent'"));
    }
}

public class TouchEmulationTests
{
    [Fact]
    public void Mouse_emulates_one_finger_and_the_ui_sees_it_once()
    {
        using var t = new HostFixture();
        int clicks = 0;
        t.Scene("s", _ => UiPieces.Button(UiPieces.Canvas().transform, "B", 0, 0, 100, 100).onClick.AddListener(() => clicks++));
        t.Host.Start("s");
        t.Host.Runtime.Input.EmulateTouchesWithMouse = true;
        t.Host.MoveMouse(50, 50);
        t.Host.Press(KeyCode.Mouse0);
        t.Host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // The move stays inside the 100 × 100 button, so the release below still counts as a click
        // on it.
        t.Host.MoveMouse(60, 50);
        t.Host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).deltaPosition);
        t.Host.Release(KeyCode.Mouse0);
        t.Host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        t.Host.Step();
        Assert.Equal(0, Input.touchCount);
        // The same press exists both as a mouse button and as a touch, and the button must react
        // to only one of them.
        Assert.Equal(1, clicks);
    }
}
