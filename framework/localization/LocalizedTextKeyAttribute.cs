namespace Kavra.Localization;

/// <summary>Marks a field that holds a text key (an editor offers the known keys for it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LocalizedTextKeyAttribute : Attribute;
