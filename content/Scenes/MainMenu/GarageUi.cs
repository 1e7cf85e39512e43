/*
 * Builds the garage's whole interface in code, once, through Build. It lays out the screens under
 * one canvas, puts the controller components on one object named "Garage", and passes each of them
 * the controls, camera views and other components it works with. The private helpers each create
 * one piece and return the component or rectangle that Build has to wire up. Prototypes for
 * repeated buttons are kept under a switched-off node. The components form a chain of references
 * that starts at the car switcher, so the switcher has to exist before the rotator, paint, tuning
 * and access parts are connected to it.
 */
using Content.Levels;
using Engine;
using Engine.UI;
using Game.MainMenu;
using Game.MainMenu.AccessManager;
using Game.MainMenu.CarStats;
using Game.MainMenu.ColorPanel;
using Game.Ui.PauseMenu;
using Infrastructure.StaticData;

namespace Content.Scenes.MainMenu;

/// <summary>
/// The garage's screens over the 3D hall: the car screen (coins, the shown car's name, settings, paint and drive
/// buttons, the two arrows, the row of car buttons and the access buttons), the paint screen, the drive screen and
/// the level screen, wired to the garage's components. Dragging over the open middle spins the car.
/// </summary>
public static class GarageUi
{
    /// <summary>
    /// Marks what stands out: the outline of the selected car button and the strip along the top of
    /// a side panel.
    /// </summary>
    public static readonly Color Accent = new(0.93f, 0.52f, 0.12f);
    /// <summary>
    /// The alpha of 0.86 lets a little of the hall show through the panels and buttons that use
    /// this colour.
    /// </summary>
    public static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.86f);
    /// <summary>
    /// RowHeight also places the access buttons, so changing it moves both. CarButtonWidth is a
    /// preferred width, which the row's layout group reads.
    /// </summary>
    public const float RowHeight = 112, CarButtonWidth = 168;
    /// <summary>
    /// Feeds both the price given to CarColors and the number drawn on the buy button, so the two
    /// stay equal.
    /// </summary>
    public const int PaintPrice = 300;

    /// <summary>The paint presets, free of charge like every change while the paint screen is open.</summary>
    public static readonly Color[] Presets =
    [
        new(0.8f, 0.08f, 0.08f), new(0.95f, 0.45f, 0.05f), new(0.98f, 0.82f, 0.1f), new(0.15f, 0.6f, 0.2f),
        new(0.1f, 0.45f, 0.9f), new(0.35f, 0.15f, 0.65f), new(0.95f, 0.95f, 0.95f), new(0.08f, 0.08f, 0.09f),
    ];

    /// <summary>
    /// Creation order matters twice here. Later siblings draw over earlier ones, so the spin area
    /// comes first and the side panels come after the car screen. References are also assigned only
    /// after AddComponent returns, so code that runs inside that call would still see them unset.
    /// </summary>
    internal static void Build(Transform spot, GarageCameraRig rig, PauseMenu settings)
    {
        var s = new HudStyle();
        var canvas = s.Canvas("Garage UI", 10);
        var root = canvas.transform;
        // Holds the prototypes for car and tuning buttons. It is switched off before anything is
        // put under it, so nothing below it shows or runs. Each prototype's own active flag stays
        // on, so a copy placed under an active parent is visible at once.
        var templates = UiBuilder.Fill("Templates", root);
        templates.gameObject.SetActive(false);

        // Behind everything: the area a drag spins the car over.
        var dragArea = s.Ui.Image(root, null, new Color(0, 0, 0, 0));
        dragArea.name = "Spin Area";
        // The image has zero alpha and is there only to receive the pointer, so it has to stay a
        // raycast target or drags over the hall would reach nothing.
        dragArea.raycastTarget = true;
        var rotator = dragArea.gameObject.AddComponent<PreviewCarRotator>();

        var carScreen = UiBuilder.Fill("Car Screen", root);
        // A separate node inside the car screen, because two different switches act on them: the
        // paint and tuning menus list only these controls as elements to hide, while
        // MenuController is given the whole car screen.
        var controls = UiBuilder.Fill("Garage Controls", carScreen);

        // ---- Car row, arrows and spawner -----------------------------------------------------------------------
        var logic = new GameObject("Garage");
        var spawner = logic.AddComponent<CarSpawner>();
        var switcher = logic.AddComponent<CarSwitcher>();
        spawner.parent = spot;
        var (scroll, content) = HorizontalRow(s, controls, "Car Row", 16, RowHeight);
        spawner.content = content;
        spawner.carButton = CarButtonTemplate(s, templates);
        switcher.carSpawner = spawner;
        switcher.scrollRect = scroll;
        switcher.leftArrow = Arrow(s, controls, "Left Arrow", "◀", UiAnchor.Left);
        switcher.rightArrow = Arrow(s, controls, "Right Arrow", "▶", UiAnchor.Right);
        // The rotator was added with the spin area, before the switcher existed, so its reference
        // is filled in here.
        rotator.carSelection = switcher;

        // Receives the garage view and the rig's two poses, along with the switcher as the source
        // of the shown car.
        var adjuster = logic.AddComponent<CameraCarAdjuster>();
        adjuster.carSwitcher = switcher;
        adjuster.virtualCamera = rig.GarageView;
        adjuster.minPos = rig.MinPose;
        adjuster.maxPos = rig.MaxPose;

        // ---- Top bar: coins, the car's name, settings -----------------------------------------------------------
        s.CoinCounter(controls);
        var name = s.Text(controls, "", 34).Anchor(UiAnchor.Top, 600, 56, 0, 18);
        name.name = "Car Name";
        logic.AddComponent<ShownCarName>().Bind(switcher, name);
        // The three corner buttons are 72 high and placed 16, 104 and 192 from the top, a step of
        // 88 that leaves 16 between them. A fourth would go at 280.
        var settingsButton = s.Control<Button>(controls, "Settings", Card, "☰", 30, "SETTINGS").Anchor(UiAnchor.TopRight, 96, 72, 20, 16);
        var settingsOpener = settingsButton.gameObject.AddComponent<GameSettingsButton>();
        settingsOpener.setting = settingsButton;
        settingsOpener.pauseMenu = settings;

        // ---- Side buttons: paint and drive ------------------------------------------------------------------------
        var paintButton = s.Control<Button>(controls, "Paint", Card, "●", 30, "PAINT").Anchor(UiAnchor.TopRight, 96, 72, 20, 104);
        var driveButton = s.Control<Button>(controls, "Drive Settings", Card, "⚙", 30, "TUNING").Anchor(UiAnchor.TopRight, 96, 72, 20, 192);

        // ---- Access buttons ---------------------------------------------------------------------------------------
        var access = logic.AddComponent<CarAccessManager>();
        access.carSwitcher = switcher;
        // The car row starts 16 above the bottom edge and is 112 high, so it ends at 128. This bar
        // starts at 112 + 34 = 146, which leaves a gap of 18.
        var accessBar = UiBuilder.Node("Access", controls, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, RowHeight + 34), new Vector2(720, 64), new Vector2(0.5f, 0));
        var accessRow = s.Ui.Row(accessBar, 16, 0, TextAnchor.MiddleCenter);
        access.chooseCar = AccessButton(s, accessRow, "Choose", "DRIVE", UiTone.Success, PriceType.Free);
        access.rewardedCar = AccessButton(s, accessRow, "Watch Ad", "▶ WATCH AD", UiTone.Secondary, PriceType.Rewarded);
        AdSpinner(s, access.rewardedCar);
        access.buyGameCar = AccessButton(s, accessRow, "Buy", "0", UiTone.Primary, PriceType.GameMoney);
        s.Coin(access.buyGameCar.transform, 30, 18).Anchor(UiAnchor.Left, 30, 30, 14);
        // The access manager gets the tuning button's object, not the button component, so it can
        // act on the object as a whole.
        access.settingOpenButton = driveButton.gameObject;

        // ---- Paint screen -----------------------------------------------------------------------------------------
        var paintScreen = SidePanel(s, root, "Paint Screen", "PAINT", out var paintBody, out var paintClose);
        var paintMenu = logic.AddComponent<CarPaintMenu>();
        paintMenu.openCloseButton = paintButton;
        paintMenu.closeButton = paintClose;
        paintMenu.virtualCamera = rig.PaintView;
        paintMenu.openMenu = paintScreen;
        paintMenu.hideElements.Add(controls.gameObject);
        // The spin area lies outside the controls node, so it has to be listed separately to be
        // hidden with them.
        paintMenu.hideElements.Add(dragArea.gameObject);
        paintMenu.carColors = PaintPanel(s, paintBody, switcher);

        // ---- Drive screen -----------------------------------------------------------------------------------------
        var driveScreen = SidePanel(s, root, "Drive Screen", "TUNING", out var driveBody, out var driveClose);
        var driveMenu = logic.AddComponent<CarSettingsMenu>();
        driveMenu.openCloseButton = driveButton;
        driveMenu.closeButton = driveClose;
        driveMenu.virtualCamera = rig.DriveView;
        driveMenu.openMenu = driveScreen;
        driveMenu.hideElements.Add(controls.gameObject);
        DrivePanel(s, driveBody, templates, logic, switcher);

        // ---- Level screen and the two screens' switch ------------------------------------------------------------
        var levelScreen = LevelScreen.Build(s, root, templates, out var back);
        var menu = logic.AddComponent<MenuController>();
        menu.carAccessManager = access;
        menu.exitLevelSelected = back;
        menu.carSelectedMenu = carScreen.gameObject;
        menu.levelSelectedMenu = levelScreen;
    }

    /// <summary>A horizontal scroll view along the bottom edge (<paramref name="margin"/> from it) and its content row.</summary>
    internal static (ScrollRect scroll, RectTransform content) HorizontalRow(HudStyle s, Transform parent, string name, float margin, float height, float sideInset = 110)
    {
        // The view is anchored to both bottom corners, so its size is relative to the parent's
        // width: with the default inset of 110 it is 220 narrower than the parent, whatever the
        // screen size.
        var view = UiBuilder.Node(name, parent, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, margin), new Vector2(-2 * sideInset, height), new Vector2(0.5f, 0));
        var back = view.gameObject.AddComponent<Image>();
        back.sprite = s.Pill; back.type = Image.Type.Sliced; back.color = new Color(0f, 0f, 0f, 0.35f);
        view.gameObject.AddComponent<Mask>().showMaskGraphic = true;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchored and pivoted at the left edge, so the row grows to the right as its width
        // increases, while its height follows the view.
        var content = UiBuilder.Node("Content", view, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0, 0.5f));
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10; row.padding = new RectOffset(10, 10, 8, 8);
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childControlWidth = true; row.childControlHeight = true;
        row.childForceExpandWidth = false; row.childForceExpandHeight = true;
        // Sets the content's width from its children, which gives the scroll view its range. Five
        // car buttons need 5 × 168 + 4 × 10 spacing + 20 padding = 900.
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content; scroll.viewport = view; scroll.vertical = false; scroll.horizontal = true;
        scroll.scrollSensitivity = 40;
        return (scroll, content);
    }

    private static Button Arrow(HudStyle s, Transform parent, string name, string symbol, UiAnchor side)
    {
        var b = s.Control<Button>(parent, name, Card, symbol, 44).Anchor(side, 84, 120, 20, 0);
        // Added to the position that Anchor has already set, so the side inset of 20 is kept and
        // the arrow only moves up by 40.
        b.Rect().anchoredPosition += new Vector2(0, 40);
        return b;
    }

    private static CarButton CarButtonTemplate(HudStyle s, Transform templates)
    {
        var rt = UiBuilder.Fill("Car Button", templates);
        // The row controls its children's widths without stretching them, so this preferred width
        // decides how wide a car button is.
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = CarButtonWidth;
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = s.Theme.Box; back.type = Image.Type.Sliced; back.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        var selected = s.Box(rt, "Selected", Accent);
        selected.Rect().offsetMin = new Vector2(-4, -4);
        selected.Rect().offsetMax = new Vector2(4, 4);
        // First among the children, so the picture and the badge draw over it. It reaches 4 beyond
        // the card and the picture stops 6 inside, which leaves a rim 10 wide between their edges.
        selected.transform.SetAsFirstSibling();
        var picture = s.Ui.Image(rt, null, Color.white);
        picture.name = "Car Image";
        picture.Rect().offsetMin = new Vector2(6, 6);
        picture.Rect().offsetMax = new Vector2(-6, -6);
        var badge = s.Box(rt, "New", new Color(0.85f, 0.15f, 0.2f), s.Pill).Anchor(UiAnchor.TopRight, 52, 22, 4, 4);
        s.Text(badge.transform, "NEW", 13);
        var car = rt.gameObject.AddComponent<CarButton>();
        car.button = button;
        car.back = back;
        car.carImage = picture;
        car._imageNew = badge.gameObject;
        car._selected = selected.gameObject;
        // The outline sits behind the card; it must not catch the pointer.
        selected.raycastTarget = false;
        return car;
    }

    private static AccessButton AccessButton(HudStyle s, Transform row, string name, string text, UiTone tone, PriceType kind)
    {
        var b = s.Ui.Button(row, text, null, tone).Size(kind == PriceType.Rewarded ? 260 : 220, 60);
        b.name = name;
        var a = b.gameObject.AddComponent<AccessButton>();
        a.button = b;
        // The search includes inactive objects, so it finds the label even if the button is not
        // active in its hierarchy.
        a.text = b.GetComponentInChildren<TextLabel>(true);
        a.text!.fontStyle = FontStyle.Bold;
        a.priceType = kind;
        // Each access button starts hidden, and nothing in this class shows it again; that is left
        // to the components holding the reference.
        b.gameObject.SetActive(false);
        return a;
    }

    private static void AdSpinner(HudStyle s, AccessButton adButton)
    {
        var holder = UiBuilder.Node("Ad Loading", adButton.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(26, 26), new Vector2(1, 0.5f));
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        // Starts invisible through the group's alpha. The indicator sits on the button itself and
        // gets the group to fade and the ring to move.
        group.alpha = 0f;
        var ring = s.Ui.Image(holder, Menus.MenuPictures.Spinner(), Color.white);
        var indicator = adButton.gameObject.AddComponent<AdsReadyIndicator>();
        indicator.labelCanvasGroup = group;
        indicator.loadingImage = ring.transform;
    }

    /// <summary>A panel down the right side with a title and a close button; it starts hidden.</summary>
    private static GameObject SidePanel(HudStyle s, Transform root, string name, string title, out RectTransform body, out Button close)
    {
        var screen = UiBuilder.Fill(name, root);
        var card = s.Box(screen, "Card", Card, catchPointer: true);
        var rt = card.Rect();
        rt.anchorMin = new Vector2(1, 0); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(1, 0.5f);
        // The card is 460 wide, stands 20 from the right edge and, being stretched vertically, is
        // 40 shorter than the screen. The pivot on its right edge makes the −20 a plain margin.
        rt.sizeDelta = new Vector2(460, -40); rt.anchoredPosition = new Vector2(-20, 0);
        s.Box(card.transform, "Accent", Accent).Anchor(UiAnchor.Top, 460, 8);
        s.Text(card.transform, title, 32).At(24, 18, 300, 50);
        close = s.Control<Button>(card.transform, "Close", new Color(1f, 1f, 1f, 0.12f), "✕", 26).Anchor(UiAnchor.TopRight, 56, 56, 14, 14);
        body = UiBuilder.Fill("Body", card.transform);
        // Insets of 24 on both sides leave 460 − 48 = 412, the width the paint and tuning panels
        // lay their rows out to. The 84 at the top clears the title, which ends at 68, and the
        // close button, which ends at 70.
        body.offsetMin = new Vector2(24, 24);
        body.offsetMax = new Vector2(-24, -84);
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static CarColors PaintPanel(HudStyle s, RectTransform body, CarSwitcher switcher)
    {
        // CarColors is the centre of this panel: it is given the painter, picker, sliders, price
        // and buy button, while the painter holds the link to the car switcher and the preset
        // swatches.
        var colors = body.gameObject.AddComponent<CarColors>();
        colors.price = PaintPrice;
        var painter = body.gameObject.AddComponent<CarPainter>();
        painter.carSwitcher = switcher;
        colors.carPainter = painter;

        var picker = UiBuilder.At("Color Picker", body, 0, 0, 412, 210).gameObject.AddComponent<ColorPicker>();
        colors.colorPicker = picker;

        var presets = UiBuilder.At("Presets", body, 0, 222, 412, 40);
        var panel = presets.gameObject.AddComponent<CarColorPanel>();
        for (int i = 0; i < Presets.Length; i++)
        {
            // Swatches are 42 wide at a step of 52. The eighth starts at 364 and ends at 406, just
            // inside the 412 body; a ninth would start at 416, outside it.
            var swatch = UiBuilder.At("Preset " + i, presets, i * 52f, 0, 42, 40);
            var img = swatch.gameObject.AddComponent<Image>();
            img.sprite = s.Pill; img.type = Image.Type.Sliced; img.color = Presets[i];
            var b = swatch.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            // The swatch's image is the paint colour itself, so a button tint on hover or press
            // would show a different colour.
            b.transition = Selectable.Transition.None;
            var preset = swatch.gameObject.AddComponent<CarColorButton>();
            preset.image = img;
            preset.button = b;
            panel.carsColors.Add(preset);
        }
        painter.carColorPanel = panel;

        s.Text(body, "METALLIC", 20, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.8f)).At(0, 276, 200, 30);
        colors.metallic = s.Ui.Slider(body, 0f, 1f, 0f).At(0, 308, 412, 30);
        colors.metallic.name = "Metallic";
        s.Text(body, "SMOOTHNESS", 20, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.8f)).At(0, 346, 200, 30);
        colors.smoothness = s.Ui.Slider(body, 0f, 1f, 0.5f).At(0, 378, 412, 30);
        colors.smoothness.name = "Smoothness";

        var buy = s.Ui.Button(body, "", null, UiTone.Success).At(0, 430, 412, 64);
        buy.name = "Buy Paint";
        s.Text(buy.transform, "BUY", 24, TextAnchor.MiddleLeft).Fill(24, 0, 0, 0);
        s.Coin(buy.transform, 32, 20).Anchor(UiAnchor.Right, 32, 32, 110);
        // The invariant culture keeps the number's format the same whatever the player's system
        // language.
        colors.priceText = s.Text(buy.transform, PaintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, TextAnchor.MiddleRight).Fill(0, 0, 24, 0);
        colors.selected = buy;
        return colors;
    }

    private static void DrivePanel(HudStyle s, RectTransform body, Transform templates, GameObject logic, CarSwitcher switcher)
    {
        var drive = logic.AddComponent<CarDriveConfig>();
        drive.carSwitcher = switcher;
        var buttons = UiBuilder.At("Configurations", body, 0, 0, 412, 56);
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10; row.childControlWidth = true; row.childControlHeight = true;
        row.childForceExpandWidth = true; row.childForceExpandHeight = true;
        drive.parent = buttons;

        // Goes under the switched-off templates node, while the row that is to hold the tuning
        // buttons is passed separately as the parent.
        var template = UiBuilder.Fill("Configuration", templates);
        var img = template.gameObject.AddComponent<Image>();
        img.sprite = s.Theme.Box; img.type = Image.Type.Sliced; img.color = Color.white;
        var b = template.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.transition = Selectable.Transition.None;
        var config = template.gameObject.AddComponent<DriveConfigButton>();
        config.button = b;
        config.image = img;
        config.text = s.Ui.Label(template, "", 20, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.12f));
        config.text.fontStyle = FontStyle.Bold;
        drive.driveConfigButton = config;

        var stats = logic.AddComponent<StatVisualizer>();
        stats.carDriveConfig = drive;
        (string label, Action<StatBlock> set)[] blocks =
        [
            ("ENGINE", b => stats.engine = b), ("CONTROL", b => stats.control = b), ("NITRO", b => stats.nitro = b),
            ("TURBO", b => stats.turbo = b), ("TRANSMISSION", b => stats.transmission = b), ("TYRES", b => stats.wheel = b),
        ];
        // The configuration buttons take up the first 56, so the bars start 24 below them. Each
        // line is 56 high at a step of 62, so the sixth runs from 390 to 446.
        float y = 80;
        // Each entry pairs a label with a setter that stores the finished block in its own field
        // of the visualizer, so one loop builds all the bars and a new stat needs only an entry
        // and a field.
        foreach (var (label, set) in blocks)
        {
            var line = UiBuilder.At(label, body, 0, y, 412, 56);
            s.Text(line, label, 18, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.8f)).At(0, 0, 300, 22);
            var bar = s.Ui.Slider(line, 0f, 1f, 0f).At(0, 24, 412, 26);
            // The slider serves as a gauge: it takes no input and its handle, if it has one, is
            // hidden so that only the fill shows.
            bar.interactable = false;
            var handle = bar.handleRect;
            if (handle is not null) handle.gameObject.SetActive(false);
            var block = line.gameObject.AddComponent<StatBlock>();
            block.slider = bar;
            set(block);
            y += 62;
        }
    }
}
