/*
 * Boots the game headless on a newly named data folder and checks what a player gets with no
 * server configured. The constructor starts the host, fixes the language, creates the game and
 * steps one frame, so each test begins with a running game. One test drives the wallet directly
 * through reward, run and purchase; the other opens the boards and reads the texts and buttons
 * found under the "Leaderboard" object.
 */
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.Integration;

/// <summary>
/// The game as a fresh clone starts it: the shipped resources and an empty data folder, no server anywhere. It plays
/// on the device wallet: the daily reward pays, the shop sells, and the boards say the game is offline.
/// </summary>
public sealed class FreshCloneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the fresh GUID keeps one test's coins and purchases
    /// out of the next.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "tallyvale-fresh-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameManager game;

    public FreshCloneTests()
    {
        host = new HeadlessHost(EngineOptions.ForTests(data));
        host.Context.Device.Language = "en";
        // The board assertions compare literal English text, so the language must not depend on
        // the machine.
        Loc.Set(Language.English);
        game = GameSetup.Create();
        host.Step();
    }

    [Fact]
    public void A_fresh_clone_plays_offline_with_rewards_and_shop_on_the_device_wallet()
    {
        Assert.False(game.Config.useServer);
        Assert.IsType<OfflineBackendService>(game.Backend);
        var wallet = Assert.IsType<LocalWalletService>(game.Wallet);
        Assert.True(game.Wallet.StateKnown);

        // The non-null start value proves the callback ran: had it not answered by the assertion,
        // "unanswered" would fail it.
        string? error = "unanswered";
        Reward got = default;
        wallet.ClaimDaily((r, e) => { got = r; error = e; });
        Assert.Null(error);
        Assert.Equal(50, got.Coins);
        wallet.ReportRun(new RunReport { runId = "r1", coins = 60, correct = 9 });
        wallet.Buy(WalletCatalog.Catalog[1], e => error = e);
        Assert.Null(error);
        // 50 from the daily reward plus 60 from the run makes 110; the purchase takes 100 and
        // leaves 10.
        Assert.Equal(10, wallet.Coins);
        Assert.Equal(1, wallet.Owned(PowerUp.SlowMotion));
        Assert.Equal(9, wallet.WeeklyProgress);
    }

    [Fact]
    public void The_boards_show_the_offline_card_in_both_tabs()
    {
        var ui = game.Interface!;
        ui.ShowLeaderboard();
        host.Step();
        Assert.Contains("OFFLINE GAME", ShownTexts(ui));
        Assert.Contains("You are playing offline.", ShownTexts(ui));
        ui.ShowFriends();
        host.Step();
        Assert.Contains("OFFLINE GAME", ShownTexts(ui));
        // Offline there is no account, so no sign-in button is offered.
        var buttons = new List<Button>();
        ui.SceneObject.GetComponentsInChildren(buttons);
        Assert.DoesNotContain(buttons, b => b.IsActiveAndEnabled && Within(b.Transform, "Leaderboard") && UIFactory.ButtonLabel(b)?.Value == "SIGN IN");
    }

    private static List<string> ShownTexts(UIManager ui)
    {
        var texts = new List<Text>();
        ui.SceneObject.GetComponentsInChildren(texts);
        return texts.Where(t => t.SceneObject.ActiveInHierarchy && Within(t.Transform, "Leaderboard")).Select(t => t.Value).ToList();
    }

    private static bool Within(Transform? t, string name)
    {
        // The walk starts at t itself, so an object bearing the name counts as within it; a null t
        // gives false.
        for (; t is not null; t = t.Parent) if (t.SceneObject.Name == name) return true;
        return false;
    }

    public void Dispose()
    {
        // The host goes first, so it is shut down before its data folder is deleted; an
        // IOException there only leaves the folder behind.
        host.Dispose();
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
