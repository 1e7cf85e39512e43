using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Kavra;
using Kavra.SceneManagement;
using Kavra.Utility;

namespace RateMePlugin;

/// <summary>
/// The rate-me dialog as a between-scene offer: while a change leaves one of its scenes, it redirects the change to
/// its own scene, where the dialog is part of the scene, and completes when the dialog closes, so the change goes on
/// to where it was heading. Off a mobile platform every such offer is empty.
/// </summary>
public abstract class RataMeBaseOffer : SceneOfferBase
{
    protected RataMeBaseOffer() => allowOnSameScene = true;

    public override int priority => 50;
    public override bool type => true;

    public override bool IsEmpty() => !Application.isMobilePlatform || base.IsEmpty();

    public override bool CanBeShown(string current_scene)
    {
        if (!RateMeModule.IsValidEvaluation())
        {
            Debug.LogWarning("Rate me dialogue display limits exceeded. Clear Player prefs to reset limits.");
            return false;
        }
        return base.CanBeShown(current_scene) && ExtraConditions(current_scene, target_scene) && IsCanBeShown(current_scene);
    }

    public override bool CanBeShown(string current_scene, string? target_scene = null) => CanBeShown(current_scene);

    public override OfferReply OnShow(string current_scene)
    {
        if (!RateMeModule.SetDialogueState(RateMeModule.DialogState.ShowWithScene)) return OfferReply.Skipped;
        RateMeModule.OnCloseDialogue += OnCloseDialog;
        OnShowDialog(current_scene, target_scene);
        return base.OnShow(current_scene);
    }

    public virtual void OnCloseDialog(bool positive)
    {
        RateMeModule.OnCloseDialogue -= OnCloseDialog;
        OnComplete();
    }

    protected virtual bool ExtraConditions(string current_scene, string target_scene) => true;
    protected virtual void OnShowDialog(string current_scene, string target_scene) { }
    protected virtual bool IsCanBeShown(string current_scene) => true;

    /// <summary>Adds this offer's module to the developer menu's information text.</summary>
    [StartupHook(StartupStage.BeforeFirstScene)]
    internal static void RegisterHiddenMenuExtension() => HiddenMenuExtensions.Register((Action<StringBuilder>)AddRateMeInfoToHiddenMenu);

    /// <summary>The developer menu's rate-me line: whether the game's offer exists, is empty, and after which scenes it asks how often.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo)]
    internal static void AddRateMeInfoToHiddenMenu(StringBuilder infoBuilder)
    {
        infoBuilder.Append("Rate Me ");
        RateMeOffer offer;
        try { offer = new RateMeOffer(); }
        catch (Exception)
        {
            infoBuilder.Append("is <b>not defined!</b>\n");
            return;
        }
        if (offer.IsEmpty())
        {
            infoBuilder.Append("is <b>disabled!</b>\n");
            return;
        }
        infoBuilder.Append("after: <b>");
        foreach (var scene in offer.ScenesList() ?? new HashSet<string>()) infoBuilder.Append(scene).Append(' ');
        infoBuilder.Append("</b>scenes. ");
        float interval = offer.Interval(SceneLoaderBase.GetCurrentSceneName());
        if (interval == float.MaxValue) infoBuilder.Append("<b>Once per session</b>");
        else infoBuilder.Append("With interval: <b>").Append(((int)interval).ToString(CultureInfo.InvariantCulture)).Append("</b> sec");
        infoBuilder.Append('\n');
    }
}
