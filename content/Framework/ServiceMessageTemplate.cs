using Engine;
using Engine.UI;
using Kavra;

namespace Content.Framework;

/// <summary>
/// The template "ServiceMessage": a dark rounded strip with one or two lines of text, at the bottom centre of the
/// screen. It never takes a tap. The strip is inset in its rectangle, so it keeps a margin at any screen anchor.
/// </summary>
public static class ServiceMessageTemplate
{
    public static GameObject Build()
    {
        var ui = FrameworkLook.Builder();
        var root = new GameObject(ServiceMessage.TemplatePath, typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(760, 110);
        var strip = ui.Panel(rt, "Strip", new Color(0.05f, 0.06f, 0.09f, 0.9f)).Fill(20, 20, 20, 20);
        strip.raycastTarget = false;
        var text = ui.Label(strip.transform, "", 22, TextAnchor.MiddleCenter).Fill(18, 4, 18, 4);
        text.name = "Message";
        root.AddComponent<Kavra.Linker.ServiceMessage>().message = text;
        return root;
    }
}
