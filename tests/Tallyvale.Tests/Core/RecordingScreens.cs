/*
 * Wraps the object that shows the game's screens so that tests can read what the game last asked
 * for. On takes the game's current Screens and puts the recorder in its place; from then on calls
 * store their arguments in public fields before they go on to the wrapped object, if there is one.
 * The fields hold the latest value, not a history, apart from the counters, which add up over
 * several runs.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Tests.Core;

/// <summary>Stands in front of the game's screens: notes what the run last told them, then passes each call on.</summary>
public sealed class RecordingScreens : IRunScreens
{
    private readonly IRunScreens? inner;

    public RecordingScreens(IRunScreens? inner) => this.inner = inner;

    /// <summary>Puts a recorder in front of the game's screens and returns it.</summary>
    public static RecordingScreens On(GameManager game)
    {
        var recorder = new RecordingScreens(game.Screens);
        game.Screens = recorder;
        return recorder;
    }

    public string Screen = "";
    public bool PauseShown;
    public int Tier, Score, Streak, RunCoins, BoostRefreshes;
    public float SlowTint;
    public string? Feedback, Banner, ServerInfo;
    public Color FeedbackColor;
    public MathQuestion? Question;
    /// <summary>
    /// -1 means that no option has been reported yet, since 0 is a valid index.
    /// </summary>
    public int SelectedOption = -1;
    public int LastChosen = -1, LastCorrect = -1;
    public bool ContinueOfferOpen, ContinueBusy;
    public Func<bool>? ContinueReady;
    public Action? ContinueWatch, ContinueDecline;
    public GameOverInfo? GameOver;
    public int GameOverShown;
    public Action<bool>? AdDone;
    public float AdSeconds;
    public int AccountRefreshes;

    /// <summary>
    /// Without a wrapped object there is no dialog to be open, so the game sees false.
    /// </summary>
    public bool ModalOpen => inner?.ModalOpen ?? false;

    public void ShowMenu() { Screen = "menu"; PauseShown = false; inner?.ShowMenu(); }
    public void ShowHud() { Screen = "hud"; inner?.ShowHud(); }
    public void ShowPause(bool show) { PauseShown = show; inner?.ShowPause(show); }
    public void RefreshAccount() { AccountRefreshes++; inner?.RefreshAccount(); }
    public void RefreshBoosts() { BoostRefreshes++; inner?.RefreshBoosts(); }
    public void SetTier(int tier) { Tier = tier; inner?.SetTier(tier); }
    public void SetScore(int score) { Score = score; inner?.SetScore(score); }
    public void SetStreak(int streak) { Streak = streak; inner?.SetStreak(streak); }
    public void SetRunCoins(int coins) { RunCoins = coins; inner?.SetRunCoins(coins); }
    public void SetQuestion(MathQuestion question) { Question = question; inner?.SetQuestion(question); }
    public void SetSelectedOption(int index) { SelectedOption = index; inner?.SetSelectedOption(index); }

    public void ShowAnswerResult(int chosen, int correct)
    {
        LastChosen = chosen;
        LastCorrect = correct;
        inner?.ShowAnswerResult(chosen, correct);
    }

    /// <summary>
    /// Explicit because a class can't have a field and a method of the same name: the game calls
    /// Banner and Feedback through IRunScreens, while tests read the fields.
    /// </summary>
    void IRunScreens.Banner(string text) { Banner = text; inner?.Banner(text); }
    void IRunScreens.Feedback(string text, Color color) { Feedback = text; FeedbackColor = color; inner?.Feedback(text, color); }
    public void Flash(Color color, float duration) => inner?.Flash(color, duration);
    public void SetSlowTint(float amount) { SlowTint = amount; inner?.SetSlowTint(amount); }

    public void ShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline)
    {
        ContinueOfferOpen = true;
        ContinueBusy = false;
        ContinueReady = ready;
        ContinueWatch = watch;
        ContinueDecline = decline;
        inner?.ShowContinueOffer(seconds, ready, watch, decline);
    }

    public void SetContinueBusy(bool busy) { ContinueBusy = busy; inner?.SetContinueBusy(busy); }

    public void HideContinueOffer()
    {
        // ContinueReady, ContinueWatch and ContinueDecline still hold the last offer's delegates
        // after this, so ContinueOfferOpen is what tells whether they are current.
        ContinueOfferOpen = false;
        ContinueBusy = false;
        inner?.HideContinueOffer();
    }

    public void ShowSimulatedAd(float seconds, Action<bool> done)
    {
        AdSeconds = seconds;
        AdDone = done;
        // With nothing to play the ad, the callback gets false at once, so the caller isn't left
        // waiting for an answer.
        if (inner is not null) inner.ShowSimulatedAd(seconds, done);
        else done(false);
    }

    void IRunScreens.ShowGameOver(GameOverInfo info)
    {
        Screen = "gameover";
        GameOver = info;
        GameOverShown++;
        // Cleared before the call goes on, so the text of an earlier run can't be taken for this
        // one's; if it stays null, no server message came.
        ServerInfo = null;
        inner?.ShowGameOver(info);
    }

    public void SetGameOverServerInfo(string text) { ServerInfo = text; inner?.SetGameOverServerInfo(text); }
}
