namespace Tallyvale.Core;

/// <summary>What the player can bind a key and a pad button to.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Shield,
    Slow,
    Pause,
    Confirm,
}
