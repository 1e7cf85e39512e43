/*
 * Checks a punch tween on a scale of 2 by recording the largest and smallest X over its whole run:
 * it must near 2 + 1 = 3, dip below 2, and end at exactly 2.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class PunchTweenTests
{
    [Fact]
    public void A_punch_swells_the_scale_swings_back_and_ends_where_it_began()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        var box = new GameObject("coin").transform;
        box.localScale = new Vector3(2, 2, 2);
        bool done = false;
        box.TweenPunchScale(new Vector3(1, 1, 1), 1f, vibrato: 5).OnComplete(() => done = true);
        float most = 0, least = float.MaxValue;
        // The 70 steps outlast the 1 s tween, so the asserts below see its final state.
        for (int i = 0; i < 70; i++)
        {
            t.Host.Step();
            most = MathF.Max(most, box.localScale.X);
            least = MathF.Min(least, box.localScale.X);
        }
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), box.localScale);
        Assert.InRange(most, 2.8f, 3f);       // first swing: nearly the whole punch
        Assert.InRange(least, 1.2f, 1.9f);    // and back past the start
    }
}
