using Engine;

namespace Game.Utilities;

public static class RigidbodyExtensions
{
    /// <summary>Holds the body in place (all three position axes frozen; it may still turn). Nothing without a body.</summary>
    public static void FreezeMovement(this Rigidbody? body)
    {
        if (body is null || !body) return;
        body.constraints = RigidbodyConstraints.FreezePosition;
    }

    public static void UnfreezeMovement(this Rigidbody? body)
    {
        if (body is null || !body) return;
        body.constraints = RigidbodyConstraints.None;
    }
}
