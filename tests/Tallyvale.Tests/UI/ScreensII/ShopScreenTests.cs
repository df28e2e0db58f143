/*
 * Buys items in the shop against either the local wallet or the fake server, and checks the status
 * line, the coins, the owned counts and the button colours. Local tests write coins into the
 * settings before booting; server tests pass a wallet reply to BootServer instead. Server
 * purchases finish over later frames, so those tests wait for "Buying..." to go, while a local one
 * is done when Tap returns.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.World;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The shop over both wallets: affordability, the local coin check, the busy guard, the shake.</summary>
public class ShopScreenTests : ScreensTest
{
    private static readonly Color Grey = new(0.72f, 0.74f, 0.82f, 1f);

    private IReadOnlyList<Button> BuyButtons => Ui.Shop!.BuyButtons;
    private Text Status => Ui.Shop!.StatusText!;

    [Fact]
    public void RowsShowOwnedCountsAndAffordabilityAndFollowTheWallet()
    {
        Context.Settings.SetInt(LocalWalletService.CoinKey, 120);
        Context.Settings.SetInt(LocalWalletService.ItemKey + "SlowMotion", 2);
        BootLocal();
        Ui.ShowShop();

        Assert.True(Screen("shop").Visible);
        Assert.Equal("120", Ui.Shop!.CoinsText!.Value);
        var owned = Ui.Shop!.OwnedTexts;
        // The single item and the pack of five share one count, so two Slow Motions show in both
        // the second and the fourth row.
        Assert.Equal(["Owned: 0", "Owned: 2", "Owned: 0", "Owned: 2"], owned.Select(t => t.Value));
        // shield1 150, slow1 100, shield5 600, slow5 400
        Assert.Equal([Grey, Palette.UiGreen, Grey, Grey], BuyButtons.Select(b => b.TargetGraphic!.Color));

        // 450 coins cover the prices 150, 100 and 400 but not 600. Refresh alone must recolour the
        // open shop.
        Context.Settings.SetInt(LocalWalletService.CoinKey, 450);
        Game.Wallet.Refresh();
        Assert.Equal([Palette.UiGreen, Palette.UiGreen, Grey, Palette.UiGreen], BuyButtons.Select(b => b.TargetGraphic!.Color));
    }

    [Fact]
    public void TooFewCoinsShowsWhatIsMissingShakesTheButtonAndSendsNothing()
    {
        // One coin short of the 150 for the first row, hence "1 more coin" below.
        BootServer(signedIn: false, WalletJson(coins: 149));
        Ui.ShowShop();
        var button = BuyButtons[0].RectTransform;
        Vector2 p0 = button.AnchoredPosition;

        Tap(BuyButtons[0]);

        Assert.Equal("You need 1 more coin!", Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        bool moved = false;
        // Looks at ten frames in a row, since a shaking button may pass through its resting place
        // in any single one.
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            moved |= button.AnchoredPosition != p0;
        }
        Assert.True(moved);
        Host.StepSeconds(0.4f);
        // The shake must end exactly where it began, or repeated taps would make the button drift.
        Assert.Equal(p0, button.AnchoredPosition);
        Settle();
        Assert.Equal(0, Seen("/api/wallet/buy"));
        Assert.Equal(149, Game.Wallet.Coins);
    }

    [Fact]
    public void TwoQuickTapsStartOnePurchase()
    {
        BootServer(signedIn: false, WalletJson(coins: 500));
        Routes["/api/wallet/buy"] = _ =>
        {
            // Holds the reply back so that the second tap lands while the first purchase is still
            // open.
            Thread.Sleep(150);
            return Ok(WalletJson(coins: 350, shield: 1));
        };
        Ui.ShowShop();

        Tap(BuyButtons[0]);
        Assert.Equal("Buying...", Status.Value);
        Assert.Equal(Palette.UiGray, Status.Color);
        Host.Step();
        Tap(BuyButtons[0]);
        StepUntil(() => Status.Value != "Buying...");
        Settle();

        Assert.Equal(1, Seen("/api/wallet/buy"));
        // The purchase carries an id of 32 lowercase hex digits, different on each run, so only
        // its form is matched.
        Assert.Matches("^\\{\"itemId\":\"shield1\",\"purchaseId\":\"[0-9a-f]{32}\"\\}$", Server!.Requests.Single(r => r.Target == "/api/wallet/buy").Body);
        Assert.Equal("Shield bought!", Status.Value);
        Assert.Equal(Palette.UiGreen, Status.Color);
        Assert.Equal(350, Game.Wallet.Coins);
        Assert.Equal("Owned: 1", Ui.Shop!.OwnedTexts[0].Value);
    }

    [Fact]
    public void RefusedPurchaseShowsTheCodesMessage()
    {
        BootServer(signedIn: false, WalletJson(coins: 500));
        Routes["/api/wallet/buy"] = _ => Error(400, "invalid_item");
        Ui.ShowShop();

        Tap(BuyButtons[1]);
        StepUntil(() => Status.Value != "Buying...");

        Assert.Equal("That item is not in the shop.", Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        // the shop takes another purchase afterwards
        Routes["/api/wallet/buy"] = _ => Ok(WalletJson(coins: 400, slow: 1));
        // This reaches its message only if the refusal released the busy guard.
        Tap(BuyButtons[1]);
        StepUntil(() => Status.Value == "Slow Motion bought!");
    }

    [Fact]
    public void LocalPurchasePaysAtOnceAndPopsTheRow()
    {
        Context.Settings.SetInt(LocalWalletService.CoinKey, 700);
        BootLocal();
        Ui.ShowShop();
        var row = BuyButtons[2].RectTransform.Parent!;

        Tap(BuyButtons[2]);

        Assert.Equal("5 Shields bought!", Status.Value);
        // 700 coins less 600 for the pack; no frame has run since the tap.
        Assert.Equal(100, Game.Wallet.Coins);
        Assert.Equal(5, Game.Wallet.Owned(PowerUp.Shield));
        Host.Step(6);
        // Six frames in, the row is visibly enlarged; half a second later it must be back at its
        // normal size.
        Assert.True(row.LocalScale.X > 1.01f);
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, row.LocalScale.X, 3);
    }
}
