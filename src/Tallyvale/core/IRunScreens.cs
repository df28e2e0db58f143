using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Core;

/// <summary>
/// Everything the run controller tells the player's screens. The game's interface implements it; a tool or a test
/// may put another one in front of it through <see cref="GameManager.Screens"/>.
/// </summary>
public interface IRunScreens
{
    /// <summary>True while a popup or the continue offer covers the game: the start key must not start a run.</summary>
    bool ModalOpen { get; }

    void ShowMenu();
    void ShowHud();
    void ShowPause(bool show);
    void RefreshAccount();
    void RefreshBoosts();
    void SetTier(int tier);
    void SetScore(int score);
    void SetStreak(int streak);
    void SetRunCoins(int coins);
    void SetQuestion(MathQuestion question);
    void SetSelectedOption(int index);
    void ShowAnswerResult(int chosen, int correct);
    void Banner(string text);
    void Feedback(string text, Color color);
    void Flash(Color color, float duration);
    void SetSlowTint(float amount);
    void ShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline);
    void SetContinueBusy(bool busy);
    void HideContinueOffer();
    void ShowSimulatedAd(float seconds, Action<bool> done);
    void ShowGameOver(GameOverInfo info);
    void SetGameOverServerInfo(string text);
}
