using Engine;

namespace Game.Scripts.Additions;

/// <summary>A scene component that carries a text identifier (made with <see cref="GenerateUniqueID"/> when a level is authored).</summary>
public class UniqueID : Component
{
    public string id = "";

    public string ID { get => id; set => id = value ?? ""; }

    /// <summary>Sets a new random 128-bit identifier (32 lowercase hex digits, 8-4-4-4-12) and returns it.</summary>
    public string GenerateUniqueID()
    {
        id = Guid.NewGuid().ToString("D");
        return id;
    }

    public override string ToString() => id;

    /// <summary>The identifier; the component must be there (a missing one is a programming error that reaches the caller).</summary>
    public static implicit operator string(UniqueID unique)
    {
        ArgumentNullException.ThrowIfNull(unique);
        return unique.id;
    }
}
