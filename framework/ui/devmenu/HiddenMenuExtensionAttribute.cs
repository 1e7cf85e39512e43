namespace Kavra.Utility;

/// <summary>Marks a static operation as a developer-menu extension of a kind, with a priority (higher first).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HiddenMenuExtensionAttribute(HiddenMenuExtension type) : Attribute
{
    public HiddenMenuExtension type { get; } = type;

    /// <summary>Extensions of one kind are called in descending priority. Default value: 0.</summary>
    public int priority { get; set; }
}
