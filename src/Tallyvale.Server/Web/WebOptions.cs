using Tallyvale.Server.Security;

namespace Tallyvale.Server.Web;

/// <summary>The public pages' settings, bound from "Tallyvale:Web".</summary>
public sealed class WebOptions
{
    public const string Section = "Tallyvale:Web";

    /// <summary>How long a shared proxy may keep the world board page and the player pages.</summary>
    public int PageCacheSeconds { get; set; } = 5;

    /// <summary>How often the player count is read again.</summary>
    public int PlayerCountSeconds { get; set; } = 5;

    /// <summary>Player and invite pages per address, which read the database (the board page does not); 0 turns it off.</summary>
    public RateRule LookupsPerAddress { get; set; } = new(120, 60);

    /// <summary>Rows shown above and below the player on a player page.</summary>
    public int RowsAround { get; set; } = 3;

    /// <summary>
    /// The game's resources folder, relative to the content root; its fonts are served when it holds them. The default
    /// is the repository's folder when the server runs from the source tree; empty serves no fonts.
    /// </summary>
    public string GameResources { get; set; } = "../../resources";
}
