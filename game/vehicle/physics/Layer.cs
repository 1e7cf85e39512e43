namespace Tarvo;

/// <summary>A layer index chosen in the editor.</summary>
[Serializable]
public struct Layer
{
    public int value;
    public Layer(int value) => this.value = value;
    public static implicit operator int(Layer layer) => layer.value;
}

/// <summary>A scene chosen in the editor, carried by name.</summary>
[Serializable]
public struct SceneField
{
    public string SceneName;
    public SceneField(string name) => SceneName = name;
    public static implicit operator string(SceneField field) => field.SceneName ?? "";
}
