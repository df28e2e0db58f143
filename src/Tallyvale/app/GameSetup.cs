using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.App;

/// <summary>
/// Sets the game up in the current context: the run controller on one scene object, which builds the world and the
/// services, then the interface beside it, connected as the screens the run talks to.
/// </summary>
public static class GameSetup
{
    public static GameManager Create(string name = "GameManager")
    {
        var game = new SceneObject(name).AddComponent<GameManager>();
        // a second game in a context removes itself at creation and gets no screens
        if (GameManager.Instance != game) return game;
        var ui = game.AddComponent<UIManager>();
        ui.Build(game);
        game.Screens = ui;
        return game;
    }
}
