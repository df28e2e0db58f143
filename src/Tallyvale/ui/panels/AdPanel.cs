/*
 * Runs a pretend advertisement that pays only when it is watched to the end. Build lays out the
 * screen once, Show arms it with a length and a callback, and Update, fed the frame time, counts
 * down and then swaps the number for the claim button. The claim button, close button and cancel
 * key all lead to End, which reports the outcome through the callback.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The simulated advertisement: a countdown, then a claim button; closing early earns nothing.</summary>
public sealed class AdPanel : PanelBase
{
    private Text? fakeAdCount, fakeAdHint;
    private Button? fakeAdClaim;
    /// <summary>
    /// Seconds still to watch; zero or less is what makes a claim count in End.
    /// </summary>
    private float fakeAdLeft;
    /// <summary>
    /// Held from Show until the first End, so a repeated End during the fade reports nothing.
    /// </summary>
    private Action<bool>? fakeAdDone;
    /// <summary>
    /// Last number written to the label; -1 matches no countdown value, so the next ShowCount
    /// writes.
    /// </summary>
    private int fakeAdShown = -1;

    public AdPanel(UIManager ui) : base(ui) { }

    public Text? CountText => fakeAdCount;
    public Text? HintText => fakeAdHint;
    public Button? ClaimButton => fakeAdClaim;

    public void Build()
    {
        fakeAdShown = -1;
        Screen = new UIScreen(SafeArea, "SimulatedAd");
        var adRoot = Screen.Root;
        // opaque and to the window's edges: nothing of the run or the continue card shows through an advertisement
        var back = UIFactory.Backdrop(adRoot, new Color(0.04f, 0.05f, 0.12f, 1f));
        back.RaycastTarget = true;
        UIFactory.Label(adRoot, Loc.T("ad.title"), 110, Palette.UiYellow, Center, new Vector2(0f, 330f), new Vector2(1000f, 150f));
        fakeAdHint = UIFactory.Label(adRoot, Loc.T("ad.hint"), 34, new Color(1f, 1f, 1f, 0.75f), Center, new Vector2(0f, 200f),
            new Vector2(1000f, 110f), TextAnchor.MiddleCenter, FontStyle.Normal);
        fakeAdCount = UIFactory.Label(adRoot, "5", 200, Color.White, Center, new Vector2(0f, -20f), new Vector2(600f, 260f));
        fakeAdClaim = UIFactory.Button(adRoot, Loc.T("ad.claim"), Palette.UiGreen, Color.White, 56, Center, new Vector2(0f, -300f),
            new Vector2(560f, 140f), () => End(true));
        fakeAdClaim.SceneObject.Name = "Claim";
        Screen.Keys!.DefaultButton = fakeAdClaim;
        Screen.Keys.OnCancel = () => End(false);
        UIFactory.CloseButton(adRoot, new Vector2(1f, 1f), new Vector2(-80f, -90f), 96f, () => End(false)).SceneObject.Name = "Close";
    }

    public void Show(float seconds, Action<bool> done)
    {
        fakeAdDone = done;
        fakeAdLeft = seconds;
        fakeAdClaim?.SceneObject.SetActive(false);
        fakeAdCount?.SceneObject.SetActive(true);
        fakeAdShown = -1;
        ShowCount();
        Screen?.Show(0.2f);
    }

    public void Update(float dt)
    {
        if (!Visible || fakeAdLeft <= 0f) return;
        fakeAdLeft -= dt;
        ShowCount();
        // Passed only on the frame that crosses zero, since later calls return at the top.
        if (fakeAdLeft > 0f) return;
        fakeAdCount?.SceneObject.SetActive(false);
        fakeAdClaim?.SceneObject.SetActive(true);
    }

    private void ShowCount()
    {
        // Rounded up, so 4.98 still reads 5 and the text changes once a second.
        int shown = CountdownSeconds(fakeAdLeft);
        if (fakeAdCount is null || shown == fakeAdShown) return;
        fakeAdShown = shown;
        fakeAdCount.Value = Int(shown);
    }

    /// <summary>Closes the advertisement; the reward only when it was claimed after the countdown.</summary>
    public void End(bool claim)
    {
        var done = fakeAdDone;
        // Cleared before the call, so a callback that starts another advertisement keeps its new
        // callback.
        fakeAdDone = null;
        Screen?.Hide(0.15f);
        done?.Invoke(claim && fakeAdLeft <= 0f);
    }
}
