namespace Engine.UI;

/// <summary>The role of a button, which picks its colour from the <see cref="UiTheme"/>.</summary>
public enum UiTone { Primary, Secondary, Neutral, Success, Danger }
