/*
 * Sells the boost packs of WalletCatalog for the player's coins. Build makes one row per catalogue
 * entry, and a row's position doubles as its catalogue index, which RefreshRows and Buy both rely
 * on. Show clears the last message and has the UIManager refresh the wallet before the card
 * appears. Buy compares coins with the price, takes the shopBusy lock and hands the purchase to
 * the wallet service, whose callback releases the lock and reports success or failure in the
 * status line.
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

/// <summary>The shop: the coins, and one row per boost pack with what the player owns and a buy button.</summary>
public sealed class ShopPanel : PanelBase
{
    private static readonly Color ShopCoinPanel = new(0.14f, 0.15f, 0.32f, 1f);
    private static readonly Color ShopUnaffordable = new(0.72f, 0.74f, 0.82f, 1f);
    private static readonly Color ShopRowColor = new(0.93f, 0.94f, 1f, 1f);

    private Text? shopCoins, shopStatus;
    /// <summary>
    /// Both arrays run parallel to the catalogue. They start empty, so RefreshRows loops zero times
    /// and Buy refuses any index until Build has filled them.
    /// </summary>
    private Text[] shopOwned = [];
    private Button[] shopBuy = [];
    /// <summary>
    /// One lock for the whole panel: while any purchase waits for its answer, no other pack can be
    /// bought.
    /// </summary>
    private bool shopBusy;

    public ShopPanel(UIManager ui) : base(ui) { }

    public Text? CoinsText => shopCoins;
    public Text? StatusText => shopStatus;
    /// <summary>Per catalogue row: the "owned" line and the buy button.</summary>
    public IReadOnlyList<Text> OwnedTexts => shopOwned;
    public IReadOnlyList<Button> BuyButtons => shopBuy;

    /// <summary>
    /// Null when there is no living game manager; callers then leave without touching the rows.
    /// </summary>
    private IWalletService? ShopWallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    public void ShowCoins(int coins)
    {
        if (shopCoins is not null) shopCoins.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RefreshRows()
    {
        var wallet = ShopWallet;
        if (wallet is null) return;
        var catalog = WalletCatalog.Catalog;
        int coins = wallet.Coins;
        for (int i = 0; i < shopBuy.Length && i < catalog.Length; i++)
        {
            if (!shopBuy[i].IsAlive) continue;
            shopOwned[i].Value = Loc.F("shop.owned", wallet.Owned(catalog[i].Item));
            // Only the colour changes. The button can still be pressed, which lets Buy say how
            // many coins are missing. Having exactly the price counts as enough, the same as in
            // Buy.
            UISkins.SetButtonColor(shopBuy[i], coins >= catalog[i].Price ? Palette.UiGreen : ShopUnaffordable);
        }
    }

    public void Show()
    {
        if (Screen is null) return;
        if (shopStatus is not null) shopStatus.Value = "";
        Ui.RefreshWallet();
        Screen.Show(0.28f);
    }

    public void Build()
    {
        Screen = Popup("Shop", Loc.T("shop.title"), new Vector2(960, 1560), out var c);
        OpaqueCard(c);

        var coinPanel = UIFactory.Panel(c, ShopCoinPanel, Top, new Vector2(0, -150), new Vector2(360, 90), shadow: false);
        CoinIcon(coinPanel.Transform, new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(80, 80));
        shopCoins = UIFactory.Label(coinPanel.Transform, "0", 50, Palette.UiYellow, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(shopCoins.RectTransform);
        // Keeps the left 80 free for the coin icon, so the number is centred in the room beside
        // it.
        shopCoins.RectTransform.OffsetMin = new Vector2(80, 0);

        var catalog = WalletCatalog.Catalog;
        shopOwned = new Text[catalog.Length];
        shopBuy = new Button[catalog.Length];
        var left = new Vector2(0f, 0.5f);
        for (int i = 0; i < catalog.Length; i++)
        {
            var item = catalog[i];
            bool shield = item.Item == PowerUp.Shield;
            // Rows are 220 high and 245 apart, which leaves a gap of 25: the first sits at -330,
            // the second at -575, the third at -820.
            var row = UIFactory.Panel(c, ShopRowColor, Top, new Vector2(0, -330 - 245 * i), new Vector2(880, 220), shadow: false);
            var r = row.Transform;

            var iconBg = UIFactory.Image(r, shield ? ShieldColor : SlowColor, SpriteFactory.Circle, "IconBg");
            iconBg.Type = ImageType.Simple;
            UILayout.Place(iconBg.RectTransform, left, new Vector2(110, 0), new Vector2(170, 170));
            UIFactory.Icon(r, BoostSprite(item.Item), left, new Vector2(110, 2), new Vector2(140, 140));
            // A single boost gets no count; a pack of three shows "x3".
            if (item.Amount > 1)
            {
                var amount = UIFactory.Label(r, "x" + item.Amount, 46, Palette.UiYellow, left, new Vector2(165, -60),
                    new Vector2(120, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
                UIFactory.AddOutline(amount, OutlineDark, 4f);
            }
            // capitals run wide: the title may use the room up to the price button
            FitOneLine(UIFactory.Label(r, item.Title, 46, Palette.UiDark, left, new Vector2(400, 55), new Vector2(380, 60),
                TextAnchor.MiddleLeft, FontStyle.Bold), 32);
            // 12 pixels at least in a landscape window's column
            var desc = UIFactory.Label(r, item.Description, 32, Palette.UiGray, left, new Vector2(400, -8), new Vector2(380, 90),
                TextAnchor.MiddleLeft, FontStyle.Normal);
            desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
            // Stays blank until RefreshRows writes the owned count.
            shopOwned[i] = UIFactory.Label(r, "", 30, Palette.UiBlueInk, left, new Vector2(380, -72), new Vector2(340, 40),
                TextAnchor.MiddleLeft, FontStyle.Bold);
            // The click handlers would all share the loop variable, which ends at catalog.Length,
            // and Buy would reject that index. The copy gives each button its own row.
            int index = i;
            shopBuy[i] = UIFactory.Button(r, item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Palette.UiGreen, Color.White, 50, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(260, 130),
                () => Buy(index), CoinSprite);
            TintCoinIcon(shopBuy[i]);
        }

        shopStatus = UIFactory.Label(c, "", 36, Palette.UiRed, Bottom, new Vector2(0, 175), new Vector2(860, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        var tip = UIFactory.Label(c, Loc.P("shop.tip", WalletCatalog.MaxBoostPerRun), 30, Palette.UiGray, Bottom,
            new Vector2(0, 90), new Vector2(860, 100), TextAnchor.MiddleCenter, FontStyle.Normal);
        tip.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    private void Buy(int index)
    {
        var wallet = ShopWallet;
        if (wallet is null || index < 0 || index >= shopBuy.Length) return;
        var item = WalletCatalog.Catalog[index];
        // Held for the callback, which must test the button that was pressed and not one from a
        // later Build.
        var button = shopBuy[index].RectTransform;
        int coins = wallet.Coins;
        // With 90 coins and a price of 120 the message names the missing 30. This comes before the
        // busy test, so the shortage is reported even while another purchase is pending.
        if (coins < item.Price)
        {
            ShopError(Loc.P("shop.notEnough", item.Price - coins), button);
            return;
        }
        if (shopBusy) return;
        // Set before the call because the callback clears it; set afterwards, an answer given at
        // once would leave the shop locked.
        shopBusy = true;
        SetStatus(shopStatus, Loc.T("shop.buying"), Palette.UiGray);
        wallet.Buy(item, error =>
        {
            // Released before the check for a rebuilt interface, so the lock opens even when the
            // rest of the answer is dropped.
            shopBusy = false;
            // the interface may have been rebuilt (language change) while the answer was on its way
            if (!button.SceneObject.IsAlive) return;
            // A null error means the purchase went through.
            if (error is not null)
            {
                ShopError(ServiceText.Error(error), button);
                return;
            }
            SetStatus(shopStatus, Loc.Agree("shop.bought", item.TitleKey), Palette.UiGreen);
            PlaySound(Sound.Victory, 0.7f);
            // The button was created directly under its row panel, so the parent is the whole row,
            // which swells by a factor of 0.08 times the punch curve.
            if (button.Parent is RectTransform row)
                Tween.Run(row, 0.4f, k =>
                {
                    float s = 1f + 0.08f * Ease.Punch(k);
                    row.LocalScale = new Vector3(s, s, s);
                }, unscaled: true);
        });
    }

    private void ShopError(string message, RectTransform btn)
    {
        SetStatus(shopStatus, message, Palette.UiRed);
        // The resting place is the centre of the shake and is put back exactly at the end.
        Vector2 p0 = btn.AnchoredPosition;
        // A sideways swing of up to 14 that fades as k goes from 0 to 1, a little over six swings
        // in all. At k = 0.5 the offset is 0.5 * sin(20) * 14, about 6.4.
        Tween.Run(btn, 0.35f, k => btn.AnchoredPosition = new Vector2(p0.X + (1f - k) * MathF.Sin(40f * k) * 14f, p0.Y),
            done: () => btn.AnchoredPosition = p0, unscaled: true);
        PlaySound(Sound.Wrong, 0.5f);
    }
}
