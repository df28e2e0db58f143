using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.Core;

/// <summary>
/// What a host hands the game of its context before creating it; what it leaves empty the game makes from its
/// configuration. A host that plays against its own account service (a tool's sample server, say) sets it here.
/// </summary>
public sealed class GameServices
{
    /// <summary>The services of the current context.</summary>
    public static GameServices Current => EngineContext.Current.Get<GameServices>();

    /// <summary>The account service the game uses instead of the configured one; the wallet follows it.</summary>
    public IBackendService? Backend { get; set; }

    /// <summary>The seed of the question generator, so a run can be replayed; unseeded when null.</summary>
    public int? QuestionSeed { get; set; }

    /// <summary>Show how to play once on a player's first start (the real game; tools and tests start as a returning player).</summary>
    public bool GreetNewPlayer { get; set; }
}
