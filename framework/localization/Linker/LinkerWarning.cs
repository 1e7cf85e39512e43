namespace Kavra.Linker;

/// <summary>An empty marker that deprecated linker components carry.</summary>
[Serializable]
public sealed class LinkerWarning;
