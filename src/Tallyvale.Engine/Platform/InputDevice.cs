namespace Tallyvale.Engine;

/// <summary>The kind of device the player last used, for hints that name its controls.</summary>
public enum InputDevice { Touch, KeyboardMouse, Gamepad }
