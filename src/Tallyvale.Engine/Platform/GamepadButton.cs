namespace Tallyvale.Engine;

/// <summary>Gamepad buttons by their place on a standard pad (A is the bottom face button).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
