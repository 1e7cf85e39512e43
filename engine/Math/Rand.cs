namespace Engine;

/// <summary>The engine's random numbers; seeded by the host, so a headless run repeats exactly.</summary>
public static class Rand
{
    [ThreadStatic] private static System.Random? fallback;

    private static System.Random Source => EngineRuntime.Current?.Random ?? (fallback ??= new System.Random());

    public static void InitState(int seed)
    {
        if (EngineRuntime.Current is { } rt) rt.Random = new System.Random(seed);
        else fallback = new System.Random(seed);
    }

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
