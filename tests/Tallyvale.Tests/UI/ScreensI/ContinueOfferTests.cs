/*
 * Drives the continue offer and the simulated advertisement through chosen time steps and checks
 * their countdowns, buttons and callbacks. Offer7 boots the game and opens an offer whose
 * callbacks feed the counters, while the advertisement's results are collected in adResults. The
 * two can be open together, with the offer underneath. Several tests repeat an action or let more
 * time pass after the end, to prove that a result is reported only once.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.UI.Panels;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The continue offer's countdown, busy freeze and callbacks, and the simulated advertisement's claim rule.</summary>
public class ContinueOfferTests : ScreensITest
{
    /// <summary>
    /// The offer gets a lambda that reads this field, so changing it while the offer is open
    /// changes what the offer sees.
    /// </summary>
    private bool ready = true;
    private int watched, declined;
    private readonly List<bool> adResults = new();

    private string Count => Ui.ContinueOffer!.CountText!.Value;
    private float Ring => Ui.ContinueOffer!.Ring!.FillAmount;
    private Button Watch => Ui.ContinueOffer!.WatchButton!;
    private string WatchLabel => Ui.ContinueOffer!.WatchLabel!.Value;
    private UIScreen Offer => Screen("continueOffer");
    private UIScreen Ad => Screen("fakeAd");

    private void Offer7(float seconds = 7f)
    {
        Boot();
        Ui.ShowContinueOffer(seconds, () => ready, () => watched++, () => declined++);
    }

    [Theory]
    [InlineData(7f, 0f, "7")]
    [InlineData(7f, 0.8f, "7")] // 6.2 left
    [InlineData(7f, 1f, "6")]
    [InlineData(7f, 6.5f, "1")]
    [InlineData(7f, 6.99f, "1")] // 0.01 left
    [InlineData(0.5f, 0f, "1")] // counts from one second at least
    [InlineData(0.5f, 0.6f, "1")]
    [InlineData(3f, 2.5f, "1")]
    public void TheCountShowsTheWholeSecondsLeftRoundedUp(float seconds, float elapsed, string shown)
    {
        Offer7(seconds);
        if (elapsed > 0f) Frame(elapsed);
        Assert.True(Offer.Visible);
        Assert.Equal(shown, Count);
        // An offer shorter than one second is treated as one second. With 0.5 given and 0.6
        // elapsed, 0.4 is left, so the count shows 1, the ring stands at 0.4 and nothing is
        // declined.
        float total = MathF.Max(seconds, 1f);
        Assert.Equal(Math.Clamp((total - elapsed) / total, 0f, 1f), Ring, 4);
        Assert.Equal(0, declined);
    }

    [Theory]
    [InlineData(6.2f, 7)]
    [InlineData(0.01f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.0001f, 2)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void CountdownSecondsIsTheCeilingOfWhatIsLeft(float left, int shown) =>
        Assert.Equal(shown, UIParts.CountdownSeconds(left));

    [Fact]
    public void RunningOutDeclinesOnceOnThatFrameAndHidesTheOffer()
    {
        Offer7();
        Frame(6.99f);
        Assert.Equal(0, declined);
        // The two steps add up to 7.01 seconds, just past the end, so the decline must come in
        // this very frame.
        Frame(0.02f);
        Assert.Equal(1, declined);
        Assert.False(Offer.Visible);
        Assert.False(Ui.ModalOpen);
        // More time after the end must not decline a second time.
        Frame(5f);
        Assert.Equal(1, declined);
        Assert.Equal(0, watched);
    }

    [Fact]
    public void WhileBusyTheCountIsFrozenTheLinkDoesNothingAndTheButtonSaysOpening()
    {
        Offer7();
        Frame(2f);
        Assert.Equal("5", Count);
        Ui.SetContinueBusy(true);
        Assert.False(Watch.Interactable);
        Frame(3f);
        // Thirteen seconds pass while only five were left, so an offer that kept counting would
        // have declined by now.
        Frame(10f);
        Assert.Equal("5", Count);
        Assert.Equal(5f / 7f, Ring, 4);
        Assert.Equal(Loc.T("cont.opening"), WatchLabel);
        Assert.False(Watch.Interactable);

        Tap(Find<Button>(Offer, "Decline"));
        Assert.Equal(0, declined);
        Assert.True(Offer.Visible);
        // Invoking OnClick directly goes round the Interactable check, so the offer itself has to
        // refuse the click.
        Watch.OnClick.Invoke(); // even a click that gets through is ignored
        Assert.Equal(0, watched);

        Ui.SetContinueBusy(false);
        // Counting resumes from the frozen five seconds, not from the real time passed, so one
        // second later it shows 4.
        Frame(1f);
        Assert.Equal("4", Count);
        Assert.Equal(Loc.T("cont.watch"), WatchLabel);
        Assert.True(Watch.Interactable);
    }

    [Fact]
    public void WithoutAReadyAdvertisementTheButtonWaitsAndTheCountGoesOn()
    {
        ready = false;
        Offer7();
        Assert.Equal(Loc.T("cont.loading"), WatchLabel);
        Assert.False(Watch.Interactable);
        Watch.OnClick.Invoke();
        Assert.Equal(0, watched);
        Frame(3f);
        Assert.Equal("4", Count);

        ready = true;
        // A single step is enough for the offer to ask again whether an advertisement is ready and
        // to refresh its label and button.
        Host.Step();
        Assert.Equal(Loc.T("cont.watch"), WatchLabel);
        Assert.True(Watch.Interactable);
        Tap(Watch);
        Assert.Equal(1, watched);
    }

    [Fact]
    public void ACountdownFrameThatKeepsTheSameSecondAllocatesNothing()
    {
        Offer7();
        Ui.ShowSimulatedAd(5f, r => adResults.Add(r));
        // Both Update methods are called directly through one delegate built beforehand, so
        // neither the host's frame work nor the delegate's creation enters the measurement.
        var update = new Action<float>(dt =>
        {
            Ui.SimulatedAd!.Update(dt);
            Ui.ContinueOffer!.Update(dt);
        });
        // This warm-up call lets one-time allocations happen before the counter is read.
        update(0.001f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) update(0.001f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After 201 steps of 0.001 about 6.8 and 4.8 seconds are left, which still round up to 7
        // and 5. The one-second step below then proves that the texts do change.
        Assert.Equal("7", Count);
        Assert.Equal("5", Ui.SimulatedAd!.CountText!.Value);
        update(1f);
        Assert.Equal("6", Count);
        Assert.Equal("4", Ui.SimulatedAd!.CountText!.Value);
    }

    [Fact]
    public void TheDeclineLinkHidesTheOfferThenCallsBack()
    {
        Offer7();
        bool visibleAtCall = true;
        // Showing the offer again replaces the callbacks from Offer7. The flag starts as true, so
        // it can only end false if the callback ran with the offer already hidden.
        Ui.ShowContinueOffer(7f, () => true, () => { }, () => { declined++; visibleAtCall = Offer.Visible; });
        Tap(Find<Button>(Offer, "Decline"));
        Assert.Equal(1, declined);
        Assert.False(visibleAtCall);
        // A tap on the hidden offer's link must not decline again.
        Tap(Find<Button>(Offer, "Decline"));
        Assert.Equal(1, declined);
    }

    [Fact]
    public void AfterHideContinueOfferNothingCountsOrDeclines()
    {
        Offer7();
        Ui.HideContinueOffer();
        Assert.False(Offer.Visible);
        Frame(10f);
        Assert.Equal(0, declined);
        Assert.Equal(0, watched);
    }

    [Fact]
    public void TheAdvertisementCountsDownThenOffersTheClaimWhichReportsWatched()
    {
        Offer7();
        Ui.SetContinueBusy(true);
        Ui.ShowSimulatedAd(5f, r => adResults.Add(r));
        var count = Ui.SimulatedAd!.CountText!;
        var claim = Ui.SimulatedAd!.ClaimButton!;
        Assert.True(Ad.Visible);
        Assert.True(Offer.Visible); // underneath, busy
        Assert.Equal("5", count.Value);
        Assert.True(count.SceneObject.ActiveSelf);
        Assert.False(claim.SceneObject.ActiveSelf);

        // Half the time is gone: 2.5 seconds are left and round up to 3. The next step leaves
        // 0.01, still shown as 1, and the last one passes zero.
        Frame(2.5f);
        Assert.Equal("3", count.Value);
        Frame(2.49f);
        Assert.Equal("1", count.Value);
        Assert.False(claim.SceneObject.ActiveSelf);
        Frame(0.02f);
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.True(claim.SceneObject.ActiveSelf);
        // The end of the countdown reports nothing by itself; the result waits for the player's
        // tap.
        Assert.Empty(adResults);

        Tap(claim);
        Assert.Equal([true], adResults);
        Assert.False(Ad.Visible);
        // a second end finds no callback
        Tap(Find<Button>(Ad, "Close"));
        Assert.Equal([true], adResults);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void TheCloseButtonReportsNotWatchedEvenAfterTheCountdown(float elapsed)
    {
        Boot();
        Ui.ShowSimulatedAd(5f, r => adResults.Add(r));
        // At 6 seconds the five-second countdown is over and a claim would count, yet closing
        // still reports not watched.
        Frame(elapsed);
        Tap(Find<Button>(Ad, "Close"));
        Assert.Equal([false], adResults);
        Assert.False(Ad.Visible);
    }

    [Fact]
    public void AClaimBeforeTheCountdownEndedIsNotWatched()
    {
        Boot();
        Ui.ShowSimulatedAd(5f, r => adResults.Add(r));
        Frame(4f);
        // the claim button is still hidden; pressing it anyway counts for nothing
        Ui.SimulatedAd!.ClaimButton!.OnClick.Invoke();
        Assert.Equal([false], adResults);
    }

    [Fact]
    public void HidingEveryScreenEndsAVisibleAdvertisementAsNotWatched()
    {
        Boot();
        Ui.ShowSimulatedAd(5f, r => adResults.Add(r));
        // The countdown has finished but nothing was claimed, so leaving for the menu counts as
        // not watched. The second ShowMenu finds no callback left to report to.
        Frame(6f);
        Ui.ShowMenu();
        Assert.Equal([false], adResults);
        Assert.False(Ad.Visible);
        Ui.ShowMenu();
        Assert.Equal([false], adResults);
    }

    [Fact]
    public void TheAdvertisementRunsWhileTheGameIsPaused()
    {
        Boot();
        // With game time stopped, the one-second countdown can only finish if the advertisement
        // runs on unscaled time; otherwise the claim would report false.
        Context.Clock.TimeScale = 0f;
        Ui.ShowSimulatedAd(1f, r => adResults.Add(r));
        Seconds(1.2f);
        Tap(Ui.SimulatedAd!.ClaimButton!);
        Assert.Equal([true], adResults);
    }
}
