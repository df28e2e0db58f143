namespace Tallyvale.Engine;

/// <summary>Gamepad sticks, -1..1; up is positive on the vertical axes.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY }
