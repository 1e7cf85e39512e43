/*
 * Builds the driving HUD as one canvas under the player rig and wires its parts to each other, to
 * the input and to the player. Build makes the panels through helper methods, each of which
 * creates its objects, adds the game component that drives them and fills in that component's
 * references. Whatever needs several panels is linked at the end of Build, once they all exist.
 * The three touch layouts share Pedals, which makes a fresh set of buttons on each call. Sizes and
 * offsets are in the units of HudStyle's reference resolution, and neighbouring panels are spaced
 * by hand, so moving one means checking the next.
 */
using Engine;
using Engine.UI;
using Game.MainMenu;
using Game.Ui;
using Tarvo;
using Tarvo.UI;

namespace Content.Levels;

/// <summary>
/// The driving HUD of the player rig: coins and health at the top left, speed, gear and nitro at the bottom
/// centre, the sound and repair buttons at the top right, and (shown on the phone only) the touch layouts and the
/// command buttons. The whole HUD fades out at the finish and on a lost run.
/// </summary>
internal static class HudTemplate
{
    /// <summary>
    /// The pieces handed back to the caller for further wiring; the rest of the HUD is reached
    /// through the scene objects.
    /// </summary>
    public sealed record Parts(CarStateUI Gauges, MobileUI MobileUI, RestoreCar Restore);

    public static Parts Build(Transform rig, CarControllerInput input, PlayerController player)
    {
        var s = new HudStyle();
        var canvas = s.Canvas("Hud", 10, rig);
        var root = canvas.transform;
        // One group on the canvas object covers everything below it, so HideUi can fade the whole
        // HUD through a single alpha.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        canvas.gameObject.AddComponent<HideUi>().canvasGroup = group;
        // This component and the next are added here but get their references at the end of Build,
        // because the touch controls and the repair button are not made yet.
        var onDeath = canvas.gameObject.AddComponent<DisableUIOnCarDeath>();
        var healthBinder = canvas.gameObject.AddComponent<CarAdditionalComponentInitializer>();

        // No host is passed, so the MoneyDisplayPanel sits on the coin box itself; it is handed to
        // MobileUI below.
        var coins = s.CoinCounter(root);
        var health = HealthBar(s, root);
        healthBinder.carHealsBar = health;
        var gauges = Gauges(s, root);

        // Made with an empty symbol, since the icon's text is set below, once the toggle holds the
        // label's object.
        var sound = s.Control<Button>(root, "Sound", HudStyle.PanelColor, "", 30).Anchor(UiAnchor.TopRight, 64, 64, 20, 20);
        var toggle = sound.gameObject.AddComponent<SoundToggle>();
        // HudStyle.Control names its symbol label "Icon"; this lookup depends on that name.
        toggle.onIcon = sound.transform.Find("Icon")!.gameObject;
        toggle.onIcon.GetComponent<TextLabel>()!.text = "♪";
        var off = s.Text(sound.transform, "✕", 30, TextAnchor.MiddleCenter, new Color(1f, 0.45f, 0.4f));
        off.name = "Muted";
        toggle.offIcon = off.gameObject;

        var restore = Restore(s, root);

        // Holds only what is for touch play. The sound and repair buttons hang on the root
        // instead, so switching this object off leaves them on screen.
        var touch = UiBuilder.Fill("MobileUI", root).gameObject;
        var mobile = touch.AddComponent<MobileUI>();
        mobile.UserInput = input;
        mobile.PlayerController = player;
        mobile.RestoreCar = restore;
        mobile.MoneyDisplayPanel = coins;

        var controls = UiBuilder.Fill("Controls", touch.transform).gameObject;
        // A group of its own lets the driving controls fade apart from the command buttons, which
        // are siblings of this object and not children.
        var controlsGroup = controls.AddComponent<CanvasGroup>();
        controls.AddComponent<BaseUiElement>().canvasGroup = controlsGroup;
        // Each layout carries its own InputType and its own pedals, so any one of them works while
        // the others are hidden.
        mobile.AllControls = [ButtonsLayout(s, controls.transform), WheelLayout(s, controls.transform), TiltLayout(s, controls.transform)];

        // The command buttons, left of the sound button.
        mobile.ChangeViewBtn = s.Control<Button>(touch.transform, "ChangeView", HudStyle.PanelColor, "◉", 26).Anchor(UiAnchor.TopRight, 64, 64, 94, 20);
        // The row steps by 74, a 64 wide button and a gap of 10: sound at 20, then 94, 168, 242,
        // 316 and 390 from the right edge. A further button would go at 464.
        mobile.ResetCarBtn = s.Control<Button>(touch.transform, "ResetCar", HudStyle.PanelColor, "⇧", 30).Anchor(UiAnchor.TopRight, 64, 64, 168, 20);
        mobile.RestartSceneBtn = s.Control<Button>(touch.transform, "Restart", HudStyle.PanelColor, "↻", 30).Anchor(UiAnchor.TopRight, 64, 64, 242, 20);
        mobile.MainMenuBtn = s.Control<Button>(touch.transform, "MainMenu", HudStyle.PanelColor, "⌂", 30).Anchor(UiAnchor.TopRight, 64, 64, 316, 20);
        // Shown while a trailer is in reach or coupled.
        mobile.ConnectTrailerBtn = s.Control<Button>(touch.transform, "ConnectTrailer", HudStyle.PanelColor, "⚯", 34).Anchor(UiAnchor.TopRight, 64, 64, 390, 20);
        mobile.ConnectTrailerBtn.gameObject.SetActive(false);

        // The object holding the layouts, not the whole touch area, so the command buttons are
        // outside what this reference covers.
        onDeath.controls = controls;
        onDeath.restoreCar = restore.gameObject;
        // The same repair button goes to both components; RestoreCar sits on the button's top
        // object, so its gameObject includes the background, fill and labels.
        healthBinder.restoreButton = restore.gameObject;
        // Closes the link in both directions: the MobileUI already holds this player.
        player.MobileUI = mobile;
        return new Parts(gauges, mobile, restore);
    }

    private static CarHealsBar HealthBar(HudStyle s, Transform root)
    {
        // Starts at 80 because the coin box above it ends at 20 + 50 = 70.
        var box = s.Box(root, "Health", HudStyle.PanelColor, s.Pill).At(20, 80, 250, 36);
        s.Text(box.transform, "♥", 22, TextAnchor.MiddleCenter, HudStyle.HealthLow).Anchor(UiAnchor.Left, 30, 30, 8);
        var fill = s.Bar(box.transform, "Bar", HudStyle.Health);
        // Bar returns the moving fill, not its track, so the insets go on the parent. Setting them
        // on the fill would shrink it inside a full-size track.
        fill.transform.parent!.GetComponent<Image>()!.Fill(44, 10, 12, 10);
        var hp = s.Text(box.transform, "100%", 15);
        // The same left and right insets as the track, 44 and 12, so the percentage is centred on
        // the bar and not on the whole box.
        hp.Rect().offsetMin = new Vector2(44, 0);
        hp.Rect().offsetMax = new Vector2(-12, 0);
        var bar = box.gameObject.AddComponent<CarHealsBar>();
        bar.heals = fill;
        bar.hptext = hp;
        return bar;
    }

    private static CarStateUI Gauges(HudStyle s, Transform root)
    {
        var box = s.Box(root, "Gauges", HudStyle.PanelColor, s.Pill).Anchor(UiAnchor.Bottom, 280, 104, 0, 18);
        // The small banner shows at the bottom centre in most levels: the gauges stand above it.
        box.gameObject.AddComponent<BannerClearance>();
        // Ends at 16 + 64 = 80 from the left, which is why the speed starts at 90 and the nitro
        // row at 96.
        var gear = s.Ui.Image(box.transform, s.Theme.Disc, new Color(1f, 1f, 1f, 0.12f)).Anchor(UiAnchor.Left, 64, 64, 16, -8);
        gear.name = "GearCircle";
        var gearText = s.Text(gear.transform, "N", 34, TextAnchor.MiddleCenter, HudStyle.Gold);
        gearText.name = "Gear";
        var speed = s.Text(box.transform, "0", 46, TextAnchor.MiddleRight);
        speed.name = "Speed";
        speed.Rect().offsetMin = new Vector2(90, 26);
        // Leaves 84 free on the right, so in a box 280 wide the right-aligned number ends at 196
        // and the unit, starting at 200, follows it however many digits it has.
        speed.Rect().offsetMax = new Vector2(-84, 0);
        var unit = s.Text(box.transform, "kmh", 18, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.7f), bold: false);
        unit.name = "Unit";
        unit.Rect().offsetMin = new Vector2(200, 26);

        // The nitro gauge under the speed, right of the gear: a flash and a bar.
        var nitro = UiBuilder.Node("Nitro", box.transform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero);
        // The node is anchored along the whole bottom edge, so these offsets are insets: 96 from
        // the left, 22 from the right, and 12 to 28 above the edge. That makes a row of 162 × 16.
        nitro.offsetMin = new Vector2(96, 12);
        nitro.offsetMax = new Vector2(-22, 28);
        s.Text(nitro, "⚡", 16, TextAnchor.MiddleCenter, HudStyle.Nitro).Anchor(UiAnchor.Left, 18, 18);
        var track = UiBuilder.Fill("Track", nitro);
        // Clears the 18 wide flash with a gap of 6, and trims 2 from the top and bottom.
        track.offsetMin = new Vector2(24, 2);
        track.offsetMax = new Vector2(0, -2);
        var fill = s.Bar(track, "Bar", HudStyle.Nitro);

        var ui = box.gameObject.AddComponent<CarStateUI>();
        ui.CurrentSpeedText = speed;
        ui.CurrentGearText = gearText;
        // The gear glows warmer toward the rev limit.
        ui.LowRpmColor = HudStyle.Gold;
        ui.MediumRpmColor = new Color(1f, 0.55f, 0.15f);
        ui.HighRpmColor = new Color(1f, 0.25f, 0.2f);
        ui.MeasurementUnits = unit;
        // The row and not just the bar, so switching it off also takes the flash and the track
        // away.
        ui.BoostStateGO = nitro.gameObject;
        ui.BoostFillImage = fill;
        return ui;
    }

    private static RestoreCar Restore(HudStyle s, Transform root)
    {
        // Sits under the sound button, which ends at 20 + 64 = 84 from the top.
        var rt = UiBuilder.Fill("RestoreCar", root).Anchor(UiAnchor.TopRight, 150, 60, 20, 96);
        // Box ignores the pointer unless told otherwise. The background has to catch it, as it is
        // the button's target graphic; the cooldown fill lies over it and lets presses through.
        var back = s.Box(rt, "Back", new Color(0.1f, 0.3f, 0.15f, 0.8f), s.Pill, catchPointer: true);
        var fill = s.Box(rt, "Cooldown", new Color(0.22f, 0.68f, 0.32f, 0.95f), s.Pill);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Starts full, the look of a finished cooldown.
        fill.fillAmount = 1f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        s.Text(rt, "✚", 28).Anchor(UiAnchor.Left, 40, 40, 14);
        var price = s.Text(rt, "100", 24, TextAnchor.MiddleRight);
        price.Rect().offsetMax = new Vector2(-18, 0);
        var restore = rt.gameObject.AddComponent<RestoreCar>();
        restore.button = button;
        restore.image = fill;
        restore.text = price;
        return restore;
    }

    /// <summary>The pedals and the hand-brake and nitro buttons, at the bottom right.</summary>
    private static (ButtonCustom gas, ButtonCustom brake, ButtonCustom hand, ButtonCustom boost) Pedals(HudStyle s, Transform layout)
    {
        // The pedals stand side by side (gas 30 to 160 from the right, brake 180 to 300), with
        // nitro above the gas and the hand brake above the brake. Enlarging one means moving its
        // neighbours.
        var gas = s.Control<ButtonCustom>(layout, "Acceleration", HudStyle.Pedal, "▲", 44).Anchor(UiAnchor.BottomRight, 130, 170, 30, 30);
        gas._lightPivot = s.Light(gas.transform);
        var brake = s.Control<ButtonCustom>(layout, "BrakeReverse", HudStyle.Pedal, "▼", 40).Anchor(UiAnchor.BottomRight, 120, 120, 180, 30);
        brake._lightPivot = s.Light(brake.transform);
        var hand = s.Control<ButtonCustom>(layout, "HandBrake", HudStyle.Pedal, "P", 30).Anchor(UiAnchor.BottomRight, 100, 74, 190, 170);
        hand._lightPivot = s.Light(hand.transform);
        var boost = s.Control<ButtonCustom>(layout, "Boost", new Color(0.1f, 0.35f, 0.6f, 0.7f), "⚡", 34).Anchor(UiAnchor.BottomRight, 100, 74, 45, 220);
        boost._lightPivot = s.Light(boost.transform);
        // All four have the same type, so the callers' assignments depend on this order alone: a
        // swapped pair would still compile and exchange, say, brake and hand brake.
        return (gas, brake, hand, boost);
    }

    private static ButtonControls ButtonsLayout(HudStyle s, Transform parent)
    {
        var go = UiBuilder.Fill("Buttons", parent).gameObject;
        var layout = go.AddComponent<ButtonControls>();
        layout.InputType = InputType.Buttons;
        var left = s.Control<SteerSimpleButton>(go.transform, "LeftSteer", HudStyle.Pedal, "◀", 48).Anchor(UiAnchor.BottomLeft, 130, 130, 30, 30);
        var right = s.Control<SteerSimpleButton>(go.transform, "RightSteer", HudStyle.Pedal, "▶", 48).Anchor(UiAnchor.BottomLeft, 130, 130, 180, 30);
        left._lightPivot = s.Light(left.transform);
        right._lightPivot = s.Light(right.transform);
        // Each steering button is given the other one, so both have to be created before either
        // link can be set.
        left._outherBlockedButton = right;
        right._outherBlockedButton = left;
        layout.LeftSteerBtn = left;
        layout.RightSteerBtn = right;
        (layout.AccelerationBtn, layout.BrakeReverseBtn, layout.HandBrakeBtn, layout.BoostBtn) = Pedals(s, go.transform);
        return layout;
    }

    private static SteerWheelControls WheelLayout(HudStyle s, Transform parent)
    {
        var go = UiBuilder.Fill("SteerWheel", parent).gameObject;
        var layout = go.AddComponent<SteerWheelControls>();
        layout.InputType = InputType.SteerWheel;
        // The spoke, hub and top mark are children of this object, which also carries
        // SteerWheelUI, so turning its transform turns the whole wheel.
        var wheel = UiBuilder.Fill("Wheel", go.transform).Anchor(UiAnchor.BottomLeft, 230, 230, 40, 30);
        var rim = wheel.gameObject.AddComponent<Image>();
        rim.sprite = s.Ring;
        rim.color = new Color(0.9f, 0.92f, 0.95f, 0.8f);
        var spoke = s.Box(wheel, "Spoke", new Color(0.9f, 0.92f, 0.95f, 0.7f)).Anchor(UiAnchor.Center, 200, 16);
        s.Ui.Image(wheel, s.Theme.Disc, new Color(0.12f, 0.13f, 0.17f, 0.9f)).Anchor(UiAnchor.Center, 70, 70).name = "Hub";
        // An off-centre mark in another colour: the ring, hub and spoke look the same after half a
        // turn, and this shows which way is up.
        var top = s.Box(wheel, "Top", HudStyle.Gold).Anchor(UiAnchor.Top, 14, 22, 0, 2);
        top.raycastTarget = false;
        spoke.raycastTarget = false;
        layout.SteerWheelUI = wheel.gameObject.AddComponent<SteerWheelUI>();
        (layout.AccelerationBtn, layout.BrakeReverseBtn, layout.HandBrakeBtn, layout.BoostBtn) = Pedals(s, go.transform);
        return layout;
    }

    /// <summary>
    /// Has pedals but no steering control on screen, since in this mode steering comes from tilting
    /// the device.
    /// </summary>
    private static AccelerometerControls TiltLayout(HudStyle s, Transform parent)
    {
        var go = UiBuilder.Fill("Tilt", parent).gameObject;
        var layout = go.AddComponent<AccelerometerControls>();
        layout.InputType = InputType.Accelerometer;
        (layout.AccelerationBtn, layout.BrakeReverseBtn, layout.HandBrakeBtn, layout.BoostBtn) = Pedals(s, go.transform);
        return layout;
    }
}
