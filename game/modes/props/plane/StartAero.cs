using Engine;
using Engine.Audio;

namespace Game.Props;

/// <summary>
/// The cargo aircraft of the plane drop: <see cref="openDoorTime"/> seconds after the level starts its door starts
/// to open, 10 s later its light turns green with a sound, and once the player car is in its trigger it takes its
/// ramp along and flies off.
/// </summary>
public class StartAero : Component
{
    public const float GreenLightDelay = 10f;
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public float openDoorTime = 2f;
    public OpenDoor? OpenDoor;
    public Material? green;
    public Light? light;
    public MeshRenderer? cube;
    public AudioSource? audio;
    public TranslateAero? translate;
    public GameObject? rampa;

    public bool IsGreen { get; private set; }
    public bool Departed => translate is not null && translate && translate.enabled;

    protected override void Start() => Invoke(nameof(OpenDoorStart), openDoorTime);

    public void OpenDoorStart()
    {
        if (OpenDoor is not null && OpenDoor) OpenDoor.enabled = true;
        Invoke(nameof(GreenLight), GreenLightDelay);
    }

    public void GreenLight()
    {
        IsGreen = true;
        if (audio is not null && audio) audio.Play();
        if (light is not null && light) light.color = Green;
        if (cube is not null && cube && green is not null) cube.sharedMaterial = green;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerRoot.Of(other) is null) return;
        if (rampa is not null && rampa) rampa.transform.SetParent(transform, true);
        if (translate is not null && translate) translate.enabled = true;
    }
}
