namespace Tallyvale.UI;

public sealed partial class UIManager
{
    private void BuildGameOver() { }
    private void BuildPause() { }
    private void BuildContinueScreens() { }
    private void UpdateContinue(float dt) { }
    private void EndFakeAd(bool claim) { }
}
