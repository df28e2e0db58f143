using Tallyvale.Core;

namespace Tallyvale.UI;

/// <summary>The interface as seen from the game it belongs to.</summary>
public static class GameInterface
{
    extension(GameManager game)
    {
        /// <summary>The interface manager the game was set up with; null for a game without screens.</summary>
        public UIManager? Interface => game.GetComponent<UIManager>();
    }
}
