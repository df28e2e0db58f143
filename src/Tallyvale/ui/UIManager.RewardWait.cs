using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.UI;

// The daily and weekly popups before the wallet's state is known (a server wallet that has not answered yet, or whose
// countdown ran out before its next answer): nothing claimed, no countdown, the button waiting.
public sealed partial class UIManager
{
    /// <summary>True when the daily calendar cannot be shown truthfully yet.</summary>
    internal static bool DailyUnknown(IWalletService w) =>
        !w.StateKnown || (!w.DailyAvailable && w.UntilNextDay <= TimeSpan.Zero);

    /// <summary>True when the weekly goal's claim and countdown cannot be shown truthfully yet.</summary>
    internal static bool WeeklyUnknown(IWalletService w) => !w.StateKnown || w.UntilNextWeek <= TimeSpan.Zero;

    private void ShowDailyWaiting()
    {
        int last = dailyTiles.Length - 1;
        for (int i = 0; i < dailyTiles.Length; i++)
        {
            var tile = dailyTiles[i];
            tile.Color = i == last ? TileLastLater : TileLater;
            dailyTileState[i].Value = "";
            var fx = tile.GetComponent<ButtonFx>();
            if (fx is not null) fx.Pulse = 0f;
        }
        WaitingButton(dailyClaim);
        if (dailyInfo is not null) dailyInfo.Value = "";
    }

    private void ShowWeeklyWaiting()
    {
        WaitingButton(weeklyClaim);
        if (weeklyInfo is not null) weeklyInfo.Value = "";
    }

    private static void WaitingButton(Engine.UI.Button? b)
    {
        if (b is null) return;
        b.Interactable = false;
        var label = UIFactory.ButtonLabel(b);
        if (label is not null) label.Value = Loc.T("wallet.waiting");
    }

    /// <summary>An open reward popup follows the wallet: the waiting state turns into the real one when it answers.</summary>
    private void RefreshOpenRewardPopups()
    {
        if (claimBusy) return;
        if (IsVisible(daily)) RefreshDaily();
        if (IsVisible(weekly)) RefreshWeekly();
    }
}
