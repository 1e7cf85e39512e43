using Engine;

namespace Kavra;

/// <summary>Turns its object by <see cref="speed"/> (Euler degrees) every frame, whatever the frame time; a spinner.</summary>
public class EndlessRotation : Component
{
    private Vector3 current_speed = new(0, 0, 1);
    private Quaternion rotate_per_frame = Quaternion.Identity;

    public Vector3 speed
    {
        get => current_speed;
        set
        {
            current_speed = value;
            rotate_per_frame = Mathf.Euler(value);
        }
    }

    protected override void Awake() => speed = current_speed;

    protected override void Update() => transform.localRotation *= rotate_per_frame;
}
