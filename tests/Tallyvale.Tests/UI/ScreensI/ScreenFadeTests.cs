/*
 * Covers how a UIScreen fades and how UIManager treats its screens. The first tests build a lone
 * UIScreen with MakeScreen and check exact alpha and card scale frame by frame; the later ones
 * boot the whole UI and check modality, start keys, scaling and the safe area. Show and Hide
 * change Visible at once and run their first animation step inside the call, so after n further
 * steps a fade is n + 1 frames in. The expected numbers rest on frames of 1/60 s, which makes a
 * 0.5 s fade 30 frames long.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>A screen's fade in and out, its card pop, and which screens count as modal.</summary>
public class ScreenFadeTests : ScreensITest
{
    private (UIScreen Screen, RectTransform Card) MakeScreen()
    {
        var canvas = SceneObject.CreateUI("Canvas").RectTransform!;
        canvas.SceneObject.AddComponent<Canvas>();
        UILayout.Rect(canvas, "Other");
        var screen = new UIScreen(canvas, "Probe");
        var card = UILayout.Rect(screen.Root, "Card");
        // The card is optional extra state on the screen; it has to be set before Show or Hide for
        // its scale to be animated.
        screen.Card = card;
        return (screen, card);
    }

    [Fact]
    public void ANewScreenIsHiddenAndInactive()
    {
        var (s, _) = MakeScreen();
        Assert.False(s.Visible);
        Assert.False(s.Root.SceneObject.ActiveSelf);
        Assert.Equal(0f, s.Root.AnchorMin.X);
        Assert.Equal(1f, s.Root.AnchorMax.Y);
    }

    [Fact]
    public void ShowFadesInLinearlyOnUnscaledTimeAndPopsTheCardWithOvershoot()
    {
        var (s, card) = MakeScreen();
        Context.Clock.TimeScale = 0f; // a paused game still fades its screens
        Host.Step();
        s.Show(0.5f);
        Assert.True(s.Visible);
        Assert.True(s.Root.SceneObject.ActiveSelf);
        // Show moves the screen to the last place among its siblings, so it is drawn over them.
        Assert.Equal(s.Root.Parent!.ChildCount - 1, s.Root.GetSiblingIndex());
        Assert.True(s.Group.BlocksRaycasts);
        Assert.True(s.Group.Interactable);
        // the first step runs inside Show: one frame in
        Assert.Equal(1f / 30f, s.Group.Alpha, 4);

        Host.Step(14); // 15 frames: k = 0.5
        Assert.Equal(0.5f, s.Group.Alpha, 4);
        // The card grows from 0.86 to 1. It can pass 1 halfway only because OutBack(0.5) is
        // already above 1.
        Assert.Equal(0.86f + 0.14f * Ease.OutBack(0.5f), ScaleOf(card), 4);
        Assert.True(ScaleOf(card) > 1f); // the overshoot

        Host.Step(20);
        Assert.Equal(1f, s.Group.Alpha);
        Assert.Equal(1f, ScaleOf(card), 4);
    }

    [Fact]
    public void ShowOnAFullyVisibleScreenStartsAgainFromZero()
    {
        var (s, _) = MakeScreen();
        s.Show(0.2f);
        Host.Step(20);
        Assert.Equal(1f, s.Group.Alpha);
        // At full alpha a new Show restarts from 0, so one frame in the alpha is 1/30 and not 1.
        s.Show(0.5f);
        Assert.Equal(1f / 30f, s.Group.Alpha, 4);
    }

    [Fact]
    public void HideSwitchesClicksOffAtOnceEasesOutAndDeactivatesWithTheCardAt94Percent()
    {
        var (s, card) = MakeScreen();
        s.Show(0.1f);
        Host.Step(10);
        s.Hide(0.5f);
        Assert.False(s.Visible);
        Assert.False(s.Group.BlocksRaycasts);
        Assert.False(s.Group.Interactable);
        // The object has to stay active through the fade, or nothing would be seen of it; only
        // clicks and Visible go off at once.
        Assert.True(s.Root.SceneObject.ActiveSelf);

        Host.Step(14); // k = 0.5, OutCubic 0.875
        // OutCubic(0.5) is 1 - 0.5³ = 0.875, which leaves an alpha of 0.125. The card has covered
        // the same share of its way from 1 to 0.94.
        Assert.Equal(0.125f, s.Group.Alpha, 4);
        Assert.Equal(1f - 0.06f * 0.875f, ScaleOf(card), 4);

        Host.Step(20);
        Assert.Equal(0f, s.Group.Alpha);
        Assert.False(s.Root.SceneObject.ActiveSelf);
        Assert.Equal(0.94f, ScaleOf(card), 4);
    }

    [Fact]
    public void ShowDuringAFadeOutGoesOnFromTheCurrentAlpha()
    {
        var (s, _) = MakeScreen();
        s.Show(0.1f);
        Host.Step(10);
        s.Hide(0.5f);
        Host.Step(14);
        Assert.Equal(0.125f, s.Group.Alpha, 4);

        s.Show(0.5f);
        Assert.True(s.Visible);
        // The fade covers the remaining 0.875 in 30 frames, so the first frame gives 0.125 +
        // 0.029, about 0.154.
        Assert.Equal(0.125f + 0.875f / 30f, s.Group.Alpha, 4);
        Host.Step(40);
        Assert.Equal(1f, s.Group.Alpha);
        // The interrupted fade-out must not switch the screen off later on.
        Assert.True(s.Root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideOnAHiddenInactiveScreenDoesNothing()
    {
        var (s, card) = MakeScreen();
        // Alpha and scale get values that no finished fade leaves behind, so any animation started
        // by Hide would change them.
        s.Group.Alpha = 0.7f;
        card.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        s.Hide(0.2f);
        Host.Step(30);
        Assert.Equal(0.7f, s.Group.Alpha);
        Assert.Equal(0.5f, ScaleOf(card));
        Assert.False(s.Root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideDuringAFadeOutStartsAgainFromTheCurrentAlpha()
    {
        var (s, _) = MakeScreen();
        s.Show(0.1f);
        Host.Step(10);
        s.Hide(0.5f);
        Host.Step(14);
        s.Hide(1f);
        // One frame into a 60-frame fade, starting from 0.125: the factor is (59/60)³, about
        // 0.951, which gives about 0.119.
        Assert.Equal(0.125f * (1f - Ease.OutCubic(1f / 60f)), s.Group.Alpha, 5);
        Host.Step(20); // past where the first fade would have ended
        Assert.True(s.Root.SceneObject.ActiveSelf);
        // 1 + 20 + 45 frames is 66, past the 60 of the second fade.
        Host.Step(45);
        Assert.False(s.Root.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Game over and pause take over the view but are not modal, just like the menu and the HUD.
    /// </summary>
    public static TheoryData<string, bool> ScreensAndModality => new()
    {
        { "login", true }, { "leaderboard", true }, { "shop", true }, { "daily", true }, { "weekly", true },
        { "language", true }, { "continueOffer", true }, { "fakeAd", true },
        { "menu", false }, { "hud", false }, { "gameOver", false }, { "pause", false },
    };

    [Theory]
    [MemberData(nameof(ScreensAndModality))]
    public void ModalOpenFollowsVisibleFromTheStartOfShowAndHide(string field, bool modal)
    {
        Boot();
        Assert.False(Ui.ModalOpen);
        var s = Screen(field);
        s.Show(0.3f);
        Assert.Equal(modal, Ui.ModalOpen);
        Host.Step(30);
        Assert.Equal(modal, Ui.ModalOpen);
        s.Hide(0.3f);
        // still fading out, but already closed
        Assert.True(s.Root.SceneObject.ActiveSelf);
        Assert.False(Ui.ModalOpen);
    }

    [Theory]
    [InlineData("shop", Key.Space)]
    [InlineData("daily", Key.Enter)]
    [InlineData("weekly", Key.Space)]
    [InlineData("leaderboard", Key.Enter)]
    [InlineData("login", Key.Space)]
    [InlineData("language", Key.Enter)]
    public void TheStartKeyWaitsUntilTheModalIsClosed(string field, Key key)
    {
        Boot();
        var s = Screen(field);
        s.Show(0.28f);
        // Pressed once as the fade-in begins and again when it is over; neither press may start a
        // run.
        Press(key);
        Host.Step(30);
        Press(key);
        Assert.Equal(GameState.Menu, Game.State);

        s.Hide(0.2f);
        // The key works as soon as Hide is called, without a wait for the fade-out.
        Press(key);
        Assert.Equal(GameState.Playing, Game.State);
    }

    [Fact]
    public void APopupCloseButtonHidesItAndTheStartKeyWorksAgain()
    {
        Boot();
        Ui.ShowShop();
        Host.Step(20);
        var close = Find<Button>(Screen("shop"), "Close");
        Tap(close);
        Assert.False(Ui.ModalOpen);
        Press(Key.Space);
        Assert.Equal(GameState.Playing, Game.State);
    }

    /// <summary>
    /// The limit is a width-to-height ratio of 9/16 = 0.5625. 1080 by 1920 is exactly on it and
    /// matches the width; one pixel more, 1081, is above it and matches the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)] // exactly 9:16 fits the width
    [InlineData(1080, 2340, 0f)]
    [InlineData(1536, 2048, 1f)] // a tablet fits the height
    [InlineData(1081, 1920, 1f)]
    public void TheScalerMatchesWidthOnPhonesAndHeightOnWiderScreens(int w, int h, float match)
    {
        Boot();
        Context.Screen.Width = w;
        Context.Screen.Height = h;
        Host.Step();
        Assert.Equal(match, Ui.Scaler!.MatchWidthOrHeight);
    }

    [Fact]
    public void AChangedCutOutMovesTheSafeAreaOnTheNextFrame()
    {
        Boot();
        var safe = Ui.SafeAreaRect!;
        Assert.Equal(System.Numerics.Vector2.Zero, safe.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, safe.AnchorMax);

        Context.Screen.Width = 1080;
        Context.Screen.Height = 2400;
        Context.Screen.SafeArea = new Rect(0, 60, 1080, 2220); // a notch on top, a bar below
        Host.Step();
        Assert.Equal(60f / 2400f, safe.AnchorMin.Y, 5);
        // The safe area runs from 60 to 60 + 2220 = 2280 of 2400, so the anchors are 0.025 and
        // 0.95.
        Assert.Equal(2280f / 2400f, safe.AnchorMax.Y, 5);
        Assert.Equal(0f, safe.AnchorMin.X);
        Assert.Equal(1f, safe.AnchorMax.X);
        // The inset is carried by the anchors alone; an offset on top of them would shift the area
        // twice.
        Assert.Equal(System.Numerics.Vector2.Zero, safe.OffsetMin);

        // a zero safe area is ignored until the platform reports a real one
        Context.Screen.SafeArea = new Rect(0, 0, 0, 0);
        Host.Step();
        // Taking over the empty rectangle would collapse the interface to nothing, so the last
        // real value stays.
        Assert.Equal(60f / 2400f, safe.AnchorMin.Y, 5);
    }

    [Fact]
    public void ShowMenuHidesEveryOtherScreen()
    {
        Boot();
        Ui.ShowShop();
        Ui.ShowLanguage();
        Screen("gameOver").Show(0.2f);
        Ui.ShowMenu();
        // Includes screens that were not opened, and passes the name as the message so a failure
        // tells which screen stayed visible.
        foreach (var f in new[] { "shop", "language", "gameOver", "hud", "pause", "daily", "weekly", "leaderboard", "login" })
            Assert.False(Screen(f).Visible, f);
        Assert.True(Screen("menu").Visible);
        Assert.False(Ui.ModalOpen);
    }
}
