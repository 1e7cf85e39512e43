/*
 * Replaces the base button's translated name with the plain level index. The four-argument
 * InitAdditional is inherited, so it still sets index, picture and scene, then reaches
 * RefreshNameText here, which writes the number.
 */
using Engine;
using Engine.UI;
using Kavra;

namespace Game.MainMenu;

/// <summary>A numbered level of a mode's row: its label is its level index; a locked one hides the number behind its lock.</summary>
public class AdditionalLevelButton : LevelButton
{
    public GameObject? levelText;

    public override void Init(Sprite? sprite, Scenes levelScenes, string nameInMenu) => Debug.Log("InitAdditional : 2");

    public override void Init(Sprite? sprite, string levelMenuName, bool isNew)
    {
        Debug.Log("InitAdditional : A :: " + index);
        // Shows the index held at this moment; a four-argument InitAdditional that follows sets
        // the new index and writes the label again.
        if (levelNameText is not null) levelNameText.text = $"{index}";
    }

    public override void InitAdditional(Sprite? sprite, Scenes levelScenes, int levelDataLevelIndex)
    {
        Debug.Log("InitAdditional :" + levelDataLevelIndex);
        index = levelDataLevelIndex;
    }

    public override void RefreshNameText()
    {
        if (levelNameText is not null) levelNameText.text = $"{index}";
    }

    public override void Lock()
    {
        base.Lock();
        levelText?.SetActive(false);
        // The base class leaves both number objects alone, so what is hidden here has to be
        // brought back in UnLock.
        levelNameText?.gameObject.SetActive(false);
    }

    public override void UnLock()
    {
        base.UnLock();
        levelText?.SetActive(true);
        levelNameText?.gameObject.SetActive(true);
    }
}
