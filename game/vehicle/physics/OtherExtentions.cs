using Engine;

namespace Tarvo;

public static class OtherExtentions
{
    public static void SetActive(this Component component, bool on) => component.gameObject.SetActive(on);

    /// <summary>Sets the layer of the object and all its descendants, depth first.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer)
    {
        obj.layer = layer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetLayerRecursively(layer);
    }
}
