using Tallyvale.Core;
using Tallyvale.Engine.Storage;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The players of one machine in English, Turkish and Spanish: the first start's question, the menu with the
/// players' button, the players' card, a new player's card, the two questions before a deletion, and the menu of
/// the other player after a switch.
/// </summary>
public sealed class PlayersTour : ITour
{
    public string Name => "players";
    public bool PerLanguage => true;
    public bool KeepsPlayers => true;
    public IBackendService? Backend { get; } = new OfflineBackendService();

    public void Prepare(string dataFolder)
    {
        var book = ProfileBook.Open(dataFolder);
        book.Create("Bea", 4);
        book.Create("Cem", 2);
        var s = new SettingsStore(Path.Combine(dataFolder, "settings.json"), new Tallyvale.Engine.PlatformLog(null, false));
        s.SetInt(PlayerSettings.HelpSeenKey, 1);
        s.SetInt(LocalWalletService.CoinKey, 1250);
        s.SetInt(GameManager.BestKey, 3400);
        s.Save();
    }

    public void Script(TourScript s)
    {
        foreach (var (language, tag) in s.Languages)
        {
            s.Add(g => { Loc.Set(language); var ui = g.Interface!; ui.ShowMenu(); ui.Players!.Editor!.ShowFirst(); }, "players_first_" + tag, 40);
        }
        s.Add(g =>
        {
            var book = Profiles.Open()!;
            book.Rename("p1", "Ada", 1);
            var ui = g.Interface!;
            ui.ShowMenu();
            ui.Menu!.RefreshPlayer();
        }, null, 10);
        foreach (var (language, tag) in s.Languages)
        {
            s.Add(g => { Loc.Set(language); g.Interface!.ShowMenu(); }, "players_menu_" + tag, 40);
            s.Add(g => g.Interface!.ShowProfiles(), "players_list_" + tag, 30);
            s.Add(g => g.Interface!.Players!.SelectRow(1), "players_selected_" + tag, 10);
            s.Add(g => g.Interface!.Players!.DeleteButton!.OnClick.Invoke(), "players_delete1_" + tag, 30);
            s.Add(g => g.Interface!.Players!.Deleter!.YesButton!.OnClick.Invoke(), "players_delete2_" + tag, 20);
            s.Add(g => g.Interface!.Players!.Deleter!.NoButton!.OnClick.Invoke(), null, 20);
            s.Add(g => g.Interface!.Players!.NewButton!.OnClick.Invoke(), "players_new_" + tag, 30);
            s.Add(g => g.Interface!.ShowMenu(), null, 15);
        }
        // a switch: the game goes on as Bea, with nothing of Ada's
        s.Add(g =>
        {
            var ui = g.Interface!;
            ui.ShowProfiles();
            ui.Players!.SelectRow(1);
            ui.Players.SwitchToSelected();
        }, null, 30);
        s.Add(_ => { }, "players_switched", 40);
    }
}
