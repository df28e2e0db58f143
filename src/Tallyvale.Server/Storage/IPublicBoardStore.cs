namespace Tallyvale.Server.Storage;

/// <summary>The reads behind the public web pages: only what the world board already shows.</summary>
public interface IPublicBoardStore
{
    /// <summary>The account on the world board under this name key, or null when none has a score.</summary>
    Task<BoardRow?> FindOnBoardAsync(string usernameKey);

    /// <summary>Up to <paramref name="before"/> rows ahead of <paramref name="row"/>, the row, and up to <paramref name="after"/> behind it, in board order.</summary>
    Task<IReadOnlyList<BoardRow>> AroundAsync(BoardRow row, int before, int after);

    /// <summary>How many accounts are on the world board.</summary>
    Task<long> PlayerCountAsync();
}
