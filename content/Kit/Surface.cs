namespace Content.Kit;

/// <summary>The looks the level kit paints with; <see cref="SurfaceLook.Of"/> gives each one's texture scale, sheen and ground kind.</summary>
public enum Surface
{
    Asphalt, Paint, YellowPaint, Kerb, Concrete, Paving, Grass, Dirt, Sand, Gravel,
    Brick, Glass, Plaster, Roof, Bark, Leaves, Metal, Warning,
    BrickWindows, OfficeWindows, PlasterWindows,
}
