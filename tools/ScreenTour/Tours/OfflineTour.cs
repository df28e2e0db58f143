using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// A fresh profile on the shipped configuration (offline, device wallet) in each language: the daily calendar,
/// the weekly chest, the shop and both boards.
/// </summary>
public sealed class OfflineTour : ITour
{
    public string Name => "offline";

    public bool PerLanguage => true;

    public void Script(TourScript s)
    {
        foreach (var (language, tag) in s.Languages) Pass(s, language, tag);
    }

    private static void Pass(TourScript s, Language language, string tag)
    {
        s.Add(g => { Loc.Set(language); g.Interface!.ShowMenu(); }, "menu_offline_" + tag, 40);
        s.Add(g => g.Interface!.ShowDaily(), "daily_offline_" + tag, 40);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowWeekly(); }, "weekly_offline_" + tag, 40);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowShop(); }, "shop_offline_" + tag, 40);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowLeaderboard(); }, "board_offline_" + tag, 50);
        s.Add(g => g.Interface!.ShowFriends(), "friends_offline_" + tag, 40);
    }
}
