/*
 * Drives the two kinds of hold button, SteerSimpleButton and ButtonCustom, with simulated touches
 * and the mouse. Pair puts two buttons on a canvas, Events records their callbacks, and each test
 * moves fingers through the host's input and steps frames so that the event system can deliver
 * them. The order of the log is part of what is checked. A touch or move has no effect on the
 * asserts until a step has run.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tarvo;
using Tarvo.UI;

namespace Game.Tests.Player;

/// <summary>The touch HUD's hold buttons under real pointer routing: fingers found by their ids, the mouse as the desktop's finger.</summary>
public sealed class TouchButtonTests
{
    /// <summary>
    /// One log serves all watched buttons, so the order between two buttons is kept too. Stay
    /// repeats while a button is held, so it is only counted, as one total.
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Log = new();
        public int Stays;

        /// <summary>
        /// These callbacks are assigned, not subscribed: watching the same button again replaces
        /// the earlier handlers.
        /// </summary>
        public void Watch(SteerSimpleButton b, string name)
        {
            b.OnPointerEnterAction = () => Log.Add(name + " enter");
            b.OnPointerExitAction = () => Log.Add(name + " exit");
            b.OnPointerDownAction = () => Log.Add(name + " down");
            b.OnPointerUpAction = () => Log.Add(name + " up");
            b.OnPointerStayAction = () => Stays++;
        }

        /// <summary>
        /// Here the handlers are added, so watching the same button twice would log each event
        /// twice.
        /// </summary>
        public void Watch(ButtonCustom b, string name)
        {
            b.OnPointerEnterAction += () => Log.Add(name + " enter");
            b.OnPointerExitAction += () => Log.Add(name + " exit");
            b.OnPointerDownAction += () => Log.Add(name + " down");
            b.OnPointerUpAction += () => Log.Add(name + " up");
            b.OnPointerStayAction += () => Stays++;
        }
    }

    /// <summary>
    /// The Image gives the event system a graphic to hit; without one the pointer would pass
    /// through the control.
    /// </summary>
    private static T Control<T>(Transform canvas, string name, float x) where T : Component, new()
    {
        var rt = UiPieces.Rect(canvas, name, x, 400, 200, 200);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// The buttons are 200 wide and start 500 apart, so no finger can touch both. One step runs
    /// before the pair is returned, so the scene has had a frame before the first touch.
    /// </summary>
    private static (HostFixture test, T left, T right) Pair<T>() where T : Component, new()
    {
        T? left = null, right = null;
        var test = HostFixture.InScene(_ =>
        {
            var canvas = UiPieces.Canvas().transform;
            left = Control<T>(canvas, "Left", 100);
            right = Control<T>(canvas, "Right", 600);
        });
        test.Step();
        return (test, left!, right!);
    }

    /// <summary>A screen point (origin bottom left, as touches use) inside an element.</summary>
    private static Vector2 Touch(Component c)
    {
        // The window point counts from the top and a touch from the bottom: in a window 1000 high,
        // 300 from the top becomes 700.
        var p = UiPieces.WindowPoint(c);
        return new Vector2(p.X, Screen.height - p.Y);
    }

    [Fact]
    public void Two_fingers_on_one_steering_button_steer_as_one_and_the_last_to_lift_releases_it()
    {
        var (test, left, _) = Pair<SteerSimpleButton>();
        using var _t = test;
        var e = new Events();
        e.Watch(left, "left");
        var input = test.Host.Runtime.Input;
        int a = input.TouchDown(Touch(left));
        test.Step();
        int b = input.TouchDown(Touch(left) + new Vector2(30, 0));
        test.Step();
        // The event system reports a finger's enter before its down; the button raises each once.
        Assert.Equal(["left enter", "left down"], e.Log);
        Assert.True(left.Pressed);
        input.TouchUp(a);
        // Finger b still holds the button, so lifting a adds nothing to the two entries, and stay
        // goes on being raised.
        test.Frames(2);
        Assert.Equal(2, e.Log.Count);
        Assert.True(e.Stays > 2);
        input.TouchUp(b);
        test.Frames(2);
        Assert.Equal(["left enter", "left down", "left exit", "left up"], e.Log);
        Assert.False(left.Pressed);
    }

    [Fact]
    public void Lifting_one_steering_button_while_its_partner_is_held_keeps_the_partners_steering()
    {
        var (test, left, right) = Pair<SteerSimpleButton>();
        using var _t = test;
        // The link is set in both directions, because each button looks only at its own partner
        // field.
        left._outherBlockedButton = right;
        right._outherBlockedButton = left;
        var e = new Events();
        e.Watch(left, "left");
        e.Watch(right, "right");
        var input = test.Host.Runtime.Input;
        int r = input.TouchDown(Touch(right));
        test.Step();
        int l = input.TouchDown(Touch(left));
        test.Step();
        input.TouchUp(l);
        test.Frames(2);
        // The left finger is gone, but while the right button is held the left one reports neither
        // exit nor up, as either could reset the shared steering.
        Assert.DoesNotContain("left exit", e.Log);
        Assert.DoesNotContain("left up", e.Log);
        // Switching the held button off lets it go once.
        right.enabled = false;
        test.Step();
        Assert.Equal(1, e.Log.Count(x => x == "right up"));
        Assert.Equal(1, e.Log.Count(x => x == "right exit"));
        // The finger outlives the button it pressed. Its late lift must not raise a second exit.
        input.TouchUp(r);
        test.Frames(2);
        Assert.Equal(1, e.Log.Count(x => x == "right exit"));
    }

    [Fact]
    public void A_pedal_takes_one_finger_presses_on_a_slide_on_and_lets_go_when_the_finger_slides_off()
    {
        var (test, gas, brake) = Pair<ButtonCustom>();
        using var _t = test;
        var e = new Events();
        e.Watch(gas, "gas");
        e.Watch(brake, "brake");
        var input = test.Host.Runtime.Input;
        // A finger put down beside the pedal and slid onto it: enter arrives first, its down still presses.
        int f = input.TouchDown(Touch(gas) - new Vector2(300, 0));
        test.Step();
        input.TouchMove(f, Touch(gas));
        test.Step();
        Assert.Equal(["gas enter"], e.Log);
        // A finger that slides on raises enter without down, so Pressed stays false even though
        // the pedal now belongs to that finger.
        Assert.False(gas.Pressed);
        int g = input.TouchDown(Touch(gas) + new Vector2(20, 0));
        test.Step();
        Assert.Equal(["gas enter"], e.Log); // a second finger on a held pedal changes nothing
        input.TouchUp(g);
        test.Step();
        // Lifting the finger that was turned away must not free the pedal from the one that holds
        // it.
        Assert.Equal(f, gas.FingerId);

        // Slid off: released, so the pedal does not stay down.
        input.TouchMove(f, Touch(brake) + new Vector2(0, 150));
        test.Step();
        Assert.Equal(["gas enter", "gas exit"], e.Log);
        // Clearing the id lets another finger take the pedal. There is no up in the log, because
        // this finger never raised a down.
        Assert.Equal(ButtonCustom.NoFinger, gas.FingerId);
        input.TouchUp(f);
        test.Frames(2);

        // A finger pressed on it: enter then down; slid off: exit then up.
        e.Log.Clear();
        int h = input.TouchDown(Touch(gas));
        test.Step();
        Assert.True(gas.Pressed);
        input.TouchMove(h, Touch(brake) + new Vector2(0, 150));
        test.Step();
        Assert.False(gas.Pressed);
        Assert.Equal(["gas enter", "gas down", "gas exit", "gas up"], e.Log);
        input.TouchUp(h);
        test.Step();
    }

    [Fact]
    public void The_mouse_presses_a_touch_button_only_while_its_button_is_held()
    {
        var (test, gas, _) = Pair<ButtonCustom>();
        using var _t = test;
        var e = new Events();
        e.Watch(gas, "gas");
        var p = UiPieces.WindowPoint(gas);
        test.Host.MoveMouse(p.X, p.Y);
        test.Frames(3);
        // Three frames of hovering raise nothing, not even stay: a mouse counts as a finger only
        // while its button is down.
        Assert.Empty(e.Log);
        Assert.Equal(0, e.Stays);
        test.Host.Press(KeyCode.Mouse0);
        test.Frames(3);
        Assert.True(gas.Pressed);
        Assert.True(e.Stays >= 2);
        test.Host.Release(KeyCode.Mouse0);
        test.Step();
        // Down comes before enter here, the reverse of a finger, since the mouse was already
        // resting on the pedal when it was pressed.
        Assert.Equal(["gas down", "gas enter", "gas exit", "gas up"], e.Log);
    }
}
