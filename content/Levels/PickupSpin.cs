using Engine;

namespace Content.Levels;

/// <summary>Turns a pick-up's model about the vertical and lets it bob, so a booster reads as something to collect.</summary>
public sealed class PickupSpin : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.15f;
    public float BobPeriod = 1.6f;

    private Vector3 home;

    protected override void Awake() => home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        transform.localRotation = Mathf.Euler(0f, t * DegreesPerSecond % 360f, 0f);
        transform.localPosition = home + new Vector3(0f, BobHeight * MathF.Sin(t * MathF.PI * 2f / BobPeriod), 0f);
    }
}
