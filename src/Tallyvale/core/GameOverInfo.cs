namespace Tallyvale.Core;

/// <summary>What the game-over screen shows about a finished run.</summary>
public readonly record struct GameOverInfo(int Score, int Best, int Distance, int Correct, int MaxStreak, int Coins, bool NewBest);
