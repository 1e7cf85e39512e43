using Engine;
using Engine.UI;

namespace Content;

/// <summary>
/// Every widget of the UI toolkit on one page, with a language panel, and the framework's boxes, dialogs, pause and
/// quality menu on a second page; tabs at the top right switch them (<c>--scene UiShowcase</c>).
/// </summary>
public static class UiShowcase
{
    public static void Build(Engine.Scenes.Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var canvas = UiGallery.Build();
        canvas.gameObject.AddComponent<ShowcaseLanguageRow>();
        var pages = new GameObject("Showcase Pages");
        pages.SetActive(false);
        pages.AddComponent<ShowcaseFrameworkPage>().gallery = canvas.gameObject;
        pages.SetActive(true);
    }
}
