using Engine;

namespace Game.Props;

/// <summary>
/// One passing train: it runs at <see cref="speed"/> along <see cref="trainVector"/> in its own axes (backwards
/// when <see cref="dir"/>), so trains turned round on the other track run the other way, and removes itself after
/// <see cref="destroyTime"/> seconds.
/// </summary>
public class TrainStart : Component
{
    public float speed;
    public Rigidbody? rg;
    public bool dir;
    public Vector3 trainVector = new(0f, 0f, 1f);
    public int destroyTime = 37;
    public int hornTime = 12;

    protected override void Start()
    {
        if (dir) speed = -speed;
        rg ??= GetComponent<Rigidbody>();
        Drive();
        Destroy(gameObject, destroyTime);
    }

    protected override void Update() => Drive();

    private void Drive()
    {
        if (rg is not null && rg) rg.velocity = speed * transform.TransformDirection(trainVector);
    }
}
