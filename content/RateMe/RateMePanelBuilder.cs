/*
 * Assembles the rate-me panel directly in the scene and wires it to a RateMeController. Build
 * creates the canvas, backdrop, box and column, fills the column with question, stars and rate
 * button, then hands the controller its references and sets the panel's visibility last. Two
 * animations run beside it: the star row's scale pulse, driven by triggers, and the button's
 * glare, driven by GlarePulse while its object is active. BackToMenuButton is independent and
 * works on whatever canvas the caller passes.
 */
using Content.Framework;
using Engine;
using Engine.UI;
using Game.Scripts.RateMe;
using Kavra;
using Kavra.SceneManagement;

namespace Content.RateMe;

/// <summary>
/// The game's rate-me panel as scene objects: a screen canvas holding the controller and the panel (a dimmed
/// backdrop with a box: the question, five stars, the rate button with its glare, and a close button). Every star
/// and button clicks.
/// </summary>
public static class RateMePanelBuilder
{
    public const int Stars = 5;
    public const float Width = 660, Height = 340;

    /// <summary>Builds the panel in the current scene; it starts shown when <paramref name="shown"/>, else hidden until the loader opens it.</summary>
    public static RateMeController Build(bool shown)
    {
        var ui = FrameworkLook.Builder();
        var canvas = ui.Screen("Rate Me Canvas", 60);
        // The controller sits on the canvas, not on the panel, so it stays active while the panel
        // is hidden.
        var controller = canvas.gameObject.AddComponent<RateMeController>();

        var panel = ui.Backdrop(canvas.transform, "Rate Me Panel");
        // The contents take 90 + 76 + 60, two gaps of 18 and twice 28 of padding, 318 of the 340
        // height; a taller row needs a taller box.
        var box = ui.Panel(panel.transform, "Box", FrameworkLook.BoxColor).Anchor(UiAnchor.Center, Width, Height);
        box.gameObject.AddComponent<PointerClickHandler>();
        var column = ui.Column(box.transform, spacing: 18, padding: 28);

        // The label starts with the built-in English question, and the key set on it below names
        // the same text for localisation; change both together.
        var title = ui.Label(column, KavraTexts.BuiltIn(KavraTexts.RateMeDialogue, Languages.Language.English), 28, TextAnchor.MiddleCenter).Size(height: 90);
        title.name = "Question";
        title.gameObject.AddComponent<Kavra.Localization.LanguageTextKey>().text_key = KavraTexts.RateMeDialogue;

        var row = ui.Row(column, spacing: 14, align: TextAnchor.MiddleCenter).Size(height: 76);
        row.name = "Stars";
        if (row.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.childForceExpandWidth = false;
        var filled = StarPicture.Filled();
        var outline = StarPicture.Outline();
        // Filled from left to right, so index 0 is "Star 1"; the controller receives the array in
        // this order.
        var stars = new RateMeStar[Stars];
        for (int i = 0; i < Stars; i++)
        {
            var image = ui.Image(row, outline, RateMeDialogTemplate.StarColor).Size(76, 76);
            image.name = "Star " + (i + 1);
            image.raycastTarget = true;
            var star = image.gameObject.AddComponent<RateMeStar>();
            // Stars start as outlines, and each holds both sprites so it can swap between pressed
            // and unpressed.
            star.starImage = image;
            star.pressedStarImage = filled;
            star.unPressedStarImage = outline;
            image.gameObject.AddComponent<ButtonClickSound>();
            stars[i] = star;
        }
        var animator = row.gameObject.AddComponent<Animator>();
        var pulse = new AnimatorController { name = "StarsInvite", defaultState = "Play" };
        // The scale goes 1, 1.06, 1 over 1.6 s; ending on the starting value lets the loop repeat
        // without a jump.
        pulse.AddClip(new AnimationClip("Play", 1.6f, loop: true).With(ClipProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.8f, 1.06f), new Keyframe(1.6f, 1))));
        // Holds the scale at 1, so stopping in the middle of a pulse does not leave the row
        // enlarged.
        pulse.AddClip(new AnimationClip("Stop", 0.1f).With(ClipProperty.Scale, AnimationCurve.Constant(0, 0.1f, 1)));
        // The trigger names match the state names; "Play" is also the default state, so the row
        // pulses without being triggered.
        pulse.AddTransition(new AnimatorTransition { to = "Play", trigger = "Play" });
        pulse.AddTransition(new AnimatorTransition { to = "Stop", trigger = "Stop" });
        animator.runtimeAnimatorController = pulse;
        var invite = row.gameObject.AddComponent<RateMeStarAnimatorController>();
        invite.anim = animator;

        var rate = ui.Button(column, "Rate now", null, UiTone.Primary).Size(height: 60);
        rate.name = "Rate";
        FrameworkLook.BindLabel(rate, "RateNow", "Rate now");
        rate.gameObject.AddComponent<ButtonClickSound>();
        var glare = ui.Image(rate.transform, null, new Color(1f, 1f, 1f, 0.35f), preserveAspect: false);
        glare.name = "Glare";
        glare.sprite = ui.Theme.Box;
        glare.type = Image.Type.Sliced;
        // The glare lies over the button, so it must let clicks through to it.
        glare.raycastTarget = false;
        var glareAnimator = FrameworkLook.FadeAnimator(glare.gameObject, 0.6f, 0.6f);
        glare.gameObject.AddComponent<GlarePulse>().animator = glareAnimator;
        // Inactive until something activates it. GlarePulse resets on enable, so each activation
        // begins with "Show" and then alternates with "Hide" every 0.7 s of unscaled time.
        glare.gameObject.SetActive(false);

        var close = ui.Button(box.transform, "X", null, UiTone.Neutral).Anchor(UiAnchor.TopRight, 48, 48, 12, 12);
        close.name = "Close";
        close.gameObject.AddComponent<ButtonClickSound>();

        controller.rateMePanel = panel.gameObject;
        controller.rateMeStars = stars;
        controller.rateMeButton = rate;
        controller.closeButton = close;
        controller.glareAnimation = glare.gameObject;
        controller.starsAnimatorController = invite;
        // Only the panel is switched, after the references are set; the canvas and its controller
        // remain active either way.
        panel.gameObject.SetActive(shown);
        return controller;
    }

    /// <summary>A "Menu" button at the top left that goes back to the main menu.</summary>
    public static void BackToMenuButton(Canvas canvas)
    {
        var ui = FrameworkLook.Builder();
        var back = ui.Button(canvas.transform, "Menu", null, UiTone.Secondary).Anchor(UiAnchor.TopLeft, 180, 56, 20, 20);
        back.name = "Back";
        FrameworkLook.BindLabel(back, "MENU", "Menu");
        back.gameObject.AddComponent<GoToSceneButton>().target = Kavra.Scenes.MainMenu;
        back.gameObject.AddComponent<ButtonClickSound>();
    }
}
