using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>Where Program hands the booted context to the game.</summary>
public static class GameBootstrap
{
    /// <summary>Creates the game's one scene object; the run controller builds everything else itself.</summary>
    public static void CreateGame(EngineContext context)
    {
        new SceneObject("GameManager").AddComponent<Tallyvale.Core.GameManager>();
    }
}
