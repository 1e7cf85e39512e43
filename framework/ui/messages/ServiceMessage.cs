using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Kavra;

/// <summary>
/// A one-line notice (a toast) on the persistent overlay canvas that any code can raise, optionally hidden after a
/// delay of real time (so a timed notice also closes while the game is paused). The notice is made once from the
/// template "ServiceMessage" and then only switched on and off; when the template is missing a placeholder stands
/// in and every call on it does nothing. Main thread only.
/// </summary>
public abstract class ServiceMessage : AgentObject<ServiceMessage>
{
    public const string TemplatePath = "ServiceMessage";

    /// <summary>Not read: the template is always <see cref="TemplatePath"/>.</summary>
    public string template_path = TemplatePath;
    public TextLabel? message;
    public bool is_empty_template;
    private Coroutine? pendingHide;

    /// <summary>The notice now shown or last shown (null before the first <see cref="Show"/>).</summary>
    public static ServiceMessage? Current => agent;

    /// <summary>Whether a real notice is on screen.</summary>
    public static bool IsShown => agent is { is_empty_template: false } m && m && m.gameObject.activeInHierarchy;

    /// <summary>
    /// Shows <paramref name="text"/>; a <paramref name="duration"/> above 0 hides it after that many seconds of real
    /// time, 0 keeps it until <see cref="Hide"/>. A pending timed hide is cancelled.
    /// </summary>
    public static ServiceMessage Show(string text, float duration)
    {
        if (!CheckUIAgent(TemplatePath, false))
        {
            var placeholder = ServiceContainer.AddComponent<Linker.ServiceMessage>();
            placeholder.is_empty_template = true;
            return placeholder;
        }
        var m = agent!;
        if (m.is_empty_template) return m;
        m.gameObject.SetActive(true);
        m.SetMessage(text);
        m.CancelHide();
        if (duration > 0f) m.pendingHide = DelayedCallHandler.DelayedCall(m.HideMessage, duration, undestroyable: true);
        return m;
    }

    /// <summary>Hides the notice after <paramref name="delay"/> seconds of real time, or at once when it is not above 0.</summary>
    public static void Hide(float delay)
    {
        if (agent is not { is_empty_template: false } m || !m) return;
        m.CancelHide();
        if (delay > 0f) m.pendingHide = DelayedCallHandler.DelayedCall(m.HideMessage, delay, undestroyable: true);
        else m.HideMessage();
    }

    /// <summary>
    /// Pins the notice to one of the nine text anchors (0 upper left … 8 lower right, in reading order): its pivot
    /// and both anchors go to that point of the canvas.
    /// </summary>
    public ServiceMessage SetPosition(TextAnchor anchor)
    {
        if (is_empty_template || transform is not RectTransform rect) return this;
        int a = (int)anchor;
        var p = new Vector2(a % 3 * 0.5f, 1f - a / 3 * 0.5f);
        rect.pivot = p;
        rect.anchorMin = p;
        rect.anchorMax = p;
        return this;
    }

    public ServiceMessage SetAlligment(TextAnchor anchor)
    {
        if (!is_empty_template && message is not null) message.alignment = anchor;
        return this;
    }

    public ServiceMessage SetMessage(string text)
    {
        if (!is_empty_template && message is not null) message.text = text;
        return this;
    }

    /// <summary>Switches the notice off; it stays for the next <see cref="Show"/>.</summary>
    public void HideMessage()
    {
        CancelHide();
        if (!is_empty_template && this) gameObject.SetActive(false);
    }

    private void CancelHide()
    {
        DelayedCallHandler.StopDelayedCall(pendingHide);
        pendingHide = null;
    }
}
