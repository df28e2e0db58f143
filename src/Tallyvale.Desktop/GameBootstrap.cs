using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>Where Program hands the booted context to the game.</summary>
public static class GameBootstrap
{
    /// <summary>Builds the configuration's reader once, off the main thread, while the window opens.</summary>
    public static void Warmup() => Tallyvale.Engine.Net.Json.TryRead<Tallyvale.Core.GameConfig>("{}", out _, out _);

    /// <summary>Sets the game up: the run controller builds the world and the services, the interface joins it.</summary>
    public static void CreateGame(EngineContext context) => CreateGame(context, greetNewPlayer: false);

    /// <summary>As <see cref="CreateGame(EngineContext)"/>; a new player's first start opens with the help when asked.</summary>
    public static void CreateGame(EngineContext context, bool greetNewPlayer)
    {
        Tallyvale.Core.GameServices.Current.GreetNewPlayer = greetNewPlayer;
        // The music is composed while the rest of the game starts.
        var music = context.Get<Tallyvale.Audio.MusicCache>();
        music.ComposeWhenMissing = true;
        music.Start();
        Tallyvale.App.GameSetup.Create();
    }
}
