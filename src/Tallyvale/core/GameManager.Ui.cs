using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Core;

// Every call from the run to the player's screens passes through here, to the interface or whatever stands in
// front of it.
public sealed partial class GameManager
{
    private UIManager? ui;
    private IRunScreens? screens;

    /// <summary>The interface manager on this object (null before creation finished).</summary>
    public UIManager? Interface => ui;

    /// <summary>Where the run's calls to the screens go: the interface, unless something was put in front of it.</summary>
    public IRunScreens? Screens
    {
        get => screens;
        set => screens = value;
    }

    internal bool UiExists => created && screens is not null;

    private void BuildUi()
    {
        ui = GetComponent<UIManager>() ?? AddComponent<UIManager>();
        ui.Build(this);
        screens = ui;
    }

    private bool UiModalOpen => screens is not null && screens.ModalOpen;

    private void PresentAd(float seconds, Action<bool> done)
    {
        if (screens is not null) screens.ShowSimulatedAd(seconds, done);
        else done(false);
    }

    private void UiShowMenu() => screens?.ShowMenu();
    private void UiShowHud() => screens?.ShowHud();
    private void UiSetTier(int t) => screens?.SetTier(t);
    private void UiSetScore(int s) => screens?.SetScore(s);
    private void UiSetStreak(int s) => screens?.SetStreak(s);
    private void UiSetRunCoins(int c) => screens?.SetRunCoins(c);
    internal void UiRefreshBoosts() => screens?.RefreshBoosts();
    private void UiShowPause(bool show) => screens?.ShowPause(show);
    private void UiRefreshAccount() => screens?.RefreshAccount();
    private void UiShowAnswerResult(int chosen, int correct) => screens?.ShowAnswerResult(chosen, correct);
    internal void UiBanner(string text) => screens?.Banner(text);
    internal void UiFeedback(string text, Color color) => screens?.Feedback(text, color);
    internal void UiFlash(Color color, float seconds) => screens?.Flash(color, seconds);
    private void UiSetQuestion(MathQuestion q) => screens?.SetQuestion(q);
    private void UiSetSelectedOption(int i) => screens?.SetSelectedOption(i);
    internal void UiSetSlowTint(float t) => screens?.SetSlowTint(t);
    private void UiShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline) =>
        screens?.ShowContinueOffer(seconds, ready, watch, decline);
    private void UiHideContinueOffer() => screens?.HideContinueOffer();
    private void UiSetContinueBusy(bool busy) => screens?.SetContinueBusy(busy);
    private void UiShowGameOver(GameOverInfo info) => screens?.ShowGameOver(info);
    private void UiSetGameOverServerInfo(string text) => screens?.SetGameOverServerInfo(text);
}
