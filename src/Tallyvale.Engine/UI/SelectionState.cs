namespace Tallyvale.Engine.UI;

/// <summary>The state a button or input field shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
