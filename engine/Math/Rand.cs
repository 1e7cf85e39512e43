namespace Engine;

/// <summary>The engine's random numbers; seeded by the host, so a headless run repeats exactly.</summary>
public static class Rand
{
    [ThreadStatic] private static System.Random? fallback, choiceFallback;

    private static System.Random Source => EngineRuntime.Current?.Random ?? (fallback ??= new System.Random());
    private static System.Random ChoiceSource => EngineRuntime.Current?.ChoiceRandom ?? (choiceFallback ??= new System.Random());

    public static void InitState(int seed)
    {
        if (EngineRuntime.Current is { } rt)
        {
            rt.Random = new System.Random(seed);
            rt.ChoiceRandom = new System.Random(ChoiceSeed(seed));
        }
        else
        {
            fallback = new System.Random(seed);
            choiceFallback = new System.Random(ChoiceSeed(seed));
        }
    }

    /// <summary>
    /// An index in 0..count-1 (0 when count ≤ 1) for picking an element or shuffling a list. It comes from a stream
    /// of its own, seeded with the same seed: picks repeat from run to run like everything else, and a pick added or
    /// removed somewhere does not move the numbers the rest of the game draws.
    /// </summary>
    public static int ChoiceIndex(int count) => count <= 1 ? 0 : ChoiceSource.Next(count);

    /// <summary>The choice stream's seed for a host seed (a fixed mix, so the two streams differ).</summary>
    internal static int ChoiceSeed(int seed) => unchecked(seed * -1640531535 + 0x2545F491);

    /// <summary>0..1 inclusive.</summary>
    public static float value => (float)(Source.Next(0, 16777217) / 16777216.0);

    /// <summary>min..max inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>min..max-1 (max exclusive); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Mathf.LookRotation(onUnitSphere, onUnitSphere);
}
