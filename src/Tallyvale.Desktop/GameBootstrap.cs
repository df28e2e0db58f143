using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>Where Program hands the booted context to the game.</summary>
public static class GameBootstrap
{
    /// <summary>Creates the game's one scene object; the run controller builds everything else itself.</summary>
    public static void CreateGame(EngineContext context)
    {
        // The music is composed while the rest of the game starts.
        var music = context.Get<Tallyvale.Audio.MusicCache>();
        music.ComposeWhenMissing = true;
        music.Start();
        new SceneObject("GameManager").AddComponent<Tallyvale.Core.GameManager>();
    }
}
