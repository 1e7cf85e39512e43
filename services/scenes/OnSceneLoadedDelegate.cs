namespace Kavra;

/// <summary>A change of the active scene, from one game scene to another (<see cref="Scenes.None"/> for a scene that is no game scene).</summary>
public delegate void OnSceneLoadedDelegate(Scenes from, Scenes to);
