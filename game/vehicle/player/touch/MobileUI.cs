using Engine;
using Engine.UI;
using Game.MainMenu;
using Game.Ui;
using Kavra;

namespace Tarvo.UI;

/// <summary>
/// The root of the touch HUD. It exists only on mobile platforms (elsewhere its object switches itself off at
/// creation), owns the control layouts of which the chosen one is shown (the choice is stored under
/// "MobileControlsIndex"), and wires the command buttons to the player input and the game controller. Level code
/// may lock the layout choice (<see cref="ControlLocked"/>): the choice is still stored, the shown layouts stay.
/// </summary>
public class MobileUI : Component
{
    public const string ControlsKey = "MobileControlsIndex";
    public const float ResetCooldown = 2f;

    public CarControllerInput? UserInput;
    public PlayerController? PlayerController;
    public List<BaseControls> AllControls = new();
    public Button? NextGearBtn;
    public Button? PrevGearBtn;
    public Button? SwitchLightsBtn;
    public Button? SwitchLeftTurnSignalBtn;
    public Button? SwitchRightTurnSignalBtn;
    public Button? SwitchAlarmBtn;
    public Button? ConnectTrailerBtn;
    public Button? ResetCarBtn;
    public Button? ChangeViewBtn;
    public Button? NitroBtn;
    public RestoreCar? RestoreCar;
    public Button? RestartSceneBtn;
    public Button? MainMenuBtn;
    public Button? SetNextCarBtn;
    public Button? ExitFromCar;
    public Button? MenuBtn;
    public MoneyDisplayPanel? MoneyDisplayPanel;
    public int CurrentInputType;

    public bool ControlLocked { get; set; }

    protected override void Awake()
    {
        if (!GameSettings.IsMobilePlatform)
        {
            gameObject.SetActive(false);
            return;
        }
        foreach (var layout in AllControls)
            if (layout is not null && layout && UserInput is not null) layout.Init(UserInput);
    }

    protected override void Start()
    {
        if (PlayerController is null || !PlayerController) PlayerController = GetComponentInParent<PlayerController>(true);
        SelectedControl(KeyValueStore.GetInt(ControlsKey, 0));

        Bind(NextGearBtn, () => UserInput?.NextGear());
        Bind(PrevGearBtn, () => UserInput?.PrevGear());
        Bind(SwitchLightsBtn, () => UserInput?.SwitchLights());
        Bind(SwitchLeftTurnSignalBtn, () => UserInput?.SwitchLeftTurnSignal());
        Bind(SwitchRightTurnSignalBtn, () => UserInput?.SwitchRightTurnSignal());
        Bind(SwitchAlarmBtn, () => UserInput?.SwitchAlarm());
        Bind(ConnectTrailerBtn, () => UserInput?.ConnectTrailer());
        Bind(ResetCarBtn, PressButton_ResetCar);
        Bind(ChangeViewBtn, () => UserInput?.ChangeView());
        if (RestoreCar is not null && RestoreCar && UserInput is not null) RestoreCar.OnRestoreCar += UserInput.RestoreCar;
        Bind(RestartSceneBtn, () => GameControllerBase.Instance?.RestartScene());
        Bind(MainMenuBtn, () => GameControllerBase.Instance?.MainMenu());
        Bind(SetNextCarBtn, () => GameControllerBase.Instance?.SetNextCar());
        Bind(MenuBtn, () => GameControllerBase.Instance?.Menu());

        // The boost buttons show only for a car that can boost (the layouts' own ones too, with or without a nitro button).
        bool boost = GameControllerBase.Instance?.Player1?.Car is { } car && car && car.Engine.EnableBoost;
        if (NitroBtn is not null && NitroBtn) NitroBtn.gameObject.SetActive(boost);
        foreach (var layout in AllControls)
            if (layout is not null && layout) layout.UpdateBoosterButton(boost);

        if (ExitFromCar is not null && ExitFromCar)
        {
            bool canExit = PlayerController is not null && PlayerController && PlayerController.CanExitFromCar;
            ExitFromCar.gameObject.SetActive(canExit);
            if (canExit) ExitFromCar.onClick.AddListener(PlayerController!.ExitFromCar);
        }
    }

    protected override void OnDestroy()
    {
        if (RestoreCar is not null && RestoreCar && UserInput is not null) RestoreCar.OnRestoreCar -= UserInput.RestoreCar;
    }

    /// <summary>The trailer button shows only while the player's car has a trailer in reach or on its hitch.</summary>
    protected override void LateUpdate()
    {
        if (ConnectTrailerBtn is null || !ConnectTrailerBtn) return;
        var car = UserInput is not null && UserInput ? UserInput.Car : null;
        bool show = car is not null && car
            && ((car.NearestTrailer is not null && car.NearestTrailer) || (car.ConnectedTrailer is not null && car.ConnectedTrailer));
        if (ConnectTrailerBtn.gameObject.activeSelf != show) ConnectTrailerBtn.gameObject.SetActive(show);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is not null && button) button.onClick.AddListener(action);
    }

    /// <summary>Stores the layout choice; unless the choice is locked, shows exactly the layouts of that kind.</summary>
    public void SelectedControl(int inputType)
    {
        KeyValueStore.SetInt(ControlsKey, inputType);
        KeyValueStore.RequestSave();
        CurrentInputType = inputType;
        if (ControlLocked) return;
        foreach (var layout in AllControls)
            if (layout is not null && layout) layout.gameObject.SetActive((int)layout.InputType == inputType);
    }

    /// <summary>Resets the car (interstitial, then the reset) and refuses the button for <see cref="ResetCooldown"/> seconds of real time.</summary>
    public void PressButton_ResetCar()
    {
        if (ResetCarBtn is not null && ResetCarBtn) ResetCarBtn.interactable = false;
        UserInput?.ResetCar();
        // Bound to the scene: a scene change within the cool-down drops the call instead of reaching a destroyed button.
        DelayedCallHandler.DelayedCall(() =>
        {
            if (ResetCarBtn is not null && ResetCarBtn) ResetCarBtn.interactable = true;
        }, ResetCooldown, undestroyable: false);
    }
}
