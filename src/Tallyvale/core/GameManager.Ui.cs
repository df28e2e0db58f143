using Tallyvale.Engine;

namespace Tallyvale.Core;

// Every call from the run to the interface passes through here. The screens (UIManager) are built on top of the
// run controller; until they exist, these calls only keep what they would show, which the tests read.
public sealed partial class GameManager
{
    /// <summary>What the game-over screen shows about a finished run.</summary>
    internal readonly record struct RunSummary(int Score, int Best, int Distance, int Correct, int MaxStreak, int Coins, bool NewBest);

    /// <summary>The interface's view of the run, as last told.</summary>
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
        public RunSummary? GameOver;
        public int GameOverShown;
        public Action<bool>? AdDone;
        public float AdSeconds;
        public int AccountRefreshes;
        public bool ModalOpen;
    }

    internal UiState Ui { get; } = new();

    private bool UiExists => created;

    private void BuildUi() { }

    private bool UiModalOpen => Ui.ModalOpen;

    private void PresentAd(float seconds, Action<bool> done)
    {
        Ui.AdSeconds = seconds;
        Ui.AdDone = done;
    }

    private void UiShowMenu() { Ui.Screen = "menu"; Ui.PauseShown = false; }
    private void UiShowHud() => Ui.Screen = "hud";
    private void UiSetTier(int t) => Ui.Tier = t;
    private void UiSetScore(int s) => Ui.Score = s;
    private void UiSetStreak(int s) => Ui.Streak = s;
    private void UiSetRunCoins(int c) => Ui.RunCoins = c;
    private void UiRefreshBoosts() => Ui.BoostRefreshes++;
    private void UiShowPause(bool show) => Ui.PauseShown = show;
    private void UiRefreshAccount() => Ui.AccountRefreshes++;
    private void UiShowAnswerResult(int chosen, int correct) { Ui.LastChosen = chosen; Ui.LastCorrect = correct; }
    private void UiBanner(string text) => Ui.Banner = text;
    private void UiFeedback(string text, Color color) { Ui.Feedback = text; Ui.FeedbackColor = color; }
    private void UiFlash(Color color, float seconds) { }
    private void UiSetQuestion(MathQuestion q) => Ui.Question = q;
    private void UiSetSelectedOption(int i) => Ui.SelectedOption = i;
    private void UiSetSlowTint(float t) => Ui.SlowTint = t;

    private void UiShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline)
    {
        Ui.ContinueOfferOpen = true;
        Ui.ContinueBusy = false;
        Ui.ContinueReady = ready;
        Ui.ContinueWatch = watch;
        Ui.ContinueDecline = decline;
    }

    private void UiHideContinueOffer() { Ui.ContinueOfferOpen = false; Ui.ContinueBusy = false; }
    private void UiSetContinueBusy(bool busy) => Ui.ContinueBusy = busy;
    private void UiShowGameOver(RunSummary info) { Ui.Screen = "gameover"; Ui.GameOver = info; Ui.GameOverShown++; Ui.ServerInfo = null; }
    private void UiSetGameOverServerInfo(string text) => Ui.ServerInfo = text;
}
