namespace Engine;

/// <summary>What a texture shows for UVs outside 0…1: the picture repeated, or its edge pixels stretched.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }
