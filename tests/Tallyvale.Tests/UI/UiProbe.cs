using System.Reflection;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI;

/// <summary>Reads the interface the way the screen tests look at it: its screens by the names the tests use.</summary>
public static class UiProbe
{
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
        _ => Field<UIScreen>(ui, name),
    };

    public static T Field<T>(UIManager ui, string name)
    {
        var f = typeof(UIManager).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(nameof(UIManager), name);
        return (T)f.GetValue(ui)!;
    }
}
