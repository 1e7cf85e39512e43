namespace Kavra.Utility;

/// <summary>The kind of a developer-menu extension, which fixes when it is called and the shape of its operation.</summary>
public enum HiddenMenuExtension
{
    /// <summary>While the information text is built: <c>void (StringBuilder)</c>, appending lines.</summary>
    BuildInfo = 0,
    /// <summary>While the control rows are built: <c>void (RectTransform row)</c>.</summary>
    Utility = 1,
    /// <summary>After the utility rows: <c>void (RectTransform column)</c>.</summary>
    GUILine = 2,
    /// <summary>After the control lines: <c>float (RectTransform content, float height)</c>, giving the new content height.</summary>
    GUIBlock = 3,
    /// <summary>When the menu closes: <c>void ()</c>.</summary>
    OnClosed = 4,
}
