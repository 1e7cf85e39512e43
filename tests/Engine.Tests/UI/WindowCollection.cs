namespace Engine.Tests.UI;

/// <summary>Tests that open a Raylib window: Raylib is global state, so they run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
