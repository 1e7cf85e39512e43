using Engine;

namespace Tarvo;

/// <summary>Places the centre of mass of the rigid body on its object.</summary>
public sealed class SetCOMRB : Component
{
    public Vector3 ZizPos;

    protected override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is null)
        {
            Debug.LogError($"[{name}.SetCOMRB] Without Rigidbody");
            Destroy(this);
            return;
        }
        rb.centerOfMass = ZizPos;
    }
}
