namespace Game.Utilities;

/// <summary>Marks a method that level-authoring tools offer as a button, under <see cref="name"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class EditorButtonAttribute(string name) : Attribute
{
    public string name { get; } = name;
}
