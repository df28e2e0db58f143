/*
 * Turns a short screen name into the matching screen of the given UIManager through a single
 * switch, so a test table can hold plain strings.
 */
using Tallyvale.UI;

namespace Tallyvale.Tests.UI;

/// <summary>The interface's screens by the short names the screen tests use in their tables.</summary>
public static class UiProbe
{
    /// <summary>
    /// The null-forgiving marks check nothing at run time: an absent panel throws
    /// NullReferenceException here, while a null Screen passes through to the caller. Matching is
    /// case-sensitive, so "Pause" ends in the ArgumentException.
    /// </summary>
    public static UIScreen Screen(UIManager ui, string name) => name switch
    {
        "gameOver" => ui.GameOver!.Screen!,
        "pause" => ui.Pause!.Screen!,
        "continueOffer" => ui.ContinueOffer!.Screen!,
        "fakeAd" => ui.SimulatedAd!.Screen!,
        "menu" => ui.Menu!.Screen!,
        "language" => ui.LanguagePopup!.Screen!,
        "hud" => ui.Hud!.Screen!,
        "login" => ui.Login!.Screen!,
        "shop" => ui.Shop!.Screen!,
        "daily" => ui.Daily!.Screen!,
        "weekly" => ui.Weekly!.Screen!,
        "leaderboard" => ui.Leaderboard!.Screen!,
        "settings" => ui.Settings!.Screen!,
        "controls" => ui.Controls!.Screen!,
        "server" => ui.Server!.Screen!,
        "help" => ui.Help!.Screen!,
        "credits" => ui.CreditsCard!.Screen!,
        "quit" => ui.QuitPrompt!.Screen!,
        _ => throw new ArgumentException("no screen " + name, nameof(name)),
    };
}
