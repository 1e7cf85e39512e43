/*
 * Builds small language pickers from code and checks them in a running scene. Picker registers a
 * scene whose BuildPicker callback makes a canvas, a sliding panel and one toggle for each entry
 * of Listed; the test then starts that scene and steps a frame before it looks at the result. The
 * offered list decides which toggles stay, and the Spanish device decides which one is on. The
 * button test adds a second scene of its own to the same host. Objects are put together while
 * inactive and switched on last, so that their components wake with their references set.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Localization;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>The language toggles, the language button and the sliding language panel in a running scene.</summary>
public class LanguagePickerTests
{
    /// <summary>
    /// The order sets the rows from top to bottom, and the scroll test relies on it. Japanese is
    /// missing from Picker's default offered list, so six toggles are built and five remain.
    /// </summary>
    private static readonly Language[] Listed = [Language.English, Language.Russian, Language.Spanish, Language.Japanese, Language.German, Language.French];

    /// <summary>
    /// Parenting with false keeps the node's local values instead of its world position, so the
    /// size and the anchors set afterwards mean the same under any parent.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A canvas with a sliding panel holding a vertical list of toggles for <see cref="Listed"/>.</summary>
    private static void BuildPicker(Engine.Scenes.Scene _)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var panel = Node("Panel", canvas, new Vector2(100, 100));
        // Keeps the components added below from waking until the whole tree and the Rotator are in
        // place; the last line of the method switches the panel on.
        panel.gameObject.SetActive(false);
        var view = Node("View", panel, new Vector2(100, 100));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Node("Content", view, new Vector2(100, 100 * Listed.Length));
        // With pivot and anchors at the top edge the list hangs down from there, and row i sits at
        // -100 * i, for example -200 for Spanish.
        content.pivot = new Vector2(0.5f, 1);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        scroll.content = content; scroll.viewport = view; scroll.horizontal = false;
        var group = content.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < Listed.Length; i++)
        {
            var t = Node(Listed[i].ToString(), content, new Vector2(100, 100));
            t.anchoredPosition = new Vector2(0, -100 * i);
            t.gameObject.AddComponent<Image>();
            var toggle = t.gameObject.AddComponent<Toggle>();
            // Switched off before it joins the group, so that no toggle is on until LangToggle
            // marks the current language.
            toggle.isOn = false;
            toggle.group = group;
            t.gameObject.AddComponent<LangToggle>().lang = Listed[i];
        }
        // Hangs on the canvas and not on the panel, so it keeps its place while the panel slides.
        var arrow = Node("Arrow", canvas, new Vector2(10, 10));
        var sliding = panel.gameObject.AddComponent<SlidingPanel>();
        sliding.Rotator = arrow;
        panel.gameObject.SetActive(true);
    }

    /// <summary>
    /// Only registers the scene; the caller still has to start it, and may add more scenes before
    /// that.
    /// </summary>
    private static HostFixture Picker(string offered = "[10, 30, 34, 15, 14]")
    {
        var h = TextFixture.Host(SystemLanguage.Spanish, "\"available_languages\": " + offered, tables: new(), extraScenes: []);
        h.MarkedScene("Picker", BuildPicker);
        return h;
    }

    [Fact]
    public void Toggles_of_languages_not_offered_hide_themselves_and_the_current_one_starts_on()
    {
        using var h = Picker();
        h.Start("Picker");
        h.Step();
        // The argument true includes inactive objects. Without it the hidden Japanese toggle would
        // not be found and Single would throw.
        var toggles = EngineObject.FindObjectsOfType<LangToggle>(true);
        Assert.False(toggles.Single(t => t.lang == Language.Japanese).gameObject.activeSelf);
        Assert.Equal([Language.Spanish], toggles.Where(t => t.GetComponent<Toggle>()!.isOn).Select(t => t.lang));
        // The panel's list leaves out the hidden toggle: 6 - 1 = 5.
        Assert.Equal(5, EngineObject.FindObjectOfType<SlidingPanel>()!.children.Length);
    }

    [Fact]
    public void Switching_a_toggle_on_changes_the_language_and_switching_it_off_does_not()
    {
        using var h = Picker();
        h.Start("Picker");
        h.Step();
        var german = EngineObject.FindObjectsOfType<LangToggle>().Single(t => t.lang == Language.German).GetComponent<Toggle>()!;
        german.isOn = true;
        Assert.Equal(Language.German, Languages.GetLanguage());
        // A ToggleGroup normally keeps one toggle on, so the toggle has to leave its group before
        // it can be switched off alone.
        german.group = null;
        german.isOn = false;
        Assert.Equal(Language.German, Languages.GetLanguage());
    }

    [Fact]
    public void Opening_the_panel_scrolls_to_the_current_language_on_the_next_frame_and_slides_by_its_height()
    {
        using var h = Picker();
        h.Start("Picker");
        h.Step();
        var panel = EngineObject.FindObjectOfType<SlidingPanel>()!;
        var scroll = panel.scroller!;
        // Starts at the top, away from the expected 0.5, so that the scroll can be seen. The value
        // is still 1 right after ShowMenu because the scrolling waits for the next frame.
        scroll.verticalNormalizedPosition = 1f;
        panel.ShowMenu();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        h.Step();
        // Spanish is the third of five remaining toggles: 1 - 2/4.
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);

        // Half way up, a second press turns it back from where it is.
        Assert.True(h.RunUntil(() => panel.transform.localPosition.Y >= 50f, 120));
        Assert.True(panel.isMoving);
        panel.ShowMenu();
        // Taken right after the second press and before the next frame, so the step that follows
        // must already move the panel down.
        float turnedAt = panel.transform.localPosition.Y;
        h.Step();
        Assert.True(panel.transform.localPosition.Y < turnedAt);
        Assert.True(h.RunUntil(() => !panel.isMoving, 120));
        // The panel returns exactly to its starting place, and the arrow to its starting angle
        // within rounding.
        Assert.Equal(Vector3.Zero, panel.transform.localPosition);
        Assert.Equal(0f, panel.Rotator!.localEulerAngles.Z, 2);
    }

    [Fact]
    public void The_language_button_shows_the_flag_and_label_of_the_current_language_and_hides_with_a_single_language()
    {
        // With two languages there is something to choose and the entry stays; with one, the whole
        // entry is hidden. Each pass disposes its host before the next one starts.
        foreach (var (offered, hidden) in new[] { ("[10, 34]", false), ("[34]", true) })
        {
            using var h = Picker(offered);
            h.MarkedScene("Button", _ =>
            {
                var settings = new GameObject("Settings Entry");
                var rt = Node("Button", settings.transform, new Vector2(60, 30));
                // LangButton must not wake before its label, parent and flags are assigned, so the
                // node is switched on only at the end.
                rt.gameObject.SetActive(false);
                rt.gameObject.AddComponent<Image>();
                var button = rt.gameObject.AddComponent<LangButton>();
                var label = Node("Label", settings.transform, new Vector2(200, 30)).gameObject.AddComponent<TextLabel>();
                button.language_text = label;
                button.parentSettings = settings;
                // Klingon is no language name and has to be reported in the log, while the other
                // two flags go on working.
                button.lang_array = [Flag("English"), Flag("Spanish"), Flag("Klingon")];
                rt.gameObject.SetActive(true);
            });
            h.Start("Button");
            // Inactive objects are included because in the single-language case the button sits
            // under a parent that is switched off.
            var b = EngineObject.FindObjectOfType<LangButton>(true)!;
            Assert.Equal(hidden, !b.parentSettings!.activeSelf);
            Assert.True(h.Logged("Icon Key should be language name, but is: Klingon"));
            if (hidden) continue;
            Assert.Equal("Spanish", b.GetButtonImage()!.sprite!.name);
            Assert.Equal("Lengua: Española", b.language_text!.text);
            // No frame is run before the checks, so the button has to change its flag and text
            // within the SetLanguage call.
            Languages.SetLanguage(Language.English);
            Assert.Equal("English", b.GetButtonImage()!.sprite!.name);
            Assert.Equal("Language: English", b.language_text.text);
            // Russian is a real language but has no flag in the array: the answer is null and a
            // log line, not an exception.
            Assert.Null(b.GetLangSprite(Language.Russian));
            Assert.True(h.Logged("Language icon not found for name: Russian"));
        }
    }

    /// <summary>
    /// Flags are matched to languages by sprite name, so only the name matters and the small
    /// texture is never looked at.
    /// </summary>
    private static Sprite Flag(string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f));
        s.name = name;
        return s;
    }
}
