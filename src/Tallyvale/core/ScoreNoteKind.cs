namespace Tallyvale.Core;

/// <summary>The states of a finished run's score with the backend.</summary>
public enum ScoreNoteKind
{
    /// <summary>The game plays without a server.</summary>
    Offline,
    Sending,
    /// <summary>Saved, at <see cref="ScoreNote.Rank"/> when it is above zero.</summary>
    Saved,
    /// <summary>Kept on the device until the player signs in.</summary>
    SignInToRank,
    /// <summary>The run began while the server was unreachable: its best stays on the device, off the board.</summary>
    DeviceOnly,
    /// <summary>The backend refused or could not be reached (<see cref="ScoreNote.Error"/>).</summary>
    Failed,
}
