using System.Collections;
using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.Core;

/// <summary>
/// The run as its end sees it: the state machine it moves, the services a finished run's score and report go to,
/// the best score, and the run's totals.
/// </summary>
internal interface IRunFlow : IRunStatus
{
    IBackendService Backend { get; }
    IWalletService Wallet { get; }
    IAdService Ads { get; }
    Crowd PlayerCrowd { get; }
    RunLearning Learning { get; }

    /// <summary>The server saw this run start (it holds a ticket for it); only such a run's score goes to the board.</summary>
    bool RunTicketed { get; }

    int Best { get; }
    void AdoptBest(int score, bool save = true);

    void EnterState(GameState state);
    void SetPaused(bool paused);

    /// <summary>After a continue: the road ahead cleared and the crowd standing again.</summary>
    void ClearRoadForContinue();

    /// <summary>Runs a routine on the run's own component, stopped with the run's other routines.</summary>
    Routine StartRoutine(IEnumerator body);

    int Score { get; }
    float Distance { get; }
    float RunTime { get; }
    int CorrectCount { get; }
    int MaxStreak { get; }
    int RunCoins { get; }
    int BattlesWon { get; }
}
