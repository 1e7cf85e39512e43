/*
 * Checks the overlay that darkens the screen, both as an alpha fade and as a wipe that fills an
 * image. Fades run over host frames of about a sixtieth of a second, so 0.5 seconds take about 30
 * frames and the tests look just before and just after that point. A fade reports in two ways: its
 * own callback when it ends, and the registered receivers when the screen starts to darken or is
 * fully visible again. The last tests cover a missing or simpler template and a receiver that
 * throws.
 */
using Engine;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Scenes;

public class ServiceFadeTests
{
    private sealed class Receiver : IFadeCallbackReceiver
    {
        public readonly List<string> events = new();
        public void OnScreenBeganToGetDark() => events.Add("dark");
        public void OnScreenBecameFullyVisible() => events.Add("visible");
    }

    /// <summary>
    /// A time scale of 0 must not stop the fade. The dark event is raised inside the FadeScreen
    /// call and the visible event only after the fade back is done.
    /// </summary>
    [Fact]
    public void Fade_to_dark_and_back_in_real_time_also_at_time_scale_0()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var r = new Receiver();
        ServiceFade.AddReceiver(r);
        // Registering the same receiver again has no effect: the list below holds a single dark
        // event.
        ServiceFade.AddReceiver(r);
        Time.timeScale = 0f;
        int done = 0;
        Assert.NotNull(ServiceFade.FadeScreen(1f, 0.5f, () => done++));
        Assert.Equal(["dark"], r.events);
        Assert.True(ServiceFade.IsOverlayActive);
        h.Frames(29);
        Assert.Equal(0, done);
        Assert.InRange(ServiceFade.CurrentAlpha, 0.9f, 0.99f);
        // Together with the 29 frames before, this makes 31, just past the 30 the fade needs.
        h.Frames(2);
        Assert.Equal(1, done);
        Assert.Equal(1f, ServiceFade.CurrentAlpha);

        ServiceFade.FadeScreen(0f, 0.5f, () => done++);
        h.Frames(31);
        Assert.Equal(2, done);
        Assert.False(ServiceFade.IsOverlayActive);
        Assert.Equal(["dark", "visible"], r.events);
    }

    /// <summary>
    /// With nothing to animate no running fade is returned, and the callback has already run when
    /// the call comes back, so callers must be ready for it that early.
    /// </summary>
    [Fact]
    public void A_fade_to_the_current_alpha_calls_back_before_it_returns()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int done = 0;
        ServiceFade.SetAlpha(0f);
        Assert.Null(ServiceFade.FadeScreen(0f, 0.5f, () => done++));
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The interrupted fade's callback runs at once, so code waiting on it is not left hanging. The
    /// new fade sets out from the alpha reached so far, as the drop below mid after one frame
    /// shows.
    /// </summary>
    [Fact]
    public void A_newer_fade_interrupts_the_running_one_and_calls_its_callback()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int first = 0, second = 0;
        ServiceFade.FadeScreen(1f, 1f, () => first++);
        h.Frames(30);
        float mid = ServiceFade.CurrentAlpha;
        ServiceFade.FadeScreen(0f, 1f, () => second++);
        Assert.Equal(1, first);
        Assert.True(h.Logged("ServieFade ► The current dimming operation is interrupted to start a new one."));
        h.Step();
        Assert.True(ServiceFade.CurrentAlpha < mid);
        h.Frames(60);
        Assert.Equal(1, second);
    }

    /// <summary>
    /// A duration of 0 sets the alpha and calls back within the call. Stopping at 0.5 raises
    /// neither event.
    /// </summary>
    [Fact]
    public void An_instant_half_fade_notifies_nobody_and_does_not_activate_the_overlay()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var r = new Receiver();
        ServiceFade.AddReceiver(r);
        int done = 0;
        ServiceFade.FadeScreen(0.5f, 0f, () => done++);
        Assert.Equal(0.5f, ServiceFade.CurrentAlpha);
        Assert.Empty(r.events);
        Assert.Equal(1, done);
        Assert.False(ServiceFade.IsOverlayActive);
    }

    /// <summary>
    /// Of the 1 second, the first half fills the image and the second holds it with the loading
    /// display on. That is why the image is full after 31 frames while the callback only comes by
    /// frame 62. The wipe back has no hold and ends after about 32.
    /// </summary>
    [Fact]
    public void The_wipe_fills_in_half_the_time_shows_the_loading_ui_and_holds()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int done = 0;
        ServiceFade.FadeScreenFillAmount(1f, 1f, () => done++, true);
        var overlay = ServiceContainer.canvas.GetChild(0);
        var fill = overlay.GetChild(0).GetComponent<Image>()!;
        h.Frames(31);
        Assert.Equal(1f, fill.fillAmount);
        Assert.True(overlay.GetChild(1).gameObject.activeSelf);
        Assert.Equal(0, done);
        h.Frames(31);
        Assert.Equal(1, done);

        ServiceFade.FadeScreenFillAmount(0f, 1f, () => done++, false);
        h.Frames(32);
        Assert.Equal(0f, fill.fillAmount);
        Assert.Equal(2, done);
        Assert.False(overlay.gameObject.activeSelf);
    }

    /// <summary>
    /// The second fade goes to the alpha already reached, yet it must still update the colour. A
    /// fully transparent colour counts as none given and brings back the template's own.
    /// </summary>
    [Fact]
    public void A_colour_tints_the_overlay_and_an_empty_colour_keeps_its_own()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        ServiceFade.FadeScreen(1f, 0f, null, Color.red);
        var bg = ServiceContainer.canvas.GetChild(0).GetComponent<Image>()!;
        Assert.Equal(Color.red, bg.color);
        ServiceFade.FadeScreen(1f, 0f, null, new Color(0, 0, 0, 0));
        Assert.Equal(Content.Framework.FadeScreenTemplate.OverlayColor, bg.color);
    }

    /// <summary>
    /// With no overlay to animate, the duration is ignored. Receivers and callbacks still run, so
    /// code waiting for a fade carries on.
    /// </summary>
    [Fact]
    public void Without_the_template_fades_notify_and_call_back_at_once()
    {
        using var h = HostFixture.Framework(withFade: false).WithStandardScenes();
        h.Start("MainMenu");
        var r = new Receiver();
        ServiceFade.AddReceiver(r);
        int done = 0;
        Assert.Null(ServiceFade.FadeScreen(1f, 0.5f, () => done++));
        Assert.Null(ServiceFade.FadeScreenFillAmount(0f, 0.5f, () => done++, true));
        Assert.Equal(2, done);
        Assert.Equal(["dark", "visible"], r.events);
    }

    /// <summary>
    /// The template has a plain image on its root and no fill child. The wipe then logs a warning
    /// and fades alpha instead, still reaching 1 and calling back.
    /// </summary>
    [Fact]
    public void A_template_without_a_filled_image_wipes_with_the_alpha_fade()
    {
        using var h = HostFixture.Framework(withFade: false).WithStandardScenes();
        // Registered before Start, so the template is already available when the framework comes
        // up.
        h.Host.Resources.RegisterTemplate(ServiceFade.TemplatePath, () =>
        {
            var root = new GameObject("Plain", typeof(RectTransform));
            root.AddComponent<CanvasGroup>().alpha = 0f;
            root.AddComponent<Image>();
            root.AddComponent<Kavra.Linker.ServiceFadeScreen>();
            return root;
        });
        h.Start("MainMenu");
        int done = 0;
        ServiceFade.FadeScreenFillAmount(1f, 0.5f, () => done++, true);
        h.Frames(31);
        Assert.Equal(1, done);
        Assert.Equal(1f, ServiceFade.CurrentAlpha);
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("no filled image"));
    }

    /// <summary>
    /// The throwing receiver is registered first, so the second one hearing the event proves that
    /// the round continues after the logged exception.
    /// </summary>
    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_hear()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var r = new Receiver();
        ServiceFade.AddReceiver(new ThrowingReceiver());
        ServiceFade.AddReceiver(r);
        ServiceFade.CallEventBeganToGetDark();
        Assert.Equal(["dark"], r.events);
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("ServiceFade"));
    }

    private sealed class ThrowingReceiver : IFadeCallbackReceiver
    {
        public void OnScreenBeganToGetDark() => throw new InvalidOperationException("x");
        public void OnScreenBecameFullyVisible() { }
    }
}
