namespace Tarvo;

/// <summary>Groups fields under a fold-out heading in an inspector; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoldoutAttribute(string name, bool foldout = false) : Attribute
{
    public string Name { get; } = name;
    public bool Foldout { get; } = foldout;
}

/// <summary>Hides a field in an inspector when another one has a value; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class HideInInspectorIf(string propertyToCheck, bool hideInInspector = true) : Attribute
{
    public string PropertyToCheck { get; } = propertyToCheck;
    public bool HideInInspector { get; } = hideInInspector;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowInInspectorIf(string propertyToCheck) : HideInInspectorIf(propertyToCheck, false);
