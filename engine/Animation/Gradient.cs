/*
 * Looks up a colour for a position from 0 to 1, using two independent tracks: colour keys and
 * alpha keys. The setters sort each track by time, and Evaluate relies on that order to find the
 * neighbouring keys. The two results are joined at the end, with the alpha track replacing any
 * alpha held in the colour keys.
 */
namespace Engine;

public enum GradientMode { Blend, Fixed }

[Serializable]
public struct GradientColorKey
{
    public Color color; public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha; public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly (or held, in fixed mode); white when empty.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colors = { new(Color.white, 0), new(Color.white, 1) };
    private GradientAlphaKey[] alphas = { new(1, 0), new(1, 1) };
    public GradientMode mode = GradientMode.Blend;

    /// <summary>
    /// Reading gives a copy and writing sorts into a new array, so callers cannot disturb the
    /// order. Null becomes an empty track.
    /// </summary>
    public GradientColorKey[] colorKeys { get => (GradientColorKey[])colors.Clone(); set => colors = (value ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.time).ToArray(); }
    public GradientAlphaKey[] alphaKeys { get => (GradientAlphaKey[])alphas.Clone(); set => alphas = (value ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.time).ToArray(); }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) { this.colorKeys = colorKeys; this.alphaKeys = alphaKeys; }

    /// <summary>A gradient from one colour to another (alpha included).</summary>
    public static Gradient FromTo(Color a, Color b)
    {
        var g = new Gradient();
        // The alphas need their own keys because Evaluate ignores those inside the colours.
        g.SetKeys(new[] { new GradientColorKey(a, 0), new GradientColorKey(b, 1) }, new[] { new GradientAlphaKey(a.a, 0), new GradientAlphaKey(b.a, 1) });
        return g;
    }

    public Color Evaluate(float time)
    {
        // NaN and both infinities count as 0.
        time = float.IsFinite(time) ? Mathf.Clamp01(time) : 0;
        Color c = Color.white;
        if (colors.Length > 0)
        {
            // Finds the first key at or after the time. No match means the time is past the last
            // key, and index 0 means it is not after the first; both hold that end's colour.
            int i = Array.FindIndex(colors, k => k.time >= time);
            if (i < 0) c = colors[^1].color;
            else if (i == 0) c = colors[0].color;
            else
            {
                var a = colors[i - 1]; var b = colors[i];
                // Fixed mode takes the later key, so with keys at 0.5 and 1 a time of 0.7 gives
                // the second colour. Blending between keys at 0.2 and 0.6, time 0.3 gives a
                // fraction of 0.25.
                if (mode == GradientMode.Fixed) c = b.color;
                else { float span = b.time - a.time; c = Color.Lerp(a.color, b.color, span > 0 ? (time - a.time) / span : 1); }
            }
        }
        float alpha = 1;
        if (alphas.Length > 0)
        {
            // Same search on the alpha keys, whose times need not match the colour keys.
            int i = Array.FindIndex(alphas, k => k.time >= time);
            if (i < 0) alpha = alphas[^1].alpha;
            else if (i == 0) alpha = alphas[0].alpha;
            else
            {
                var a = alphas[i - 1]; var b = alphas[i];
                if (mode == GradientMode.Fixed) alpha = b.alpha;
                else { float span = b.time - a.time; alpha = Mathf.Lerp(a.alpha, b.alpha, span > 0 ? (time - a.time) / span : 1); }
            }
        }
        return c.WithAlpha(alpha);
    }
}
