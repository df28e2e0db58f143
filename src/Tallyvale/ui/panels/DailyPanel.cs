/*
 * Builds the daily reward calendar, paints it from the wallet's state and sends the claim. Build
 * makes one tile per entry of the reward table and must run first: Show gives up without a screen
 * and Refresh without tiles. Show repaints through Refresh before the popup appears. A tap on the
 * claim button runs ClaimDaily, which holds the shared Ui.ClaimBusy flag until the wallet answers,
 * then repaints and writes the outcome over the info line.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The seven-day calendar: claimed, today's and later tiles, and the claim button.</summary>
public sealed class DailyPanel : PanelBase
{
    private static readonly Color TileClaimed = new(0.7f, 0.92f, 0.78f, 1f);
    private static readonly Color TileLastLater = new(1f, 0.88f, 0.6f, 1f);
    private static readonly Color TileLater = new(0.93f, 0.94f, 1f, 1f);

    /// <summary>
    /// Indexed by day, parallel to dailyTileState. Build replaces both arrays, and ClaimDaily tells
    /// a rebuild by the changed reference.
    /// </summary>
    private Image[] dailyTiles = [];
    private Text[] dailyTileState = [];
    private Button? dailyClaim;
    private Text? dailyInfo;

    public DailyPanel(UIManager ui) : base(ui) { }

    public IReadOnlyList<Image> Tiles => dailyTiles;
    /// <summary>Per tile: "claimed", "today" or blank.</summary>
    public IReadOnlyList<Text> TileStates => dailyTileState;
    public Button? ClaimButton => dailyClaim;
    public Text? InfoText => dailyInfo;

    private IWalletService? ShopWallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    public void Show()
    {
        if (Screen is null) return;
        Refresh();
        Screen.Show(0.28f);
    }

    public void Build()
    {
        Screen = Popup("Daily", Loc.T("daily.title"), new Vector2(960, 1300), out var c);
        OpaqueCard(c);

        var sub = UIFactory.Label(c, Loc.T("daily.sub"), 34, Palette.UiGray, Top, new Vector2(0, -150), new Vector2(860, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        sub.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var rewards = WalletCatalog.DailyRewards;
        int last = rewards.Length - 1;
        dailyTiles = new Image[rewards.Length];
        dailyTileState = new Text[rewards.Length];
        for (int a = 0; a < rewards.Length; a++)
        {
            var reward = rewards[a];
            bool isLast = a == last;
            // Columns are 210 apart: indices 0 to 3 stand at x = -315, -105, 105 and 315, then 4
            // and 5 start the second row at -315 and -105. The last tile spans the remaining two
            // columns, so it is centred at 210 and 405 wide (195 + 15 + 195). This layout fits a
            // table of seven rewards.
            Vector2 pos = isLast ? new Vector2(210, -640)
                : a < 4 ? new Vector2(-315 + 210 * a, -350)
                : new Vector2(-315 + 210 * (a - 4), -640);
            var tile = UIFactory.Panel(c, Color.White, Top, pos, new Vector2(isLast ? 405 : 195, 270), shadow: false);
            var t = tile.Transform;
            dailyTiles[a] = tile;

            UIFactory.Label(t, Loc.F("daily.day", a + 1), 34, Palette.UiDark, Top, new Vector2(0, -32), new Vector2(190, 50),
                TextAnchor.MiddleCenter, FontStyle.Bold);
            // A coin alone is centred; with a boost beside it, it moves 40 left. The boost icons
            // then start at x = 30, and a second one follows at 90.
            float x0 = reward.Shields == 0 && reward.Slows == 0 ? 0f : -40f;
            float coin = isLast ? 110f : 92f;
            var coinIcon = CoinIcon(t, Center, new Vector2(x0, 8), new Vector2(coin, coin));
            // the generated coin in deeper gold, so it still shows on today's yellow tile
            if (!ReferenceEquals(coinIcon.Sprite, Art.Coin)) coinIcon.Color = Palette.UiOrange;
            float x = x0 + 70f;
            if (reward.Shields > 0)
            {
                TintedBoostIcon(t, PowerUp.Shield, new Vector2(x, 20));
                x += 60f;
            }
            if (reward.Slows > 0) TintedBoostIcon(t, PowerUp.SlowMotion, new Vector2(x, -10));
            UIFactory.Label(t, "+" + reward.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 40,
                Palette.UiOrangeInk, Bottom, new Vector2(0, 72), new Vector2(190, 50), TextAnchor.MiddleCenter, FontStyle.Bold);
            var state = UIFactory.Label(t, "", 28, Color.White, Bottom, new Vector2(0, 26), new Vector2(190, 40),
                TextAnchor.MiddleCenter, FontStyle.Bold);
            UIFactory.AddOutline(state, OutlineDark, 2f);
            dailyTileState[a] = state;
        }

        dailyInfo = UIFactory.Label(c, "", 34, Palette.UiGray, Bottom, new Vector2(0, 250), new Vector2(860, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        dailyClaim = UIFactory.Button(c, Loc.T("daily.claim"), Palette.UiGreen, Color.White, 64, Bottom, new Vector2(0, 120),
            new Vector2(560, 150), ClaimDaily);
        FitLabel(dailyClaim, 36);
    }

    public void Refresh()
    {
        var wallet = ShopWallet;
        // An empty tile array would also make last -1 below, and Math.Clamp throws when its upper
        // bound is under its lower one.
        if (wallet is null || dailyTiles.Length == 0) return;
        if (DailyUnknown(wallet))
        {
            ShowDailyWaiting();
            return;
        }
        bool available = wallet.DailyAvailable;
        int idx = wallet.DailyIndex;
        bool claimedToday = !available;
        int last = dailyTiles.Length - 1;
        for (int i = 0; i < dailyTiles.Length; i++)
        {
            var tile = dailyTiles[i];
            // With index 2 and the reward still open, tiles 0 and 1 are claimed and 2 is today's.
            // Once it is claimed, the same index makes 0 to 2 claimed and no tile is today's.
            bool claimed = i < idx || (claimedToday && i <= idx);
            bool today = available && i == idx;
            tile.Color = claimed ? TileClaimed : today ? Palette.UiYellow : i == last ? TileLastLater : TileLater;
            dailyTileState[i].Value = claimed ? Loc.T("daily.claimed") : today ? Loc.T("daily.today") : "";
            // The pulse component is added when a tile first becomes today's and stays on it
            // afterwards, so a tile whose day has passed needs its pulse set back to zero.
            var fx = tile.GetComponent<ButtonFx>();
            if (today) (fx ?? tile.AddComponent<ButtonFx>()).Pulse = 0.05f;
            else if (fx is not null) fx.Pulse = 0f;
        }
        if (dailyClaim is not null)
        {
            dailyClaim.Interactable = available;
            var label = UIFactory.ButtonLabel(dailyClaim);
            if (label is not null) label.Value = Loc.T(claimedToday ? "daily.claimed" : "daily.claim");
        }
        if (dailyInfo is not null)
            dailyInfo.Value = claimedToday
                ? Loc.F("daily.next", ServiceText.Span(wallet.UntilNextDay))
                : Loc.F("daily.todayReward", WalletCatalog.DailyRewards[Math.Clamp(idx, 0, last)].Describe());
    }

    private void ClaimDaily()
    {
        var wallet = ShopWallet;
        if (wallet is null || Ui.ClaimBusy) return;
        Ui.ClaimBusy = true;
        // Read before the request, because the wallet's index may have moved on by the time the
        // coin burst needs the claimed tile.
        int idx = wallet.DailyIndex;
        if (dailyClaim is not null) dailyClaim.Interactable = false;
        var tiles = dailyTiles;
        wallet.ClaimDaily((reward, error) =>
        {
            // Cleared ahead of the rebuild check, or an answer that arrives after a rebuild would
            // leave claiming blocked.
            Ui.ClaimBusy = false;
            if (tiles != dailyTiles) return; // rebuilt meanwhile: the new screens refresh themselves when opened
            // Sets the claim button from the wallet again, so a failed claim can be retried while
            // the reward is open. It also rewrites the info line, so the error or reward text has
            // to be written after it.
            Refresh();
            Ui.Menu?.RefreshRewardBadges();
            if (error is not null)
            {
                if (dailyInfo is not null) dailyInfo.Value = ServiceText.Error(error);
                return;
            }
            if (idx >= 0 && idx < tiles.Length) Ui.Menu?.CoinBurst(tiles[idx].RectTransform, 12);
            PlaySound(Sound.Victory, 0.8f);
            Ui.Flash(new Color(1f, 0.9f, 0.4f, 0.3f), 0.4f);
            if (dailyInfo is not null) dailyInfo.Value = Loc.F("reward.won", reward.Describe());
        });
    }

    /// <summary>
    /// Takes off whatever an earlier Refresh left, so no tile still reads as claimed or today's
    /// while the state is unknown.
    /// </summary>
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
}
