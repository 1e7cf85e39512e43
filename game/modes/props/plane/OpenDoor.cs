using Engine;
using Engine.Audio;

namespace Game.Props;

/// <summary>
/// A door that swings from the angles it has when it is switched on to <see cref="EndRot"/> (local Euler degrees)
/// over <see cref="TimeScale"/> seconds, playing its sound as it starts. It sits switched off until the aircraft
/// opens it.
/// </summary>
public class OpenDoor : Component
{
    public Vector3 EndRot;
    public Vector3 StartRot;
    public float afterTimeScale;
    public float TimeScale = 3f;
    public AudioSource? Open;

    public bool IsOpen => afterTimeScale >= TimeScale;

    protected override void Start()
    {
        StartRot = transform.localEulerAngles;
        afterTimeScale = 0f;
        if (Open is not null && Open) Open.Play();
    }

    protected override void Update()
    {
        afterTimeScale += Time.deltaTime;
        float f = TimeScale > 0f ? Mathf.Clamp01(afterTimeScale / TimeScale) : 1f;
        transform.localEulerAngles = StartRot + (EndRot - StartRot) * f;
    }
}
