/*
 * Runs smooth-value instructions through CoroutineHandler and records what they hand to their
 * setter, to check step size, last value, callback order and looping. Start already performs the
 * first step; later ones come from stepping the host by hand.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Core;

/// <summary>The frame-stepped smooth value run as a task of the framework's host, at 10 frames a second.</summary>
public class DoSmoothInstructionTests
{
    private const double Frame = 0.1;

    [Fact]
    public void A_number_moves_at_constant_speed_and_completes_in_the_frame_it_arrives_after_its_last_value()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var events = new List<string>();
        CoroutineHandler.Start(new DoSmoothInstruction(0f, 10f, 2f, v => events.Add(v.ToString("0.##")))
            .OnComplete(() => events.Add("a")).OnComplete(() => events.Add("b")));
        // The first step runs when the task starts, with that frame's time (0 before any frame).
        Assert.Equal(["0"], events);
        h.Frames(20, Frame);
        // The speed is 10 / 2 = 5 per second, so a 0.1 second frame adds 0.5 and the twentieth
        // frame lands on 10.
        Assert.Equal("0,0.5,1,1.5,2", string.Join(",", events.Take(5)));
        Assert.Equal(["9.5", "10", "a", "b"], events.TakeLast(4));
    }

    [Fact]
    public void A_zero_duration_reports_the_target_at_once_and_completes()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var events = new List<string>();
        CoroutineHandler.Start(new DoSmoothInstruction(new Vector3(1, 2, 3), new Vector3(4, 5, 6), 0f, v => events.Add(v.ToString())).OnComplete(() => events.Add("done")));
        // No frame is stepped: Start itself must report the target, skip the start value and
        // complete.
        Assert.Equal([new Vector3(4, 5, 6).ToString(), "done"], events);
    }

    /// <summary>
    /// passes counts how often the value must reach 1. A loop count of 0 still makes one pass, and
    /// -1 selects the endless branch.
    /// </summary>
    [Theory]
    [InlineData(3, false, 3)]
    [InlineData(1, false, 1)]
    [InlineData(0, false, 1)]
    [InlineData(-1, true, -1)]
    public void Loops_run_their_passes_jumping_back_or_ping_ponging(int loops, bool yoyo, int passes)
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        var values = new List<float>();
        bool completed = false;
        CoroutineHandler.Start(new DoSmoothInstruction(0f, 1f, 0.5f, values.Add).SetLoop(loops, yoyo).OnComplete(() => completed = true));
        // Forty frames make 4 seconds: more than the 1.5 seconds of three passes, and enough for
        // an endless ping-pong to reach 1 three times.
        h.Frames(40, Frame);
        int arrivals = values.Count(v => MathF.Abs(v - 1f) < 1e-4f);
        if (passes < 0)
        {
            // Endless: there and back again, never done.
            Assert.False(completed);
            Assert.True(arrivals >= 3);
            Assert.Contains(values.SkipWhile(v => v < 1f), v => MathF.Abs(v) < 1e-4f);
        }
        else
        {
            Assert.True(completed);
            Assert.Equal(passes, arrivals);
            Assert.DoesNotContain(values, v => v < 0f || v > 1f);
        }
    }
}
