using Engine;

namespace Content.Kit;

/// <summary>
/// The layout of a town on a street grid: <paramref name="Columns"/> blocks west to east and
/// <paramref name="Rows"/> blocks south to north, junction centres <paramref name="Pitch"/> metres apart, every
/// street of <paramref name="Street"/>'s cross-section (two-way), the south-west junction at
/// <paramref name="Origin"/>. <paramref name="Seed"/> varies the buildings; <paramref name="Parks"/> lists blocks
/// (column, row) laid out as parks with trees instead.
/// </summary>
public sealed record CityPlan(int Columns, int Rows, float Pitch, RoadStyle Street, Vector3 Origin, int Seed = 1, IReadOnlyList<(int column, int row)>? Parks = null)
{
    /// <summary>Metres between a block's sidewalk and the buildings standing in it.</summary>
    public const float Setback = 1.5f;

    /// <summary>Length of a street between the mouths of its two junctions.</summary>
    public float StreetLength => Pitch - 2f * Street.OuterHalfWidth;

    /// <summary>Side of the ground of a block inside its sidewalks.</summary>
    public float BlockSize => Pitch - 2f * Street.OuterHalfWidth;
}
