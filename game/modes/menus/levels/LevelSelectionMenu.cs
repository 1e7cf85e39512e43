/*
 * Builds the level list from the catalogue and turns a click into a scene switch. Construct has to
 * run before Start, which makes one button per entry and gives it either a menu handler or a level
 * handler. A level click records the scene and index in the shared selection fields and goes
 * straight on to StartLevel, which stores the index and switches scene. A menu click rebuilds the
 * row of numbered levels, whose buttons go through the same set-up and the same click handler.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;

namespace Game.MainMenu;

/// <summary>
/// The level screen: one button per entry of the level catalogue. A level entry starts its level when clicked
/// (the selection is stored first); a menu entry opens a row of numbered levels below the list. Lockable levels
/// stay locked until the progress lists them as unlocked, and a locked level never starts.
/// </summary>
public class LevelSelectionMenu : Component
{
    public const float ScrollSeconds = 0.5f;

    public Button? startLevelButton;
    public LevelButton? levelButtonPrefab;
    public AdditionalLevelButton? additionalLevelButtonPrefab;
    public Transform? baseContent;
    public ScrollRect? additionalScrollRect;
    public Transform? additionalContent;
    public Button? exitAdditionalContentButton;

    private ISceneLoaderService? _sceneLoaderService;
    private ISceneLevelSelectionService? _sceneLevelSelectionService;
    private IMenuSelectionSaverService? _menuSelectionSaverService;
    private readonly List<LevelButton> _levelButtons = new();
    private readonly List<LevelButton> _additionalLevelButtons = new();
    private Scenes _selectedScenes;
    private LevelsData? _levelsData;
    private int _selectedIndex;
    private Tween? _scroll;

    public IReadOnlyList<LevelButton> LevelButtons => _levelButtons;
    public IReadOnlyList<LevelButton> AdditionalLevelButtons => _additionalLevelButtons;

    public void Construct(IStaticDataProvider staticDataProvider, ISceneLoaderService sceneLoaderService,
        ISceneLevelSelectionService sceneLevelSelectionService, IMenuSelectionSaverService menuSelectionSaverService)
    {
        _sceneLoaderService = sceneLoaderService;
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _menuSelectionSaverService = menuSelectionSaverService;
        // Start reads the catalogue from this field; if it is still null then, only an error is
        // logged and no buttons are made.
        _levelsData = staticDataProvider.GetLevelsData();
    }

    protected override void Start()
    {
        // The listeners and the hidden state of the row are set before the catalogue check, so
        // they hold even when the list stays empty.
        startLevelButton?.onClick.AddListener(StartLevel);
        exitAdditionalContentButton?.onClick.AddListener(CloseAdditionalContent);
        exitAdditionalContentButton?.gameObject.SetActive(false);
        additionalScrollRect?.gameObject.SetActive(false);
        if (startLevelButton is not null) startLevelButton.interactable = false;
        if (_levelsData is null || levelButtonPrefab is null || baseContent is null)
        {
            Debug.LogError("LevelSelectionMenu :: no level catalogue or button template; the level screen is empty");
            return;
        }
        foreach (var entry in _levelsData.LevelData)
        {
            if (entry is null) continue;
            var button = Instantiate(levelButtonPrefab, baseContent);
            button.gameObject.SetActive(true);
            button.name = "Level " + entry.MenuName;
            _levelButtons.Add(button);
            if (entry.IsButtonMenu)
            {
                button.Init(Picture(entry), entry.MenuName, entry.isNewLevel);
                var menu = entry;
                button.Button?.onClick.AddListener(() => OnMenuButtonClicked(menu));
            }
            else SetUpLevelButton(button, entry, inMainList: true);
        }
    }

    protected override void OnDestroy()
    {
        // A running scroll would go on writing to the scroll rect after the screen is gone.
        _scroll?.Kill();
        startLevelButton?.onClick.RemoveListener(StartLevel);
        exitAdditionalContentButton?.onClick.RemoveListener(CloseAdditionalContent);
    }

    /// <summary>
    /// An entry without an image path gives null, which makes SetPicture switch the button's image
    /// off.
    /// </summary>
    private static Sprite? Picture(LevelData entry) => string.IsNullOrEmpty(entry.Image) ? null : Resources.Load<Sprite>(entry.Image);

    private void SetUpLevelButton(LevelButton button, LevelData entry, bool inMainList)
    {
        var picture = Picture(entry);
        button.Init(picture, entry.MenuName, entry.isNewLevel);
        // Has to follow Init, because it replaces the name Init set with one that carries the
        // level number, and adds the scene and index.
        if (entry.AdditionalParameters) button.InitAdditional(picture, entry.Scenes, entry.LevelIndex, entry.MenuName);
        CheckUnlockLevel(button, entry);
        var scene = entry.Scenes;
        int index = entry.LevelIndex;
        // The handler works from the entry's scene and index captured here, not from the button's
        // own fields.
        button.Button?.onClick.AddListener(() => OnLevelButtonClicked(button, scene, index, inMainList));
    }

    /// <summary>A lockable level the progress does not list as unlocked is locked.</summary>
    public void CheckUnlockLevel(LevelButton button, LevelData entry)
    {
        // This only locks; a button whose level is open keeps the state its template gave it.
        if (IsLocked(entry)) button.Lock();
    }

    /// <summary>
    /// Comparing with true makes a missing service count as "not unlocked", so lockable levels stay
    /// locked then. An entry that is not lockable is open without asking the service.
    /// </summary>
    private bool IsLocked(LevelData entry) => entry.LockLevel && _sceneLevelSelectionService?.CheckUnlockLevel(entry.Scenes, entry.LevelIndex) != true;

    public void OnLevelButtonClicked(LevelButton button, Scenes scene, int index, bool inMainList)
    {
        // A locked button takes no clicks; this also holds for a click that reaches it another way.
        if (button.LockButton)
        {
            Debug.Log($"LevelSelectionMenu :: {scene} {index} is locked");
            return;
        }
        _selectedScenes = scene;
        _selectedIndex = index;
        if (startLevelButton is not null) startLevelButton.interactable = true;
        // The saved number is the button's position in the list, which skips null entries: with a
        // catalogue of A, null, B, the button for B is saved as 1. Numbered levels are left out
        // because they are not in this list.
        if (inMainList) _menuSelectionSaverService?.SaveMenuChoose(_levelButtons.IndexOf(button));
        StartLevel();
    }

    public void StartLevel()
    {
        // Also reached from the start button, so it checks for itself that a level has been
        // selected and that there is a loader.
        if (_selectedScenes == Scenes.None || _sceneLoaderService is null) return;
        // Stored before the switch is requested, so the choice is in place when the level's scene
        // starts to load.
        _sceneLevelSelectionService?.SaveLevelIndex(_selectedScenes, _selectedIndex);
        Debug.Log(string.Format("Load Level: {0} {1}", _selectedScenes, _selectedIndex));
        _sceneLoaderService.SwitchToScene(_selectedScenes);
    }

    public void OnMenuButtonClicked(LevelData entry)
    {
        exitAdditionalContentButton?.gameObject.SetActive(true);
        additionalScrollRect?.gameObject.SetActive(true);
        // The row is rebuilt on every click; without clearing, a second click would add its
        // buttons after the old ones.
        ClearAdditionalLevelButtons();
        DisableOutlineSelectedMainButton();
        int focus = -1;
        if (entry.LevelsData is { } sub && additionalLevelButtonPrefab is not null && additionalContent is not null)
        {
            foreach (var level in sub.LevelData)
            {
                if (level is null) continue;
                var button = Instantiate(additionalLevelButtonPrefab, additionalContent);
                button.gameObject.SetActive(true);
                button.name = "Level " + level.MenuName;
                _additionalLevelButtons.Add(button);
                SetUpLevelButton(button, level, inMainList: false);
                // Ends up at the last open level: with five levels and the first three open, focus
                // is 2 and the row scrolls to 2 / 4 = 0.5. With none open it stays -1 and the row
                // is not scrolled.
                if (!IsLocked(level)) focus = _additionalLevelButtons.Count - 1;
            }
        }
        if (focus >= 0) FocusOnButton(focus);
        // The selection fields keep an earlier choice, so the start button is switched off to stop
        // it from starting that level.
        if (startLevelButton is not null) startLevelButton.interactable = false;
    }

    /// <summary>Scrolls the row of numbered levels to button <paramref name="i"/>.</summary>
    public void FocusOnButton(int i)
    {
        if (additionalScrollRect is null) return;
        int n = _additionalLevelButtons.Count;
        // Maps the first button to 0 and the last to 1; a row of one button or none would divide
        // by zero or less, so it goes to 0.
        float target = n > 1 ? Mathf.Clamp01(i / (float)(n - 1)) : 0f;
        // Two scrolls running together would both write the position, so the earlier one is
        // stopped first.
        _scroll?.Kill();
        var rect = additionalScrollRect;
        _scroll = Tween.To(() => rect.horizontalNormalizedPosition, v => rect.horizontalNormalizedPosition = v, target, ScrollSeconds).SetEase(Ease.OutQuad).SetTarget(rect);
    }

    public void ClearAdditionalLevelButtons()
    {
        // The check skips buttons that have already been destroyed.
        foreach (var b in _additionalLevelButtons) if (b) Destroy(b.gameObject);
        // Emptied at once because the focus index and the scroll target are worked out from this
        // list's count.
        _additionalLevelButtons.Clear();
    }

    public void DisableOutlineSelectedMainButton()
    {
        foreach (var b in _levelButtons) b.DisableOutlineSelected();
    }

    public void CloseAdditionalContent()
    {
        // The row is only hidden; its buttons stay in the list until the next menu click clears
        // them.
        exitAdditionalContentButton?.gameObject.SetActive(false);
        additionalScrollRect?.gameObject.SetActive(false);
        DisableOutlineSelectedMainButton();
        if (startLevelButton is not null) startLevelButton.interactable = false;
    }

    /// <summary>Outlines the button of the current selection (by level index for mode levels, else by scene).</summary>
    public void UpdateButtonSelection()
    {
        foreach (var b in _levelButtons.Concat(_additionalLevelButtons))
        {
            // Levels of one mode can share a scene, so they need the index as well: with index 2
            // selected, the button for index 3 in the same scene is not outlined.
            bool match = b.AdditionalParameters ? b.GetIndex() == _selectedIndex && b.GetScenes() == _selectedScenes : b.GetScenes() == _selectedScenes;
            if (match) b.EnableOutlineSelected();
            else b.DisableOutlineSelected();
        }
    }
}
