using Engine;
using Engine.UI;
using Tarvo;

namespace Game.Race;

/// <summary>
/// The HUD arrow that turns toward the current gate, relative to the player car's heading: a gate straight ahead
/// turns it to 180°, one to the right to 90°. Within 10 m of the gate it keeps its last turn; when the race is
/// completed it hides.
/// </summary>
public class CheckPointPointer : Component
{
    /// <summary>Metres within which the arrow stops turning.</summary>
    public const float StillDistance = 10f;

    public Image? pointerImage;
    public CheckPointController? checkPointController;
    private Transform? _player;

    protected override void OnEnable()
    {
        if (checkPointController is not null && checkPointController) checkPointController.OnRaceCompleted += HidePointer;
    }

    protected override void OnDisable()
    {
        if (checkPointController is not null && checkPointController) checkPointController.OnRaceCompleted -= HidePointer;
    }

    protected override void Start()
    {
        var car = GameControllerBase.Instance?.PlayerCar1;
        _player = car is not null && car ? car.transform : null;
    }

    protected override void Update()
    {
        if (_player is null || !_player) return;
        if (pointerImage is null || !pointerImage) return;
        var gate = checkPointController is not null && checkPointController ? checkPointController.CurrentPoint : null;
        if (gate is null || !gate) return;
        var to = gate.transform.position - _player.position;
        if (to.Length() <= StillDistance) return;
        var local = Vector3.Transform(to, Mathf.Euler(0f, -_player.eulerAngles.Y, 0f));
        float a = MathF.Atan2(local.Z, local.X) * Mathf.Rad2Deg;
        pointerImage.transform.localEulerAngles = new Vector3(0f, 0f, a + 90f);
    }

    /// <summary>Turn of the arrow, degrees about the screen axis.</summary>
    public float Angle => pointerImage is not null && pointerImage ? pointerImage.transform.localEulerAngles.Z : 0f;

    private void HidePointer()
    {
        if (pointerImage is not null && pointerImage) pointerImage.enabled = false;
    }
}
