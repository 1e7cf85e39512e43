/*
 * Checks the extension methods for wrapping numbers, packing floats into bytes, array access and
 * smoothing by calling them directly, with no game host.
 */
using Tarvo;

namespace Game.Tests.Vehicle;

public class VehicleUtilityTests
{
    /// <summary>
    /// Both bounds belong to the range, so 0 to 5 holds six values: 13 wraps to 13 − 2 × 6 = 1, and
    /// −1 steps back to 5.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 5, 0)]
    [InlineData(-1, 0, 5, 5)]
    [InlineData(13, 0, 5, 1)]
    [InlineData(-13, 0, 5, 5)]
    [InlineData(3, 2, 2, 2)]
    [InlineData(1, 0, -1, 0)] // an empty car list: no endless loop, the lower bound
    public void Int_repeat_wraps_inclusively(int value, int min, int max, int expected)
        => Assert.Equal(expected, value.Repeat(min, max));

    /// <summary>
    /// The upper bound stands for the lower one here, so the span is 5: 12 gives 12 − 2 × 5 = 2,
    /// and 5 itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f, 0f)]
    [InlineData(-0.5f, 0f, 5f, 4.5f)]
    [InlineData(12f, 0f, 5f, 2f)]
    [InlineData(3f, 1f, 1f, 1f)]
    public void Float_repeat_wraps_half_open(float value, float min, float max, float expected)
        => Assert.Equal(expected, value.Repeat(min, max), 4);

    [Fact]
    public void Byte_packing_rounds_halves_to_even()
    {
        // 0.5 × 255 is 127.5, midway between two integers, and goes to the even one.
        Assert.Equal(128, 0.5f.ToByte01());
        Assert.Equal(255, 1.7f.ToByte01());
        Assert.Equal(1f, ((byte)255).ToFloat01(), 3);
        Assert.Equal(255, 1f.ToByte());
        Assert.Equal(0, (-1f).ToByte());
        // The signed packing runs from −1 at byte 0 to 1 at byte 255, and 128 has to read back as
        // exactly zero.
        Assert.Equal(0f, ((byte)128).ToFloat());
        Assert.Equal(2, 2.5f.ToInt());
    }

    [Fact]
    public void Safe_lookups_and_smooth_follow()
    {
        string[] a = ["x", "y"];
        Assert.Null(a.GetSafe(2));
        Assert.Null(a.GetSafe(-1));
        Assert.Equal("y", a.GetSafe(1));
        Assert.Equal(["x", "y", "z"], a.Add("z"));
        Assert.Equal(["z"], ((string[]?)null).Add("z"));
        var target = new Vector3(1, 2, 3);
        // No time passed (a paused frame): the target, not a division by zero.
        Assert.Equal(target, Vector3.Zero.SuperSmoothLerp(Vector3.Zero, target, 0f, 5f));
        var v = Vector3.Zero.SuperSmoothLerp(target, target, 0.1f, 5f);
        Assert.True(v.X > 0 && v.X < 1);
    }
}
