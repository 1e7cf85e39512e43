using Engine;

namespace Content.Kit;

/// <summary>
/// The cross-section of a road: lanes each way and their width, a paved shoulder beyond the edge line, and
/// sidewalks (raised by a kerb) on both sides when <see cref="Sidewalk"/> is above 0. Two lanes each way get a
/// double solid centre line, one lane each way a dashed one; a one-way road has no centre line.
/// </summary>
public sealed record RoadStyle(int LanesEachWay = 1, float LaneWidth = 3.5f, float Shoulder = 0.6f, float Sidewalk = 0f, float KerbHeight = 0.15f, bool OneWay = false)
{
    /// <summary>A town street: one lane each way, sidewalks of 3 m.</summary>
    public static readonly RoadStyle Street = new(1, 3.5f, 0.5f, 3f);
    /// <summary>An avenue: two lanes each way, sidewalks of 4 m.</summary>
    public static readonly RoadStyle Avenue = new(2, 3.5f, 0.5f, 4f);
    /// <summary>A country road: one lane each way, no sidewalks.</summary>
    public static readonly RoadStyle Country = new(1, 3.5f, 0.8f);
    /// <summary>A highway: three lanes each way, wide shoulders, no sidewalks.</summary>
    public static readonly RoadStyle Highway = new(3, 3.75f, 2.5f);

    /// <summary>Lanes in all (one-way roads: <see cref="LanesEachWay"/> lanes one way).</summary>
    public int Lanes => OneWay ? LanesEachWay : LanesEachWay * 2;

    /// <summary>Half the width of the asphalt, shoulders included.</summary>
    public float HalfWidth => Lanes * LaneWidth / 2 + Shoulder;

    /// <summary>Half the width of the whole road, sidewalks included.</summary>
    public float OuterHalfWidth => HalfWidth + MathF.Max(Sidewalk, 0);

    /// <summary>Offsets from the centre line (right positive) of the middle of every lane, left to right.</summary>
    public float[] LaneCentres()
    {
        var c = new float[Lanes];
        for (int i = 0; i < c.Length; i++) c[i] = -Lanes * LaneWidth / 2 + (i + 0.5f) * LaneWidth;
        return c;
    }
}
