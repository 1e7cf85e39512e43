namespace Kavra.SceneManagement;

/// <summary>Marks an offer class that the scene loader creates by itself, once, with its parameterless constructor.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeSceneOfferAttribute : Attribute { }
