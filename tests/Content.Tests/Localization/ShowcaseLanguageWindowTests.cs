using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.MainMenu;
using Kavra;
using Language = Languages.Language;

namespace Content.Tests.Localization;

/// <summary>The UI showcase in Russian in a real window: the Cyrillic labels are drawn with glyphs of their own font.</summary>
public class ShowcaseLanguageWindowTests
{
    [SkippableFact]
    public void The_showcase_in_Russian_draws_its_Cyrillic_labels_without_missing_glyphs()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var temp = new TempFolder("content-tests");
        var dir = temp.Path;
        try
        {
            using var host = new WindowHost(new HostOptions { DataDir = dir, SystemLanguage = SystemLanguage.Russian, Flags = { "ads=nofill" } }) { Hidden = true, Title = "language-test" };
            GameContent.Install(host);
            Assert.True(host.Open(out var error), error);
            host.Start("UiShowcase");
            for (int i = 0; i < 5; i++) host.Step();
            Assert.Equal(Language.Russian, Languages.GetLanguage());

            var panel = GameObject.Find(ShowcaseLanguageRow.PanelName)!;
            var labels = panel.GetComponentsInChildren<TextLabel>();
            Assert.Contains(labels, l => l.text == "Уровень пройден!");
            Assert.Contains(labels, l => l.text == "Язык: Русский");
            // Every character the panel shows is a glyph of its font (plain runs only), uploaded to the window.
            foreach (var label in labels)
                foreach (var run in label.Runs())
                {
                    Assert.False(run.bold || run.italic);
                    foreach (var c in run.text.Where(c => !char.IsWhiteSpace(c)))
                        Assert.True(label.font.CanDraw(c), $"'{c}' in \"{label.text}\" ({label.font.name})");
                }

            string russian = Path.Combine(dir, "russian.png"), english = Path.Combine(dir, "english.png");
            host.RequestScreenshot(russian);
            host.Step();
            Languages.SetLanguage(Language.English);
            host.RequestScreenshot(english);
            host.Step();

            var completed = labels.Single(l => l.GetComponent<LanguageGlyphon>()?.alias == AliasNames.LEVEL_COMPLETED);
            var ru = Pictures.Load(russian, out int w, out int h);
            var en = Pictures.Load(english, out _, out _);
            var (x0, y0, x1, y1) = ScreenBox(completed.rectTransform, h);
            int ink = 0, changed = 0;
            var background = ru[y0 * w + x1 - 1];
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = ru[y * w + x];
                    if (Math.Abs(p.r - background.r) + Math.Abs(p.g - background.g) + Math.Abs(p.b - background.b) > 120) ink++;
                    if (Math.Abs(p.r - en[y * w + x].r) + Math.Abs(p.g - en[y * w + x].g) + Math.Abs(p.b - en[y * w + x].b) > 120) changed++;
                }
            int area = (x1 - x0) * (y1 - y0);
            // The words are drawn (light glyphs on the dark panel), and not as the English ones.
            Assert.InRange(ink, area / 20, area / 2);
            Assert.True(changed > area / 20, $"only {changed} of {area} pixels changed with the language");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A rectangle of an overlay canvas as pixel rows from the top of a picture of height <paramref name="h"/>.</summary>
    private static (int x0, int y0, int x1, int y1) ScreenBox(RectTransform rt, int h)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        return ((int)minX, h - (int)maxY, (int)maxX, h - (int)minY);
    }
}
