namespace Tallyvale.Core;

/// <summary>Where the app is: the menu, a running game, the continue offer, or the game-over screen.</summary>
public enum GameState
{
    Menu = 0,
    Playing = 1,
    Reviving = 2,
    GameOver = 3,
}
