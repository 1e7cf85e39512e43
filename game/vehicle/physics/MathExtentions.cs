namespace Tarvo;

/// <summary>Small numeric helpers of the vehicle code (wrapping, clamps, byte packing for the network).</summary>
public static class MathExtentions
{
    /// <summary>Wraps into [min, max] inclusive; an empty range (max &lt; min) gives min.</summary>
    public static int Repeat(this int value, int min, int max)
    {
        if (max < min) return min;
        int span = max - min + 1;
        int r = (value - min) % span;
        if (r < 0) r += span;
        return min + r;
    }

    /// <summary>Wraps into [min, max); an empty range (max ≤ min) gives min.</summary>
    public static float Repeat(this float value, float min, float max)
    {
        float span = max - min;
        if (!(span > 0f)) return min;
        float r = (value - min) % span;
        if (r < 0f) r += span;
        if (r >= span) r = 0f;
        return min + r;
    }

    public static float Abs(this float value) => MathF.Abs(value);
    public static int Abs(this int value) => Math.Abs(value);
    public static float Clamp(this float value) => Math.Clamp(value, 0f, 1f);
    public static float Clamp(this float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static float AbsClamp(this float value) => MathF.Min(MathF.Abs(value), 1f);
    public static float AbsClamp(this float value, float min, float max) => MathF.Abs(value).Clamp(min, max);
    public static int ToInt(this float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
    public static byte ToByte01(this float value) => (byte)MathF.Round(value.Clamp() * 255f, MidpointRounding.ToEven);
    public static float ToFloat01(this byte value) => value * 0.00392157f;
    public static byte ToByte(this float value) => (byte)Math.Min(255, (int)(value.Clamp(-1f, 1f) * 128f + 128f));
    public static float ToFloat(this byte value) => (value - 128) / 128f;
}
