/*
 * Pins the arithmetic of level pieces that can be tried almost alone. The timer and the tilt
 * control need a host with a scene, because they are components, while the label and angle rules
 * are static methods called directly with table rows. The rows sit at the edges of each rule:
 * zero, a dead zone, a limit or a value that rounding would change.
 */
using Engine;
using Game.SkillTest;
using Game.Ui;
using Tarvo;
using Tarvo.UI;

namespace Game.Tests.Levels;

/// <summary>The small rules of the level pieces: the run timer, the HUD's texts and the tilt steering.</summary>
public sealed class LevelPiecesTests
{
    [Fact]
    public void The_run_timer_counts_real_time_while_the_game_stands_still_and_a_second_stop_changes_nothing()
    {
        Stopwatch? watch = null;
        using var test = HostFixture.InScene(_ => watch = new GameObject("Watch").AddComponent<Stopwatch>());
        Assert.Equal(TimeSpan.Zero, watch!.GetElapsedTime());
        watch.StartTimer();
        // With the time scale at 0 game time does not advance, so the two seconds read below can
        // only come from real time.
        Time.timeScale = 0f;
        test.RunFor(2);
        Assert.Equal(2.0, watch.GetElapsedTime().TotalSeconds, 1);
        Time.timeScale = 1f;
        watch.StopTimer();
        var stopped = watch.GetElapsedTime();
        test.RunFor(1);
        // This stop comes a second after the first. If it moved the end point, the reading would
        // be about 3 s instead of 2.
        watch.StopTimer();
        Assert.Equal(stopped, watch.GetElapsedTime());
        // Started again, it counts from zero.
        watch.StartTimer();
        test.RunFor(0.5);
        Assert.Equal(0.5, watch.GetElapsedTime().TotalSeconds, 1);
    }

    /// <summary>
    /// 0.987 is 98.7 percent and reads 98, where rounding would give 99; 0.004 is 0.4 percent and
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(0.987f, "98%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0f, "0%")]
    public void The_health_label_reads_the_whole_percent_cut_down(float health, string text)
        => Assert.Equal(text, CarHealsBar.PercentText(health));

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(3, "3")]
    public void The_gear_reads_R_N_or_its_number(int gear, string text) => Assert.Equal(text, CarStateUI.GearText(gear));

    /// <summary>
    /// The sideways share counts as 90 degrees at 1, so 0.5 is 45 degrees. At 1 the sum is (90 − 5)
    /// / 45, about 1.89, which is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]          // 4.5 degrees: inside the dead zone
    [InlineData(0.5f, 0.8889f)]      // (45 − 5) / 45
    [InlineData(-0.5f, -0.8889f)]
    [InlineData(1f, 1f)]             // past full lock
    public void Tilt_asks_for_steering_past_its_dead_zone_up_to_full_lock(float sideways, float steer)
    {
        AccelerometerControls? tilt = null;
        using var test = HostFixture.InScene(_ => tilt = new GameObject("Tilt").AddComponent<AccelerometerControls>());
        Assert.Equal(steer, tilt!.TargetSteer(new Vector3(sideways, -0.8f, 0f)), 3);
    }

    /// <summary>
    /// From (1, 0) to (0, 1) is a quarter turn counter-clockwise and counts as +90. A zero vector
    /// has no direction and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void The_steering_wheel_turns_by_the_signed_angle_the_finger_sweeps(float ax, float ay, float bx, float by, float degrees)
        => Assert.Equal(degrees, SteerWheelUI.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
}
