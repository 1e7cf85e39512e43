namespace Content.Kit;

/// <summary>The facade of a simple building: brick flats, a glass-and-concrete office, or plastered houses.</summary>
public enum BuildingStyle { Brick, Office, Plaster }
