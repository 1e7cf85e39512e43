/*
 * Holds what one level button shows and which level it stands for. The set-up methods that take a
 * name pass it to SetNameText, which stores key and suffix, subscribes to language changes and
 * writes the label through the overridable RefreshNameText. LevelSelectionMenu calls Init first,
 * then InitAdditional for entries with additional parameters, then Lock where needed, and checks
 * LockButton on a click.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Localization;

namespace Game.MainMenu;

/// <summary>
/// A button of the level screen: a level (a scene, or one level of a mode scene) or an entry that opens a row of
/// numbered levels. Its name is a text key, translated and renewed when the language changes; a locked button
/// shows its lock and takes no clicks.
/// </summary>
public class LevelButton : Component
{
    public Button? button;
    public Image? image;
    public Image? outlineSelected;
    public Image? lockImage;
    public Image? _imageNew;
    public TextLabel? levelNameText;
    public Scenes scenes;
    public bool additionalParameters;
    public int index;

    protected string _nameKey = "";
    protected string _bonusName = "";
    protected bool _lock;
    private bool _listening;

    public Button? Button => button;
    public bool AdditionalParameters => additionalParameters;
    public bool LockButton => _lock;
    public string NameKey => _nameKey;

    public virtual void Init(Sprite? sprite, Scenes levelScenes, string nameInMenu)
    {
        SetPicture(sprite);
        scenes = levelScenes;
        SetNameText(nameInMenu, "");
        DisableOutlineSelected();
    }

    public virtual void Init(Sprite? sprite, string levelMenuName, bool isNew)
    {
        // Scene and index are not touched here; they keep their earlier values until
        // InitAdditional sets them.
        SetPicture(sprite);
        SetNameText(levelMenuName, "");
        DisableOutlineSelected();
        _imageNew?.gameObject.SetActive(isNew);
    }

    public virtual void InitAdditional(Sprite? sprite, Scenes levelScenes, int levelDataLevelIndex)
    {
        index = levelDataLevelIndex;
        SetPicture(sprite);
        scenes = levelScenes;
        // Written directly rather than through a key, so it is not a translated text.
        if (levelNameText is not null) levelNameText.text = $"{levelScenes} {levelDataLevelIndex}";
        additionalParameters = true;
        DisableOutlineSelected();
    }

    public virtual void InitAdditional(Sprite? sprite, Scenes levelScenes, int levelDataLevelIndex, string nameInPanel)
    {
        index = levelDataLevelIndex;
        SetPicture(sprite);
        scenes = levelScenes;
        // The number shows from 2 upwards: index 1 gives the bare name, index 3 gives the name
        // followed by " 3".
        SetNameText(nameInPanel, levelDataLevelIndex < 2 ? "" : " " + levelDataLevelIndex);
        additionalParameters = true;
        DisableOutlineSelected();
    }

    public virtual void RefreshNameText()
    {
        // The suffix is kept apart from the key so that the lookup sees the key alone and the
        // number survives a change of language.
        if (levelNameText is not null) levelNameText.text = LocalizationManager.GetString(_nameKey, _nameKey) + _bonusName;
    }

    public virtual void Lock()
    {
        _lock = true;
        lockImage?.gameObject.SetActive(true);
        // UnLock turns off both the object and the image component, so both have to be turned on
        // again for the lock to show.
        if (lockImage is not null) lockImage.enabled = true;
        if (button is not null) button.interactable = false;
    }

    public virtual void UnLock()
    {
        _lock = false;
        if (lockImage is not null) { lockImage.enabled = false; lockImage.gameObject.SetActive(false); }
        if (button is not null) button.interactable = true;
    }

    public Scenes GetScenes() => scenes;

    public int GetIndex() => index;

    public void EnableOutlineSelected() => outlineSelected?.gameObject.SetActive(true);

    public void DisableOutlineSelected() => outlineSelected?.gameObject.SetActive(false);

    public void Refresh(Languages.Language language)
    {
        // Without a key there is nothing to translate, and the label is left as it is.
        if (_nameKey.Length > 0) RefreshNameText();
    }

    protected void SetPicture(Sprite? sprite)
    {
        if (image is null) return;
        image.sprite = sprite;
        // With no sprite the image is switched off, so no empty picture is drawn.
        image.enabled = sprite is not null;
    }

    /// <summary>Keeps the text key and suffix, listens for language changes and shows the text now.</summary>
    protected void SetNameText(string key, string suffix)
    {
        _nameKey = key ?? "";
        _bonusName = suffix;
        // Init followed by InitAdditional comes through here twice; dropping the earlier
        // subscription first keeps it at one, so a language change refreshes the label once.
        if (_listening) LocalizationManager.OnLanguageLoaded -= Refresh;
        LocalizationManager.OnLanguageLoaded += Refresh;
        _listening = true;
        RefreshNameText();
    }

    protected override void OnDestroy()
    {
        // The event's delegate would otherwise keep the destroyed button referenced and call it at
        // the next language change.
        if (_listening) LocalizationManager.OnLanguageLoaded -= Refresh;
        _listening = false;
    }
}
