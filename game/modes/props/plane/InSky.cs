using Engine;

namespace Game.Props;

/// <summary>
/// A sky start: a player car entering it is put at a new copy of the sky start point <see cref="Nevada"/>, at a
/// random place 600 units up (x in −285…285, z in −50…50), held in z for 3 s; <see cref="delNevada"/> goes 4 s
/// later.
/// </summary>
public class InSky : Component
{
    public const float Height = 600f;
    public const float HoldSeconds = 3f;
    public const float RemoveSeconds = 4f;

    public GameObject? Nevada;
    public GameObject? delNevada;
    public GameObject? PanelClose;
    public Rigidbody? rgPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerRoot.Of(other) is not { } root) return;
        rgPlayer = root.GetComponent<Rigidbody>();
        if (rgPlayer is not null && rgPlayer) rgPlayer.constraints = RigidbodyConstraints.FreezePositionZ;
        var point = new Vector3(Rand.Range(-285, 285), Height, Rand.Range(-50, 50));
        var pose = point;
        var rot = Quaternion.Identity;
        if (Nevada is not null && Nevada)
        {
            var copy = Instantiate(Nevada, point, Quaternion.Identity);
            copy.SetActive(true);
            pose = copy.transform.position;
            rot = copy.transform.rotation;
        }
        if (rgPlayer is not null && rgPlayer)
        {
            rgPlayer.position = pose;
            rgPlayer.rotation = rot;
        }
        else root.SetPositionAndRotation(pose, rot);
        Invoke(nameof(ClosePanel), HoldSeconds);
        if (delNevada is not null && delNevada) Destroy(delNevada, RemoveSeconds);
    }

    public void ClosePanel()
    {
        if (rgPlayer is not null && rgPlayer) rgPlayer.constraints = RigidbodyConstraints.None;
    }
}
