/*
 * Checks that the reward popups and the menu make no promise about a reward while the server's
 * wallet state is missing or out of date. In two tests the wallet route blocks on an event, so the
 * game finishes booting with its wallet request still open. The test inspects the waiting screens,
 * sets the event, and steps until the wallet state is known. A third test gets its answer at once,
 * then moves the clock past the countdowns it contained.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The daily and weekly popups on a fresh profile whose server wallet has not answered yet.</summary>
public sealed class RewardWaitTests : ScreensTest
{
    /// <summary>
    /// Starts unset and holds back the wallet route. The test thread sets it, while the server's
    /// handler waits on it.
    /// </summary>
    private readonly ManualResetEventSlim walletAnswers = new();

    /// <summary>Every text of a popup, as shown (active ones only).</summary>
    private List<string> Texts(string popup) => Under<Text>(popup).Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value).ToList();

    /// <summary>The popup's own button: the wide one at the bottom, not the close button.</summary>
    private Button Action(string popup) => Under<Button>(popup).Single(b => UIFactory.ButtonLabel(b) is { } l && l.Value.Length > 1);

    /// <summary>
    /// Searches the whole interface, inactive objects included, and keeps what lies under the named
    /// popup. Texts then drops the inactive ones, while Action looks through hidden buttons too.
    /// </summary>
    private List<T> Under<T>(string popup) where T : class
    {
        var all = new List<Component>();
        Ui.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => Within(c.Transform, popup)).OfType<T>().ToList();
    }

    private static bool Within(Transform? t, string name)
    {
        // The walk starts at the object itself, so the popup's own root counts as within it.
        // Running out of parents, or starting from null, gives false.
        for (; t is not null; t = t.Parent) if (t.SceneObject.Name == name) return true;
        return false;
    }

    [Fact]
    public void Daily_and_weekly_wait_neutrally_until_the_wallet_answers_then_show_the_real_state()
    {
        // The server takes the request and answers only when the test lets it.
        Routes["/api/wallet"] = _ =>
        {
            // The limit lets the handler go on after twenty seconds if the event is never set, so
            // it cannot block forever.
            walletAnswers.Wait(TimeSpan.FromSeconds(20));
            return Ok(WalletJson(daily: true, index: 0, progress: 12));
        };
        // The route above stays in force, because BootServer adds its own wallet route with
        // TryAdd. Its start-up wait needs the request to be seen, not answered, so it returns with
        // the wallet state still unknown.
        BootServer(signedIn: false);
        Assert.False(Game.Wallet.StateKnown);

        Ui.ShowDaily();
        var daily = Texts("Daily");
        Assert.DoesNotContain("CLAIMED", daily);
        Assert.DoesNotContain("TODAY", daily);
        Assert.DoesNotContain(daily, t => t.StartsWith("Next reward", StringComparison.Ordinal) || t.StartsWith("Today's reward", StringComparison.Ordinal));
        Assert.False(Action("Daily").Interactable);
        Assert.Equal("Checking...", UIFactory.ButtonLabel(Action("Daily"))!.Value);

        Ui.ShowWeekly();
        var weekly = Texts("Weekly");
        Assert.DoesNotContain(weekly, t => t.StartsWith("New week", StringComparison.Ordinal));
        Assert.False(Action("Weekly").Interactable);
        Assert.Equal("Checking...", UIFactory.ButtonLabel(Action("Weekly"))!.Value);

        // A tap on the waiting button sends nothing.
        int claims = Seen("/api/wallet/daily");
        Tap(Action("Daily"));
        Assert.Equal(claims, Seen("/api/wallet/daily"));

        // Neither popup is shown again after this, so the checks below prove that both refresh in
        // place when the wallet answers.
        walletAnswers.Set();
        StepUntil(() => Game.Wallet.StateKnown);
        Assert.Contains("TODAY", Texts("Daily"));
        Assert.Contains("Today's reward: 50 coins", Texts("Daily"));
        Assert.True(Action("Daily").Interactable);
        Assert.Equal("CLAIM", UIFactory.ButtonLabel(Action("Daily"))!.Value);
        Assert.Equal("KEEP PLAYING", UIFactory.ButtonLabel(Action("Weekly"))!.Value);
        // The canned reply has 399600 seconds to the reset, which is 4 days and 15 hours, so a
        // text ending in 1m would not come from that value.
        Assert.Contains(Texts("Weekly"), t => t.StartsWith("New week in", StringComparison.Ordinal) && !t.EndsWith(" 1m", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_offers_no_claim_from_an_old_cache_before_the_wallet_answers()
    {
        // Yesterday's cache said today's reward and the chest were ready; the server has not answered since.
        Context.Settings.SetString(ServerWalletService.CacheKey, WalletDtoJson(daily: true, progress: 60));
        // The held reply contradicts the cache on both rewards: the daily one is gone and the
        // chest is claimed. The menu must therefore stay quiet both before and after it arrives.
        Routes["/api/wallet"] = _ =>
        {
            walletAnswers.Wait(TimeSpan.FromSeconds(20));
            return Ok(WalletJson(daily: false, progress: 60, claimed: true));
        };
        BootServer(signedIn: false);
        Ui.ShowMenu();
        Host.Step();
        Assert.DoesNotContain("READY!", Texts("Menu"));

        walletAnswers.Set();
        StepUntil(() => Game.Wallet.StateKnown);
        Host.Step();
        Assert.DoesNotContain("READY!", Texts("Menu"));
        Assert.False(Game.Wallet.DailyAvailable);
    }

    [Fact]
    public void A_countdown_that_ran_out_before_the_next_answer_waits_instead_of_reading_one_minute()
    {
        Routes["/api/wallet"] = _ => Ok("{\"wallet\":{\"coins\":5,\"daily\":{\"available\":false,\"index\":2,\"nextInSec\":30}," +
            "\"weekly\":{\"progress\":3,\"goal\":60,\"claimed\":false,\"available\":false,\"resetInSec\":30}}}");
        BootServer(signedIn: false);
        Assert.True(Game.Wallet.StateKnown);
        // One second past both 30 second countdowns. The wallet state was known until now, but
        // what follows the reset is not, so the popup goes back to waiting.
        Clock.Advance(TimeSpan.FromSeconds(31));
        Ui.ShowDaily();
        Assert.DoesNotContain(Texts("Daily"), t => t.Contains("1m", StringComparison.Ordinal) || t == "CLAIMED");
        Assert.Equal("Checking...", UIFactory.ButtonLabel(Action("Daily"))!.Value);
        Ui.ShowWeekly();
        Assert.DoesNotContain(Texts("Weekly"), t => t.Contains("1m", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The order matters: setting the event releases a handler that may still be waiting, then
        // the base class stops the host and server, and the event is disposed last because
        // handlers use it.
        walletAnswers.Set();
        base.Dispose();
        walletAnswers.Dispose();
    }
}
