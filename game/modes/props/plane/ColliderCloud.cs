using Engine;

namespace Game.Props;

/// <summary>
/// A cloud layer's trigger: the first time a player car falls into it, the plane of the layer above goes 5 s
/// later, and while the car is still above 2000 units a new plane (200 below the car) and a new cloud layer
/// (240 below, carrying the next trigger) are made, both turned round; then this trigger removes itself.
/// </summary>
public class ColliderCloud : Component
{
    public const float PlaneRemoveSeconds = 5f;
    public const float MinSpawnHeight = 2000f;
    public const float PlaneBelow = 200f;
    public const float CloudBelow = 240f;

    public GameObject? cloud;
    public GameObject? plane;
    public bool flag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (flag || PlayerRoot.Of(other) is not { } root) return;
        flag = true;
        var p = root.position;
        if (VarStatic.planeDel is { } old && old) Destroy(old, PlaneRemoveSeconds);
        if (p.Y > MinSpawnHeight)
        {
            var turned = Mathf.Euler(0f, 180f, 0f);
            if (plane is not null && plane)
            {
                VarStatic.planeDel = Instantiate(plane, new Vector3(p.X, p.Y - PlaneBelow, p.Z), turned);
                VarStatic.planeDel.SetActive(true);
            }
            if (cloud is not null && cloud)
            {
                // The new layer waits for the car: a layer may be copied from one that has just fired.
                var layer = Instantiate(cloud, new Vector3(p.X, p.Y - CloudBelow, p.Z), turned);
                foreach (var next in layer.GetComponentsInChildren<ColliderCloud>(true)) next.flag = false;
                layer.SetActive(true);
            }
        }
        Destroy(gameObject);
    }
}
