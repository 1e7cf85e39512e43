using Engine;
using Engine.UI;

namespace Content;

/// <summary>Every widget of the UI toolkit on one screen, with a language panel (<c>--scene UiShowcase</c>).</summary>
public static class UiShowcase
{
    public static void Build(Engine.Scenes.Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var canvas = UiGallery.Build();
        canvas.gameObject.AddComponent<ShowcaseLanguageRow>();
    }
}
