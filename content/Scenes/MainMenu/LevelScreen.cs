/*
 * Assembles the level screen in code and hands its parts to a LevelSelectionMenu component, which
 * holds the references from then on. Build lays out the fixed parts and calls Card twice, once for
 * the mode cards and once for the numbered levels; the results are stored as button prefabs under
 * the templates parent, not placed in the grid or the row. No level data is read here, so pictures
 * and names stay empty. The finished screen is returned inactive.
 */
using Content.Levels;
using Engine;
using Engine.UI;
using Game.MainMenu;

namespace Content.Scenes.MainMenu;

/// <summary>
/// The level screen: a shade over the garage, the title, a back button, one card per mode of the level catalogue
/// (its picture and name, a lock, a "new" badge), the row of numbered levels a mode card opens, and the start button.
/// </summary>
internal static class LevelScreen
{
    /// <summary>
    /// Also sizes the grid cells and the grid itself, so a change here resizes the whole block; the
    /// numbered cards pass their own size.
    /// </summary>
    public const float CardWidth = 214, CardHeight = 150;

    /// <summary>
    /// The caller must activate the returned object to show the screen, and gets the back button
    /// through the out parameter because no menu field holds it.
    /// </summary>
    public static GameObject Build(HudStyle s, Transform root, Transform templates, out Button back)
    {
        var screen = UiBuilder.Fill("Level Screen", root);
        s.Ui.Backdrop(screen, "Shade", new Color(0.02f, 0.03f, 0.06f, 0.72f));
        s.Localized(screen, AliasNames.SELECT_MAP, 38).Anchor(UiAnchor.Top, 600, 56, 0, 18).name = "Title";
        // Bottom left: the top-left corner belongs to the developer menu's hidden trigger.
        back = s.Ui.Button(screen, "◀  GARAGE", null, UiTone.Neutral).Anchor(UiAnchor.BottomLeft, 220, 64, 20, 20);
        back.name = "Back";

        var menu = screen.gameObject.AddComponent<LevelSelectionMenu>();
        // Room for five columns and two rows with 14-unit gaps: 5 × 214 + 4 × 14 = 1126 wide and 2
        // × 150 + 14 = 314 high.
        var grid = UiBuilder.Node("Levels", screen, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(5 * CardWidth + 4 * 14, 2 * CardHeight + 14), new Vector2(0.5f, 1));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(CardWidth, CardHeight);
        layout.spacing = new Vector2(14, 14);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 5;
        menu.baseContent = grid;
        menu.levelButtonPrefab = Card(s, templates, "Level Card", CardWidth, CardHeight, numbered: false) as LevelButton;

        var (scroll, content) = GarageUi.HorizontalRow(s, screen, "Mode Levels", 96, 128, 150);
        menu.additionalScrollRect = scroll;
        menu.additionalContent = content;
        // The cast holds only because numbered: true makes Card add an AdditionalLevelButton; with
        // false it would throw.
        menu.additionalLevelButtonPrefab = (AdditionalLevelButton)Card(s, templates, "Numbered Level", 150, 112, numbered: true);
        // Parented to the scroll view and not to its content, so it stays in the corner while the
        // cards scroll.
        var exit = s.Control<Button>(scroll.transform, "Close Levels", new Color(0f, 0f, 0f, 0.6f), "✕", 22).Anchor(UiAnchor.TopRight, 40, 40, -12, -12);
        menu.exitAdditionalContentButton = exit;

        var start = s.Ui.Button(screen, "", null, UiTone.Success).Anchor(UiAnchor.Bottom, 280, 64, 0, 20);
        start.name = "Start";
        s.Localized(start.transform, AliasNames.PLAY, 28);
        menu.startLevelButton = start;
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static LevelButton Card(HudStyle s, Transform templates, string name, float w, float h, bool numbered)
    {
        var rt = UiBuilder.Fill(name, templates);
        // The preferred width matters in a horizontal row; a grid layout uses its own cell size
        // instead.
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = w;
        var outline = s.Box(rt, "Outline", GarageUi.Accent);
        outline.Rect().offsetMin = new Vector2(-4, -4);
        outline.Rect().offsetMax = new Vector2(4, 4);
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = s.Theme.Box; back.type = Image.Type.Sliced; back.color = new Color(0.12f, 0.13f, 0.17f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        var picture = s.Ui.Image(rt, null, Color.white, preserveAspect: false);
        picture.name = "Picture";
        // A mode card keeps 38 units free at the bottom for its 36-unit name band, while a
        // numbered card lets the picture fill the card and lays the number over it.
        picture.Rect().offsetMin = new Vector2(5, numbered ? 5 : 38);
        picture.Rect().offsetMax = new Vector2(-5, -5);
        // The numbered type derives from LevelButton, so the shared fields below are filled the
        // same way for both kinds.
        LevelButton level = numbered ? rt.gameObject.AddComponent<AdditionalLevelButton>() : rt.gameObject.AddComponent<LevelButton>();
        level.button = button;
        level.image = picture;
        level.outlineSelected = outline;
        TextLabel label;
        if (numbered)
        {
            var chip = s.Box(rt, "Number", new Color(0f, 0f, 0f, 0.55f), s.Pill).Anchor(UiAnchor.Bottom, 64, 34, 0, 8);
            label = s.Text(chip.transform, "", 24);
            ((AdditionalLevelButton)level).levelText = chip.gameObject;
        }
        else
        {
            // A long name (most of all a translated one) shrinks to fit the card rather than run past its edges.
            label = s.Text(rt, "", 20).Band(top: false, 36, 4, 2);
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 12;
            label.resizeTextMaxSize = 20;
        }
        label.name = "Name";
        level.levelNameText = label;
        // Added after the picture and label because later siblings draw on top; the badge follows
        // for the same reason.
        var lockShade = s.Box(rt, "Lock", new Color(0f, 0f, 0f, 0.6f));
        s.Text(lockShade.transform, "LOCKED", numbered ? 16 : 20, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f));
        lockShade.gameObject.SetActive(false);
        level.lockImage = lockShade;
        var badge = s.Box(rt, "New", new Color(0.85f, 0.15f, 0.2f), s.Pill).Anchor(UiAnchor.TopRight, 52, 22, 6, 6);
        s.Text(badge.transform, "NEW", 13);
        badge.gameObject.SetActive(false);
        level._imageNew = badge;
        outline.gameObject.SetActive(false);
        return level;
    }
}
