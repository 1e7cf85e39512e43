namespace Engine;

/// <summary>
/// Which lights light one object: directional lights first (strongest first), then the point and spot lights whose
/// range reaches the object's bounds, nearest first, at most the current quality level's lights per object (never
/// more than the lighting shader takes). Lights that give no light (disabled, zero intensity, black) cost nothing;
/// a glowing lamp is its material's emission, not a light, so it costs nothing either.
/// </summary>
public static class LightBudget
{
    [ThreadStatic] private static Light?[]? scratch;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the lights for an object of <paramref name="bounds"/>; returns how many.</summary>
    public static int Select(IReadOnlyList<Light> lights, Bounds bounds, int limit, List<Light> into)
    {
        ArgumentNullException.ThrowIfNull(lights);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        limit = Math.Clamp(limit, 0, QualityLevel.ShaderLightLimit);
        if (limit == 0) return 0;
        Span<float> keys = stackalloc float[QualityLevel.ShaderLightLimit];
        var kept = scratch ??= new Light?[QualityLevel.ShaderLightLimit];
        int n = 0;
        // Indexed: a foreach over the interface boxes the list's enumerator, and this runs for every drawn object.
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (!Gives(l)) continue;
            float key;
            if (l.type == LightType.Directional) key = -1f - Math.Max(l.intensity, 0f);   // before every local light
            else
            {
                float d2 = bounds.SqrDistance(l.transform.position);
                float range = Math.Max(l.range, 0f);
                if (d2 > range * range) continue;
                key = d2;
            }
            // Insertion into the short sorted list; a light past its last place is dropped.
            int at = n;
            while (at > 0 && keys[at - 1] > key) at--;
            if (at >= limit) continue;
            if (n < limit) n++;
            for (int i = n - 1; i > at; i--) { keys[i] = keys[i - 1]; kept[i] = kept[i - 1]; }
            keys[at] = key;
            kept[at] = l;
        }
        for (int i = 0; i < n; i++) { into.Add(kept[i]!); kept[i] = null; }
        return n;
    }

    /// <summary>Whether a light adds anything at all.</summary>
    public static bool Gives(Light l) => l && l.enabled && l.gameObject.activeInHierarchy && l.intensity > 0f && (l.color.r > 0f || l.color.g > 0f || l.color.b > 0f);
}
