namespace Tallyvale.Core;

/// <summary>The run's state as its parts read it.</summary>
internal interface IRunStatus
{
    GameState State { get; }
    bool Paused { get; }
    string RunId { get; }
    GameConfig Config { get; }
}
