namespace Engine.UI;

/// <summary>A corner, an edge's middle or the centre of a parent rectangle, for <see cref="UiPlacement.Anchor{T}"/>.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
