/*
 * Checks the value types that turn a time into a value: animation curves, colour gradients, Perlin
 * noise and the seeded random generator. Most tests compare one evaluation with a number worked
 * out by hand, and cover the ends of the range, empty input and NaN as well as the middle. Only
 * the random test starts a host; the others work on plain objects.
 */
namespace Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]   // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]    // after the last key: its value
    public void Linear_curve_interpolates_and_clamps(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Fact]
    public void Segments_are_cubic_hermite_with_the_keys_tangents()
    {
        // p(u) = h00·p0 + h10·m0 + h01·p1 + h11·m1 with m = tangent × segment length.
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, -1, 0));
        // Time 0.5 in a segment 2 long gives u = 0.25. The first key's outgoing tangent 2 and the
        // second's incoming tangent -1 apply, so the result is 0.5625 + 0.15625 + 0.09375 =
        // 0.8125.
        float u = 0.25f, dt = 2f;
        float h00 = 2 * u * u * u - 3 * u * u + 1, h10 = u * u * u - 2 * u * u + u, h01 = -2 * u * u * u + 3 * u * u, h11 = u * u * u - u * u;
        float expected = h00 * 0 + h10 * 2 * dt + h01 * 1 + h11 * -1 * dt;
        Assert.Equal(expected, c.Evaluate(0.5f), 5);
        // Flat tangents ease in and out symmetrically.
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(1 - ease.Evaluate(0.8f), ease.Evaluate(0.2f), 5);
        // With flat tangents the cubic is 3u² - 2u³, here 0.12 - 0.016.
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 3);
    }

    [Fact]
    public void Infinite_tangent_makes_a_step_and_keys_sort_by_time()
    {
        var c = new AnimationCurve();
        // The later key goes in first, so finding time 0 at index 0 below proves the sorting.
        c.AddKey(new Keyframe(1, 5, float.PositiveInfinity, float.PositiveInfinity));
        c.AddKey(new Keyframe(0, 2, float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(-1, c.AddKey(0, 9)); // a key at the same time is refused
        Assert.Equal(0f, c[0].time);
        // An infinite tangent holds the earlier key's value right up to the next key, with no
        // blending.
        Assert.Equal(2f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_and_wrap_modes()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        // A lone key gives its value at any time, even far before it.
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-100));
        Assert.Equal(0f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(float.NaN));
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.postWrapMode = WrapMode.Loop;
        // Two whole turns drop out of 2.25 and leave 0.25.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.postWrapMode = WrapMode.PingPong;
        // The second pass runs backwards, so 1.25 reads the curve at 0.75.
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0), new GradientColorKey(Color.blue, 1) }, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 0.5f) });
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0), g.Evaluate(0.5f));
        // Alpha ends at 0.5 but colour at 1, so at 0.25 alpha is half way while colour is only a
        // quarter of the way.
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.5f), g.Evaluate(0.25f));
        g.mode = GradientMode.Fixed;
        // Fixed mode takes the next key after the time instead of blending: blue from the key at
        // 1, alpha 0 from the key at 0.5.
        Assert.Equal(Color.blue.WithAlpha(0), g.Evaluate(0.25f));
    }

    [Fact]
    public void Perlin_noise_stays_in_0_to_1_and_seeded_random_repeats()
    {
        for (int i = 0; i < 500; i++)
        {
            // Fractional steps sample between whole coordinates, and x starts at -50 so that
            // negative input is covered too.
            float n = Mathf.PerlinNoise(i * 0.37f - 50, i * 0.11f + 3);
            Assert.InRange(n, 0f, 1f);
        }
        using var t = new HostFixture();
        t.Scene("s", _ => { });
        t.Host.Start("s");
        Rand.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 5)).ToArray();
        Rand.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 5)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the integer range is exclusive, so 5 must not appear; an empty range
        // such as 3 to 3 gives its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 4));
        Assert.Equal(3, Rand.Range(3, 3));
        Assert.InRange(Rand.value, 0f, 1f);
    }
}
