namespace Tarvo;

/// <summary>Custom properties of a room or a player: names to values (see <see cref="WireType"/> for the kinds a value may be).</summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }
    public PropertyTable(IDictionary<string, object?> other) : base(other, StringComparer.Ordinal) { }
}
