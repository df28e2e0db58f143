using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>Where Program hands the booted context to the game.</summary>
public static class GameBootstrap
{
    /// <summary>Creates the game's one scene object. The game's <c>GameManager</c> is created here.</summary>
    public static void CreateGame(EngineContext context)
    {
        // GAME ENTRY: new SceneObject("GameManager").AddComponent<Tallyvale.Core.GameManager>();
    }
}
