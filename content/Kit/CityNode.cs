namespace Content.Kit;

/// <summary>A junction of a town's street grid by column (west to east) and row (south to north), from 0.</summary>
public readonly record struct CityNode(int Column, int Row)
{
    public override string ToString() => $"({Column}, {Row})";
}
