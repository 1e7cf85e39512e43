namespace Engine;

/// <summary>A text file shipped with the game (JSON, XML, CSV, plain text).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text) : this(text, System.Text.Encoding.UTF8.GetBytes(text)) { }

    public TextAsset(string text, byte[] bytes)
    {
        this.text = text;
        this.bytes = bytes;
    }

    public string text { get; }
    public byte[] bytes { get; }
}
