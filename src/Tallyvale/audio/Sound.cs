namespace Tallyvale.Audio;

/// <summary>The game's sound effects; the values index the sound player's clip table.</summary>
public enum Sound
{
    Correct = 0,
    Wrong = 1,
    Pop = 2,
    Hit = 3,
    LevelUp = 4,
    GameOver = 5,
    Click = 6,
    Victory = 7,
    Coin = 8,
    Boost = 9,
}
