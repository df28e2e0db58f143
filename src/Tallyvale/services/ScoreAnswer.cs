namespace Tallyvale.Services;

/// <summary>What an answer to a score submission means for the stored copy of that score.</summary>
public enum ScoreAnswer
{
    /// <summary>The backend took the score: the stored copy goes.</summary>
    Accepted,
    /// <summary>The backend refused it for good: the stored copy goes.</summary>
    Refused,
    /// <summary>No definite answer (no connection, a fault, too many requests): the score is sent again later.</summary>
    Retry,
    /// <summary>The account is not valid (any more): the score waits for the next sign-in.</summary>
    SignIn,
}
