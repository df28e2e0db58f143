/*
 * Builds the three popups, keeps the elements that change in fields, and rewrites those from the
 * wallet when a popup is shown, a claim is answered or the shop rows are refreshed. Buying and
 * claiming raise a busy flag, hand the wallet a callback and finish inside it, so one path serves
 * both an immediate and a late answer. Each callback lowers its flag first and then checks that
 * the elements it started from are still current, because the screens can be rebuilt while it
 * waits. The build methods have to run first: until then the show and refresh methods find nulls
 * or empty arrays and leave early.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.UI;

// The shop, the seven-day calendar and the weekly chest: three popups over the wallet. They behave the same with
// the local wallet (answers inside the call) and the server wallet (answers after its queue, seconds later).
public sealed partial class UIManager
{
    private static readonly Color ShopCoinPanel = new(0.14f, 0.15f, 0.32f, 1f);
    private static readonly Color ShopUnaffordable = new(0.72f, 0.74f, 0.82f, 1f);
    private static readonly Color ShopRowColor = new(0.93f, 0.94f, 1f, 1f);
    private static readonly Color TileClaimed = new(0.7f, 0.92f, 0.78f, 1f);
    /// <summary>
    /// The last day has its own waiting colour, so it stands out from the other tiles before its
    /// turn comes.
    /// </summary>
    private static readonly Color TileLastLater = new(1f, 0.88f, 0.6f, 1f);
    private static readonly Color TileLater = new(0.93f, 0.94f, 1f, 1f);
    private static readonly Color WeeklyBar = new(0.88f, 0.89f, 0.96f, 1f);
    private static readonly Color WeeklyGlow = new(1f, 0.85f, 0.3f, 0.7f);

    private Text? shopCoins, shopStatus;
    /// <summary>
    /// The arrays start empty rather than null, so a refresh before the build loops over nothing.
    /// shopOwned and shopBuy share the catalog's index, dailyTiles and dailyTileState the reward's.
    /// </summary>
    private Text[] shopOwned = [];
    private Button[] shopBuy = [];
    private Image[] dailyTiles = [];
    private Text[] dailyTileState = [];
    private Button? dailyClaim;
    private Text? dailyInfo;
    private Image? weeklyFill;
    private Text? weeklyProgress, weeklyInfo;
    private Button? weeklyClaim;
    /// <summary>
    /// shopBusy admits one purchase at a time. claimBusy is shared by the daily and weekly claims,
    /// and also holds back RefreshOpenRewardPopups, which could otherwise enable a claim button
    /// again while its answer is pending.
    /// </summary>
    private bool shopBusy, claimBusy;

    partial void BuildShopScreens()
    {
        BuildShop();
        BuildDaily();
        BuildWeekly();
    }

    partial void RefreshShopCoins(int coins)
    {
        if (shopCoins is not null) shopCoins.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Only the colour tells whether an item is affordable. The button stays clickable, so that a
    /// tap can reach Buy and be told how many coins are missing.
    /// </summary>
    partial void RefreshShopRows()
    {
        var wallet = ShopWallet;
        if (wallet is null) return;
        var catalog = WalletCatalog.Catalog;
        int coins = wallet.Coins;
        for (int i = 0; i < shopBuy.Length && i < catalog.Length; i++)
        {
            // Buttons of a canvas that has been destroyed may still be in the array, and must not
            // be written to.
            if (!shopBuy[i].IsAlive) continue;
            shopOwned[i].Value = Loc.F("shop.owned", wallet.Owned(catalog[i].Item));
            UIFactory.SetButtonColor(shopBuy[i], coins >= catalog[i].Price ? Palette.UiGreen : ShopUnaffordable);
        }
        RefreshOpenRewardPopups();
    }

    /// <summary>
    /// Looked up again on each use instead of being stored. It is null without a living manager,
    /// and callers then return without touching the screen.
    /// </summary>
    private IWalletService? ShopWallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    public void ShowShop()
    {
        if (shop is null) return;
        // The status line outlives the popup's closing, so the message of an earlier purchase is
        // cleared before the shop is seen again.
        if (shopStatus is not null) shopStatus.Value = "";
        RefreshWallet();
        shop.Show(0.28f);
    }

    public void ShowDaily()
    {
        if (daily is null) return;
        // Refreshed before it is shown, since RefreshOpenRewardPopups passes over hidden popups
        // and this one may hold old values. ShowWeekly keeps the same order.
        RefreshDaily();
        daily.Show(0.28f);
    }

    public void ShowWeekly()
    {
        if (weekly is null) return;
        RefreshWeekly();
        weekly.Show(0.28f);
    }

    // ---- shop

    private void BuildShop()
    {
        shop = Popup("Shop", Loc.T("shop.title"), new Vector2(960, 1560), out var c);
        OpaqueCard(c);

        var coinPanel = UIFactory.Panel(c, ShopCoinPanel, Top, new Vector2(0, -150), new Vector2(360, 90), shadow: false);
        CoinIcon(coinPanel.Transform, new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(80, 80));
        shopCoins = UIFactory.Label(coinPanel.Transform, "0", 50, Palette.UiYellow, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIFactory.Stretch(shopCoins.RectTransform);
        // Leaves the left 80 units to the coin icon, so the number is centred in the rest of the
        // panel.
        shopCoins.RectTransform.OffsetMin = new Vector2(80, 0);

        var catalog = WalletCatalog.Catalog;
        // Both arrays are replaced on each build and sized to the catalog; Buy and RefreshShopRows
        // rely on a row's index being its catalog index.
        shopOwned = new Text[catalog.Length];
        shopBuy = new Button[catalog.Length];
        var left = new Vector2(0f, 0.5f);
        for (int i = 0; i < catalog.Length; i++)
        {
            var item = catalog[i];
            bool shield = item.Item == PowerUp.Shield;
            // Rows are 220 high and 245 apart, which leaves a gap of 25: the first sits at -330,
            // the second at -575.
            var row = UIFactory.Panel(c, ShopRowColor, Top, new Vector2(0, -330 - 245 * i), new Vector2(880, 220), shadow: false);
            var r = row.Transform;

            var iconBg = UIFactory.Image(r, shield ? ShieldColor : SlowColor, SpriteFactory.Circle, "IconBg");
            iconBg.Type = ImageType.Simple;
            UIFactory.Place(iconBg.RectTransform, left, new Vector2(110, 0), new Vector2(170, 170));
            UIFactory.Icon(r, BoostSprite(item.Item), left, new Vector2(110, 2), new Vector2(140, 140));
            // A single item carries no count; an amount of 3 shows as "x3".
            if (item.Amount > 1)
            {
                var amount = UIFactory.Label(r, "x" + item.Amount, 46, Palette.UiYellow, left, new Vector2(165, -60),
                    new Vector2(120, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
                UIFactory.AddOutline(amount, OutlineDark, 4f);
            }
            FitOneLine(UIFactory.Label(r, item.Title, 46, Palette.UiDark, left, new Vector2(380, 55), new Vector2(340, 60),
                TextAnchor.MiddleLeft, FontStyle.Bold), 32);
            var desc = UIFactory.Label(r, item.Description, 28, Palette.UiGray, left, new Vector2(380, -8), new Vector2(340, 80),
                TextAnchor.MiddleLeft, FontStyle.Normal);
            desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
            shopOwned[i] = UIFactory.Label(r, "", 30, Palette.UiBlueInk, left, new Vector2(380, -72), new Vector2(340, 40),
                TextAnchor.MiddleLeft, FontStyle.Bold);
            // The click handler needs its own copy. A for loop has one variable for all its
            // rounds, so capturing i would make each button pass the final value, catalog.Length,
            // which Buy rejects.
            int index = i;
            shopBuy[i] = UIFactory.Button(r, item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Palette.UiGreen, Color.White, 50, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(260, 130),
                () => Buy(index), CoinSprite);
            TintCoinIcon(shopBuy[i]);
        }

        shopStatus = UIFactory.Label(c, "", 36, Palette.UiRed, Bottom, new Vector2(0, 175), new Vector2(860, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        var tip = UIFactory.Label(c, Loc.F("shop.tip", WalletCatalog.MaxBoostPerRun), 30, Palette.UiGray, Bottom,
            new Vector2(0, 90), new Vector2(860, 100), TextAnchor.MiddleCenter, FontStyle.Normal);
        tip.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// Checks the price here before asking the wallet, then leaves the outcome to the callback. The
    /// error it hands back decides between ShopError and the success message.
    /// </summary>
    private void Buy(int index)
    {
        var wallet = ShopWallet;
        if (wallet is null || index < 0 || index >= shopBuy.Length) return;
        var item = WalletCatalog.Catalog[index];
        // The callback keeps this row's own element, because after a rebuild shopBuy[index] would
        // be a different button.
        var button = shopBuy[index].RectTransform;
        int coins = wallet.Coins;
        // Comes before the busy check, so a tap on something too dear is explained even while
        // another purchase is pending. With 90 coins and a price of 120 the message names 30.
        if (coins < item.Price)
        {
            ShopError(Loc.F("shop.notEnough", item.Price - coins), button);
            return;
        }
        if (shopBusy) return;
        // Must be set before wallet.Buy: a wallet that answers inside the call clears the flag in
        // the callback, and setting it afterwards would lock the shop for good.
        shopBusy = true;
        SetStatus(shopStatus, Loc.T("shop.buying"), Palette.UiGray);
        wallet.Buy(item, error =>
        {
            // Lowered before the check below can return, otherwise a rebuild during a purchase
            // would leave the new shop unable to buy.
            shopBusy = false;
            // the interface may have been rebuilt (language change) while the answer was on its way
            if (!button.SceneObject.IsAlive) return;
            if (error is not null)
            {
                ShopError(Errors.ToMessage(error), button);
                return;
            }
            SetStatus(shopStatus, Loc.F("shop.bought", item.Title), Palette.UiGreen);
            PlaySound(Sound.Victory, 0.7f);
            if (button.Parent is RectTransform row)
                Tween.Run(row, 0.4f, k =>
                {
                    float s = 1f + 0.08f * Ease.Punch(k);
                    row.LocalScale = new Vector3(s, s, s);
                }, unscaled: true);
        });
    }

    /// <summary>
    /// Shows the message in red and shakes the button sideways, for a refusal made here as well as
    /// for an error from the wallet.
    /// </summary>
    private void ShopError(string message, RectTransform btn)
    {
        SetStatus(shopStatus, message, Palette.UiRed);
        Vector2 p0 = btn.AnchoredPosition;
        // The factor 1 - k lets the shake die out: halfway through, its reach is 7 of the full 14
        // units, and at the end it is zero. Unscaled time keeps it moving when game time is slowed
        // or stopped.
        Tween.Run(btn, 0.35f, k => btn.AnchoredPosition = new Vector2(p0.X + (1f - k) * MathF.Sin(40f * k) * 14f, p0.Y),
            done: () => btn.AnchoredPosition = p0, unscaled: true);
        PlaySound(Sound.Wrong, 0.5f);
    }

    // ---- daily

    private void BuildDaily()
    {
        daily = Popup("Daily", Loc.T("daily.title"), new Vector2(960, 1300), out var c);
        OpaqueCard(c);

        var sub = UIFactory.Label(c, Loc.T("daily.sub"), 34, Palette.UiGray, Top, new Vector2(0, -150), new Vector2(860, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        sub.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var rewards = WalletCatalog.DailyRewards;
        int last = rewards.Length - 1;
        // A new array on each build is also what ClaimDaily compares against to notice that the
        // screens were rebuilt.
        dailyTiles = new Image[rewards.Length];
        dailyTileState = new Text[rewards.Length];
        for (int a = 0; a < rewards.Length; a++)
        {
            var reward = rewards[a];
            bool isLast = a == last;
            // Four columns 210 apart. Days 1 to 4 stand at x -315, -105, 105 and 315, days 5 and 6
            // at -315 and -105 in the second row. The last tile takes the two remaining columns:
            // its centre, 210, lies midway between 105 and 315, and its width, 405, is two tiles
            // of 195 plus the gap of 15.
            Vector2 pos = isLast ? new Vector2(210, -640)
                : a < 4 ? new Vector2(-315 + 210 * a, -350)
                : new Vector2(-315 + 210 * (a - 4), -640);
            var tile = UIFactory.Panel(c, Color.White, Top, pos, new Vector2(isLast ? 405 : 195, 270), shadow: false);
            var t = tile.Transform;
            dailyTiles[a] = tile;

            UIFactory.Label(t, Loc.F("daily.day", a + 1), 34, Palette.UiDark, Top, new Vector2(0, -32), new Vector2(190, 50),
                TextAnchor.MiddleCenter, FontStyle.Bold);
            // The coin is centred when it is the only reward, and moves 40 left to make room for
            // boosts. With both kinds the coin is at -40, the shield at 30 and the slow motion at
            // 90; with slow motion alone that icon takes the place at 30.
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
            // Left empty here, like the tile's white colour: RefreshDaily or ShowDailyWaiting
            // fills in both.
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

    private void RefreshDaily()
    {
        var wallet = ShopWallet;
        if (wallet is null || dailyTiles.Length == 0) return;
        // While the state is unknown nothing below may run, as it would present unconfirmed claims
        // as facts. RefreshOpenRewardPopups calls this method again for an open popup.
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
            // The index stands for today's tile, claimed or not. With index 2 and a claim
            // available, tiles 0 and 1 are claimed and tile 2 is today; once claimed, with the
            // index still 2, tiles 0 to 2 are claimed and none is today.
            bool claimed = i < idx || (claimedToday && i <= idx);
            bool today = available && i == idx;
            tile.Color = claimed ? TileClaimed : today ? Palette.UiYellow : i == last ? TileLastLater : TileLater;
            dailyTileState[i].Value = claimed ? Loc.T("daily.claimed") : today ? Loc.T("daily.today") : "";
            var fx = tile.GetComponent<ButtonFx>();
            // The pulse component is added the first time a tile becomes today's and then reused.
            // Other tiles have theirs set to zero, so yesterday's tile stops moving.
            if (today) (fx ?? tile.AddComponent<ButtonFx>()).Pulse = 0.05f;
            else if (fx is not null) fx.Pulse = 0f;
        }
        if (dailyClaim is not null)
        {
            dailyClaim.Interactable = available;
            var label = UIFactory.ButtonLabel(dailyClaim);
            if (label is not null) label.Value = Loc.T(claimedToday ? "daily.claimed" : "daily.claim");
        }
        // After a claim this line counts down to the next day, before it the line describes
        // today's reward. The clamp keeps an index outside the calendar from failing the lookup.
        if (dailyInfo is not null)
            dailyInfo.Value = claimedToday
                ? Loc.F("daily.next", WalletCatalog.FormatSpan(wallet.UntilNextDay))
                : Loc.F("daily.todayReward", WalletCatalog.DailyRewards[Math.Clamp(idx, 0, last)].Describe());
    }

    private void ClaimDaily()
    {
        var wallet = ShopWallet;
        if (wallet is null || claimBusy) return;
        // Set before the wallet is called, because the answer may arrive inside that call and
        // clear it.
        claimBusy = true;
        // Read before claiming, so the coins leave the tile that was claimed even if the wallet's
        // index has changed by the time it answers.
        int idx = wallet.DailyIndex;
        // Blocks further taps at once. RefreshDaily in the callback sets it again from the wallet,
        // so a failed claim can be retried if the reward is still available.
        if (dailyClaim is not null) dailyClaim.Interactable = false;
        var tiles = dailyTiles;
        wallet.ClaimDaily((reward, error) =>
        {
            claimBusy = false;
            if (tiles != dailyTiles) return; // rebuilt meanwhile: the new screens refresh themselves when opened
            // Has to come before the messages below: it rewrites dailyInfo, and would replace the
            // error or the won reward with the countdown.
            RefreshDaily();
            RefreshRewardBadges();
            if (error is not null)
            {
                if (dailyInfo is not null) dailyInfo.Value = Errors.ToMessage(error);
                return;
            }
            // The index comes from the wallet, so it is checked against the tiles; outside them
            // the claim still succeeds, only without flying coins.
            if (idx >= 0 && idx < tiles.Length) CoinBurst(tiles[idx].RectTransform, 12);
            PlaySound(Sound.Victory, 0.8f);
            Flash(new Color(1f, 0.9f, 0.4f, 0.3f), 0.4f);
            if (dailyInfo is not null) dailyInfo.Value = Loc.F("reward.won", reward.Describe());
        });
    }

    // ---- weekly

    private void BuildWeekly()
    {
        weekly = Popup("Weekly", Loc.T("weekly.title"), new Vector2(920, 1180), out var c);
        OpaqueCard(c);

        var glowArt = Art.Glow;
        // without the glow art a generated halo that fades out to its rim stands in for it, not a hard disc
        bool plainGlow = glowArt is null || ReferenceEquals(glowArt, SpriteFactory.Circle);
        var glow = UIFactory.Icon(c, plainGlow ? SoftGlow : glowArt, Top, new Vector2(0, -340), new Vector2(420, 420));
        glow.Color = WeeklyGlow;
        var chestArt = Art.Chest;
        var chest = UIFactory.Icon(c, FallbackIcons.Or(chestArt, FallbackIcons.Gift), Top, new Vector2(0, -340), new Vector2(280, 280));
        // Only the generated gift shape is tinted; chest art keeps its own colours.
        if (!ReferenceEquals(chest.Sprite, chestArt)) chest.Color = Palette.UiOrange;
        chest.AddComponent<ButtonFx>().Pulse = 0.03f;

        var goal = UIFactory.Label(c, Loc.F("weekly.goal", WalletCatalog.WeeklyGoal), 44, Palette.UiDark, Top, new Vector2(0, -540),
            new Vector2(840, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(goal, 30);

        var bar = UIFactory.Panel(c, WeeklyBar, Top, new Vector2(0, -630), new Vector2(720, 70), shadow: false);
        weeklyFill = UIFactory.Image(bar.Transform, Palette.UiGreen, SpriteFactory.Rounded, "Fill");
        UIFactory.Stretch(weeklyFill.RectTransform, 6f);
        // the fill amount holds the share; the bar is drawn sliced to that width so both ends stay round
        weeklyFill.Type = ImageType.Sliced;
        weeklyFill.FillMethod = FillMethod.Horizontal;
        // Starts the bar empty and hidden until RefreshWeekly supplies the real share.
        SetWeeklyFill(0f);
        weeklyProgress = UIFactory.Label(bar.Transform, "", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIFactory.Stretch(weeklyProgress.RectTransform);
        UIFactory.AddOutline(weeklyProgress, OutlineDark, 3f);

        var reward = UIFactory.Label(c, Loc.F("weekly.reward", UpperForLanguage(WalletCatalog.WeeklyReward.Describe())), 34,
            Palette.UiOrangeInk, Top, new Vector2(0, -720), new Vector2(840, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
        reward.HorizontalOverflow = HorizontalWrapMode.Wrap;

        weeklyClaim = UIFactory.Button(c, Loc.T("weekly.open"), Palette.UiOrange, Color.White, 58, Bottom, new Vector2(0, 170),
            new Vector2(580, 150), ClaimWeekly);
        FitLabel(weeklyClaim, 34);
        weeklyInfo = UIFactory.Label(c, "", 32, Palette.UiGray, Bottom, new Vector2(0, 60), new Vector2(840, 50),
            TextAnchor.MiddleCenter, FontStyle.Normal);
    }

    /// <summary>
    /// The bar and the count are written before the unknown check, so they show the wallet's
    /// progress even while the button and the countdown are waiting. A null weeklyFill means the
    /// popup has not been built.
    /// </summary>
    private void RefreshWeekly()
    {
        var wallet = ShopWallet;
        if (wallet is null || weeklyFill is null) return;
        int p = wallet.WeeklyProgress;
        int goal = WalletCatalog.WeeklyGoal;
        // The cast matters: 3 of 10 gives 0.3, where whole-number division would give 0.
        SetWeeklyFill((float)p / goal);
        if (weeklyProgress is not null) weeklyProgress.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", p, goal);
        if (WeeklyUnknown(wallet))
        {
            ShowWeeklyWaiting();
            return;
        }
        if (weeklyClaim is not null)
        {
            bool available = wallet.WeeklyAvailable;
            weeklyClaim.Interactable = available;
            var label = UIFactory.ButtonLabel(weeklyClaim);
            // Claimed is tested first, so it wins over the other two. Otherwise the label offers
            // to open the chest, or asks for more play while the goal is not reached and the
            // button is disabled.
            if (label is not null)
                label.Value = Loc.T(wallet.WeeklyClaimed ? "daily.claimed" : available ? "weekly.open" : "weekly.keepPlaying");
        }
        if (weeklyInfo is not null) weeklyInfo.Value = Loc.F("weekly.next", WalletCatalog.FormatSpan(wallet.UntilNextWeek));
    }

    /// <summary>
    /// Follows the same steps as ClaimDaily and shares its busy flag, so a pending daily claim
    /// makes this return without doing anything.
    /// </summary>
    private void ClaimWeekly()
    {
        var wallet = ShopWallet;
        if (wallet is null || claimBusy) return;
        claimBusy = true;
        if (weeklyClaim is not null) weeklyClaim.Interactable = false;
        // Serves as the mark of this build: BuildWeekly stores a new button, so a different one in
        // the callback means the screens were replaced.
        var button = weeklyClaim;
        wallet.ClaimWeekly((reward, error) =>
        {
            claimBusy = false;
            if (button != weeklyClaim) return;
            // Runs before the error or reward text is set, since it writes the countdown into the
            // same weeklyInfo line.
            RefreshWeekly();
            RefreshRewardBadges();
            if (error is not null)
            {
                if (weeklyInfo is not null) weeklyInfo.Value = Errors.ToMessage(error);
                return;
            }
            if (button is not null) CoinBurst(button.RectTransform, 20);
            PlaySound(Sound.Victory, 0.9f);
            Flash(new Color(1f, 0.8f, 0.3f, 0.35f), 0.5f);
            if (weeklyInfo is not null) weeklyInfo.Value = Loc.F("reward.won", reward.Describe());
        });
    }

    /// <summary>The weekly bar at a share of 0..1: the fill amount, and the green pill's width inside the 6 inset.</summary>
    private void SetWeeklyFill(float share)
    {
        if (weeklyFill is null) return;
        weeklyFill.FillAmount = share;
        // Read back from the image, so the width below follows the amount it really holds.
        float f = weeklyFill.FillAmount;
        var rt = weeklyFill.RectTransform;
        rt.AnchorMax = new Vector2(f, 1f);
        // The right offset slides from 6 at empty to -6 at full, which keeps the inset at both
        // ends. In the 720 wide bar the left edge stays at 6; a share of 0.5 ends at 360 and is
        // 354 wide, half of the full 708.
        rt.OffsetMax = new Vector2(6f - 12f * f, -6f);
        // At zero the pill has no width left, so it is switched off rather than drawn as bare
        // round ends.
        weeklyFill.Enabled = f > 0f;
    }

    // ---- helpers shared by these screens

    private sealed class GlowState { public Sprite? Glow; }

    /// <summary>A white halo whose alpha falls from the centre to nothing at the rim.</summary>
    private static Sprite SoftGlow
    {
        get
        {
            var state = EngineContext.Current.Get<GlowState>();
            // The texture is computed once and then reused, so a rebuild of the screens does not
            // generate it again.
            if (state.Glow is not null) return state.Glow;
            const int size = 128;
            var texture = SpriteFactory.MakeTexture("TV_SoftGlow", size, (x, y) =>
            {
                // Maps pixels to -1..1 around the middle. Pixel 64, 64 is the centre with alpha 1;
                // pixel 96, 64 is halfway out, where r is 0.5 and the alpha 0.25. Corners lie
                // beyond the rim and are clamped to 0.
                float dx = x / (size / 2f) - 1f, dy = y / (size / 2f) - 1f;
                float r = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                return r * r;
            });
            var sprite = Sprite.Create(texture, 100f, Vector4.Zero);
            sprite.Name = "TV_SoftGlow";
            return state.Glow = sprite;
        }
    }

    private static Sprite CoinSprite => FallbackIcons.Or(Art.Coin, FallbackIcons.Coin);

    /// <summary>The boost's art, else a white shield or clock shape.</summary>
    private static Sprite BoostSprite(PowerUp p) =>
        p == PowerUp.Shield ? FallbackIcons.Or(Art.Shield, FallbackIcons.Shield) : FallbackIcons.Or(Art.Slow, FallbackIcons.Clock);

    /// <summary>A small boost icon on a pale tile: the generated shape takes the boost's colour.</summary>
    private static void TintedBoostIcon(Transform parent, PowerUp p, Vector2 pos)
    {
        var art = p == PowerUp.Shield ? Art.Shield : Art.Slow;
        var icon = UIFactory.Icon(parent, BoostSprite(p), Center, pos, new Vector2(64, 64));
        // A sprite that differs from the art is the generated shape, and only that one is
        // coloured.
        if (!ReferenceEquals(icon.Sprite, art)) icon.Color = p == PowerUp.Shield ? ShieldColor : SlowColor;
    }

    /// <summary>The generated coin on a button is white until tinted; the coin art keeps its own colours.</summary>
    private static void TintCoinIcon(Button b)
    {
        if (ReferenceEquals(CoinSprite, Art.Coin)) return;
        var images = new List<Image>();
        // Inactive children are searched too, so the icon is found even if part of the button is
        // switched off.
        b.SceneObject.GetComponentsInChildren(images, includeInactive: true);
        // Picks the icon by its object name, so the button's background keeps its colour. Renaming
        // that object would leave the coin white.
        foreach (var img in images)
            if (img.SceneObject.Name == "Icon") img.Color = Palette.UiYellow;
    }

    /// <summary>The plain stand-in card is slightly see-through; over the menu it must hide what is behind it.</summary>
    private static void OpaqueCard(RectTransform card)
    {
        if (card.SceneObject.Name != "Panel") return;
        var img = card.SceneObject.GetComponent<Image>();
        if (img is not null) img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, 1f);
    }

    /// <summary>A one-line text that shrinks, down to minSize, rather than run out of its box.</summary>
    private static void FitOneLine(Text t, int minSize)
    {
        // The present font size becomes the upper limit, so the text can shrink but not grow. Set
        // the font size before calling this.
        t.ResizeTextMaxSize = t.FontSize;
        t.ResizeTextMinSize = minSize;
        t.ResizeTextForBestFit = true;
    }

    /// <summary>A button label kept on one line inside the button with a margin at each side, shrinking if it must.</summary>
    private static void FitLabel(Button? b, int minSize, float margin = 22f)
    {
        var label = b is null ? null : UIFactory.ButtonLabel(b);
        if (label is null) return;
        FitOneLine(label, minSize);
        var rt = label.RectTransform;
        // The margin is added to the offsets already there, so a second call on the same button
        // would narrow the label again.
        rt.OffsetMin = new Vector2(rt.OffsetMin.X + margin, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(rt.OffsetMax.X - margin, rt.OffsetMax.Y);
    }

    private static void SetStatus(Text? text, string value, Color color)
    {
        if (text is null) return;
        text.Color = color;
        text.Value = value;
    }

    /// <summary>Upper case by the active language's rules: Turkish dotted and dotless i keep their dots.</summary>
    internal static string UpperForLanguage(string text)
    {
        // Invariant rules alone would turn i into a dotless I. Both letters are therefore replaced
        // first, and the call below leaves the results alone: "izin" becomes "İZİN".
        if (Loc.Current == Language.Turkish) text = text.Replace('i', 'İ').Replace('ı', 'I');
        return text.ToUpperInvariant();
    }

    /// <summary>
    /// Wallet answers can arrive late, so a missing or destroyed manager means silence here, not a
    /// failure.
    /// </summary>
    private void PlaySound(Sound sound, float volume)
    {
        if (gm is not null && gm.IsAlive) gm.PlaySfx(sound, volume);
    }
}
