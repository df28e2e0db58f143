using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Core;

// Every call from the run to the interface passes through here: each goes to the screens (UIManager) and is also
// noted in a small record of what the interface was last told, which the run tests read.
public sealed partial class GameManager
{
    /// <summary>What the interface was last told about the run.</summary>
    internal sealed class UiState
    {
        public string Screen = "";
        public bool PauseShown;
        public int Tier, Score, Streak, RunCoins, BoostRefreshes;
        public float SlowTint;
        public string? Feedback, Banner, ServerInfo;
        public Color FeedbackColor;
        public MathQuestion? Question;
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
    }

    internal UiState Ui { get; } = new();

    private UIManager? ui;

    /// <summary>The interface manager on this object (null before creation finished).</summary>
    public UIManager? Interface => ui;

    internal bool UiExists => created && ui is not null;

    private void BuildUi()
    {
        ui = GetComponent<UIManager>() ?? AddComponent<UIManager>();
        ui.Build(this);
    }

    private bool UiModalOpen => ui is not null && ui.ModalOpen;

    private void PresentAd(float seconds, Action<bool> done)
    {
        Ui.AdSeconds = seconds;
        Ui.AdDone = done;
        if (ui is not null) ui.ShowSimulatedAd(seconds, done);
        else done(false);
    }

    private void UiShowMenu() { Ui.Screen = "menu"; Ui.PauseShown = false; ui?.ShowMenu(); }
    private void UiShowHud() { Ui.Screen = "hud"; ui?.ShowHud(); }
    private void UiSetTier(int t) { Ui.Tier = t; ui?.SetTier(t); }
    private void UiSetScore(int s) { Ui.Score = s; ui?.SetScore(s); }
    private void UiSetStreak(int s) { Ui.Streak = s; ui?.SetStreak(s); }
    private void UiSetRunCoins(int c) { Ui.RunCoins = c; ui?.SetRunCoins(c); }
    internal void UiRefreshBoosts() { Ui.BoostRefreshes++; ui?.RefreshBoosts(); }
    private void UiShowPause(bool show) { Ui.PauseShown = show; ui?.ShowPause(show); }
    private void UiRefreshAccount() { Ui.AccountRefreshes++; ui?.RefreshAccount(); }
    private void UiShowAnswerResult(int chosen, int correct)
    {
        Ui.LastChosen = chosen;
        Ui.LastCorrect = correct;
        ui?.ShowAnswerResult(chosen, correct);
    }
    internal void UiBanner(string text) { Ui.Banner = text; ui?.Banner(text); }
    internal void UiFeedback(string text, Color color) { Ui.Feedback = text; Ui.FeedbackColor = color; ui?.Feedback(text, color); }
    internal void UiFlash(Color color, float seconds) => ui?.Flash(color, seconds);
    private void UiSetQuestion(MathQuestion q) { Ui.Question = q; ui?.SetQuestion(q); }
    private void UiSetSelectedOption(int i) { Ui.SelectedOption = i; ui?.SetSelectedOption(i); }
    internal void UiSetSlowTint(float t) { Ui.SlowTint = t; ui?.SetSlowTint(t); }

    private void UiShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline)
    {
        Ui.ContinueOfferOpen = true;
        Ui.ContinueBusy = false;
        Ui.ContinueReady = ready;
        Ui.ContinueWatch = watch;
        Ui.ContinueDecline = decline;
        ui?.ShowContinueOffer(seconds, ready, watch, decline);
    }

    private void UiHideContinueOffer()
    {
        Ui.ContinueOfferOpen = false;
        Ui.ContinueBusy = false;
        ui?.HideContinueOffer();
    }

    private void UiSetContinueBusy(bool busy) { Ui.ContinueBusy = busy; ui?.SetContinueBusy(busy); }

    private void UiShowGameOver(GameOverInfo info)
    {
        Ui.Screen = "gameover";
        Ui.GameOver = info;
        Ui.GameOverShown++;
        Ui.ServerInfo = null;
        ui?.ShowGameOver(info);
    }

    private void UiSetGameOverServerInfo(string text) { Ui.ServerInfo = text; ui?.SetGameOverServerInfo(text); }
}
