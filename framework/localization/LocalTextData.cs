using System.Xml.Serialization;

namespace Kavra.Localization;

/// <summary>One entry of a text table: a key and its text.</summary>
[Serializable]
public class LocalTextData
{
    [XmlAttribute("key")] public string key = "";
    [XmlAttribute("text")] public string text = "";

    public LocalTextData() { }

    public LocalTextData(string key, string text)
    {
        this.key = key;
        this.text = text;
    }
}
