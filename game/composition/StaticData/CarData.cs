using System.Text.Json.Serialization;
using Engine;

namespace Infrastructure.StaticData;

/// <summary>
/// One car of the catalogue. The paint material, the car template and the two garage pictures are resource paths
/// in the data file (keys "Material", "Prefab", "UiImage", "UiBack"), loaded when asked for.
/// </summary>
[Serializable]
public sealed class CarData
{
    /// <summary>The garage marks the car as new.</summary>
    public bool isNewCar;
    /// <summary>The garage lists the car only when this is set and a template is given.</summary>
    public bool ShowInShop = true;
    public CarProductData CarProductData = new();
    public CarType CarType;
    [JsonPropertyName("Material")] public string MaterialPath = "";
    [JsonPropertyName("Prefab")] public string PrefabPath = "";
    [JsonPropertyName("UiImage")] public string UiImagePath = "";
    [JsonPropertyName("UiBack")] public string UiBackPath = "";

    /// <summary>The car's paint material, or null when the path names none.</summary>
    [JsonIgnore] public Material? Material => string.IsNullOrEmpty(MaterialPath) ? null : Resources.Load<Material>(MaterialPath);

    /// <summary>Whether the path names a car template, told without building it.</summary>
    [JsonIgnore] public bool HasPrefab => !string.IsNullOrEmpty(PrefabPath) && Resources.HasTemplate(PrefabPath);

    /// <summary>The car's template, or null when the path names none.</summary>
    [JsonIgnore] public GameObject? Prefab => string.IsNullOrEmpty(PrefabPath) ? null : Resources.Load<GameObject>(PrefabPath);
}
