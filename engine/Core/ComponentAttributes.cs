namespace Engine;

/// <summary>
/// Runs this kind of component's callbacks before (negative) or after (positive) the others.
/// Default value: 0. Order applies to Awake and OnEnable during scene loads and to every per-frame callback.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Adding a second component of this kind to an object returns the first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute;

/// <summary>Adding this component also adds the listed ones when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
