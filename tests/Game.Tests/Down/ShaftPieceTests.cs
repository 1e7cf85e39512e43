/*
 * Checks three pieces of the Down level: the ring of holes that makes the shaft endless, the
 * trigger that reports a car leaving a hole, and the on-screen stick. Each test builds its pieces
 * in a scene of a headless host and drives them directly, by calling PlayerExit, by moving a
 * rigidbody through the trigger, or by sending pointer events. The tests share no state.
 */
using Engine;
using Engine.UI;
using Game.Cars;
using Game.Down;
using Game.Tests.WipeOut;

namespace Game.Tests.Down;

/// <summary>The Down shaft's recycled holes, the hole end trigger and the air stick.</summary>
public class ShaftPieceTests
{
    [Fact]
    public void Passing_a_hole_below_the_top_one_moves_the_top_one_to_the_bottom()
    {
        DownTunnel tunnel = null!;
        using var h = HostFixture.InScene(_ =>
        {
            tunnel = new GameObject("Tunnel").AddComponent<DownTunnel>();
            for (int i = 0; i < 4; i++)
            {
                var hole = new GameObject(((char)('A' + i)).ToString()).AddComponent<Hole>();
                hole.transform.position = new Vector3(3f, -255f * i, 7f);
                tunnel.holes.Add(hole);
            }
        });
        string Order() => string.Concat(tunnel.holes.Select(x => x.name));
        var (a, b, c) = (tunnel.holes[0], tunnel.holes[1], tunnel.holes[2]);

        // Leaving the top hole changes nothing. Only leaving the second one shows that the hole
        // above is behind the player and can be reused.
        a.PlayerExit();
        Assert.Equal("ABCD", Order());
        Assert.Equal(new Vector3(3f, 0f, 7f), a.transform.position);

        b.PlayerExit();
        Assert.Equal("BCDA", Order());
        // RecycleDrop is subtracted from the hole's own height, 0 for A and -255 for B below,
        // while x and z stay. The list order changes along with the position, so the first entry
        // is again the top hole.
        Assert.Equal(new Vector3(3f, -DownTunnel.RecycleDrop, 7f), a.transform.position);

        c.PlayerExit();
        Assert.Equal("CDAB", Order());
        Assert.Equal(new Vector3(3f, -255f - DownTunnel.RecycleDrop, 7f), b.transform.position);
    }

    [Fact]
    public void A_hole_end_reports_a_car_falling_out_once_in_ten_seconds_and_brings_its_pick_ups_back()
    {
        TriggerEndHandler end = null!; Rigidbody car = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("End");
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.GetComponent<BoxCollider>()!.size = new Vector3(10f, 4f, 10f);
            end = go.AddComponent<TriggerEndHandler>();
            car = TrapPieces.Player(Vector3.Zero);
        });
        int exits = 0;
        end.OnPlayerExit += () => exits++;
        void FallThrough()
        {
            // The trigger spans y -2 to 2. The car is placed inside and stepped so that physics
            // notes the entry, then put at -20 and stepped again for the exit. Clearing the
            // velocity removes the speed gained by falling between passes, which could carry the
            // car out too early.
            car.position = Vector3.Zero;
            car.velocity = Vector3.Zero;
            h.Host.RunPhysics(0.1);
            car.position = new Vector3(0f, -20f, 0f);
            h.Host.RunPhysics(0.1);
        }
        FallThrough();
        Assert.Equal(1, exits);
        h.Host.RunFor(TimeSpan.FromSeconds(8));
        FallThrough();
        Assert.Equal(1, exits);
        // The second exit came a little over 8 s after the first and was ignored. This wait brings
        // the third to nearly 11 s after the first but under 3 s after the second, so an ignored
        // exit must not restart the ten seconds.
        h.Host.RunFor(TimeSpan.FromSeconds(2.5));
        FallThrough();
        Assert.Equal(2, exits);
    }

    /// <summary>
    /// A finger at (1, 1) is 1.414 long and is scaled to 0.7071 on each axis; (2, 0) is cut to (1,
    /// 0). Shorter vectors such as (0.5, 0) pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -0.25f, 0f, -0.25f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void The_stick_reads_the_finger_over_the_backgrounds_size_at_most_one_long(float fx, float fy, float x, float y)
    {
        JoystickController stick = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var canvas = new UiBuilder().Screen("Hud");
            var back = UiBuilder.Node("Stick", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
            var handle = UiBuilder.Node("Handle", back, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
            stick = back.gameObject.AddComponent<JoystickController>();
            stick.background = back;
            stick.handle = handle;
        });
        h.Host.Step();
        var centre = RectTransformUtility.WorldToScreenPoint(null, stick.background!.position);
        // The finger off the centre by the case's factors of the background's half size.
        var press = new PointerEventData { position = centre + new Vector2(fx * 100f, fy * 100f) };
        stick.OnPointerDown(press);
        Assert.Equal(x, stick.InputVector.X, 3);
        Assert.Equal(y, stick.InputVector.Y, 3);
        Assert.Equal(x * 100f, stick.handle!.anchoredPosition.X, 1);
        Assert.Equal(y * 100f, stick.handle.anchoredPosition.Y, 1);
        // The event still holds the off-centre position, so the zeros below come from the release
        // itself.
        stick.OnPointerUp(press);
        Assert.Equal(Vector2.Zero, stick.InputVector);
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }
}
