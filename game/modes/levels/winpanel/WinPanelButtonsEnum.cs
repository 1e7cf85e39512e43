namespace Game.Ui.WinPanel;

/// <summary>The buttons of the win panel; <see cref="None"/> fills a slot with nothing.</summary>
public enum WinPanelButtonsEnum { None = 0, Menu = 1, Next = 2, Restart = 3, Reward = 4, Continue = 5 }
