namespace Tallyvale.Services;

/// <summary>
/// One player on this machine: a name (empty until the player gives one) and an avatar colour, the folder that holds
/// everything of theirs, and the scope that keeps their keyring entries apart.
/// </summary>
public sealed record PlayerProfile(string Id, string Name, int Colour, string Folder)
{
    /// <summary>The id's number: 1 for the first player.</summary>
    public int Number => ProfileBook.NumberOf(Id);

    /// <summary>The first player's stores have no scope, as a single player's had.</summary>
    public string Scope => Number == 1 ? "" : Id;
}
