/*
 * Checks the menu's moving background through the scene itself, finding the logo and the floating
 * symbols by object name. Boot shows the menu, and the tests then step time and compare scales and
 * positions before and after. Showing the menu again restarts the intro and hiding it stops the
 * motion, so ShowMenu and ShowHud act as the controls here.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The menu's animated background: the logo's intro pop, the floating symbols, freezing while hidden.</summary>
public class MenuFxTests : ScreensITest
{
    private MenuFx Fx => Screen("menu").Root.SceneObject.GetComponent<MenuFx>()!;
    private RectTransform Logo => Find<Text>(Screen("menu"), "Logo").RectTransform;

    /// <summary>
    /// A floater is a text whose direct parent is named Floaters. Inactive objects are included
    /// because the freeze test reads positions while the menu is switched off.
    /// </summary>
    private List<RectTransform> Floaters()
    {
        var texts = new List<Text>();
        Screen("menu").Root.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Where(t => t.Transform.Parent?.SceneObject.Name == "Floaters").Select(t => t.RectTransform).ToList();
    }

    [Fact]
    public void ShowingTheMenuReplaysTheLogoPopFromHalfSizeWithinSevenTenths()
    {
        Boot();
        // Lets the intro started by Boot finish, so that the drop from 1 to 0 below can only come
        // from ShowMenu.
        Seconds(1f);
        Assert.Equal(1f, Fx.IntroProgress);
        Ui.ShowMenu();
        Assert.Equal(0f, Fx.IntroProgress);
        Host.Step();
        Assert.InRange(ScaleOf(Logo), 0.45f, 0.7f);
        Seconds(0.7f);
        Assert.Equal(1f, Fx.IntroProgress);
        Assert.InRange(ScaleOf(Logo), 0.97f, 1.03f); // only the gentle breathing is left
    }

    [Fact]
    public void SixteenSymbolsFloatUpAndComeBackFromBelowTheScreen()
    {
        Boot();
        var floaters = Floaters();
        Assert.Equal(16, floaters.Count);
        Assert.All(floaters, f => Assert.Contains(f.SceneObject.GetComponent<Text>()!.Value, MenuFx.Symbols));
        var y0 = floaters.Select(f => f.AnchoredPosition.Y).ToArray();
        // Half a second at 40 to 110 units a second is a rise of 20 to 55, which is why the limit
        // below is 60.
        Host.Step(30);
        for (int i = 0; i < floaters.Count; i++)
        {
            float dy = floaters[i].AnchoredPosition.Y - y0[i];
            // 40 to 110 units a second, or reset below the bottom edge after leaving the top
            Assert.True(dy is > 0f and < 60f || floaters[i].AnchoredPosition.Y < -960f, $"floater {i} moved {dy}");
        }
        Seconds(40f); // every floater has left the top at least once
        // The bounds hold only if floaters are sent back down: at 110 units a second one would
        // otherwise climb 4400 units in this time.
        Assert.All(Floaters(), f => Assert.InRange(f.AnchoredPosition.Y, -1200f, 1200f));
    }

    [Fact]
    public void TheBackgroundFreezesWhileTheMenuIsHidden()
    {
        Boot();
        Ui.ShowHud();
        // Waits for the menu's fade-out to end, because its objects are switched off only then.
        Seconds(0.5f);
        Assert.False(Screen("menu").Root.SceneObject.ActiveSelf);
        var pos = Floaters().Select(f => f.AnchoredPosition).ToArray();
        var logo = Logo.AnchoredPosition;
        Seconds(1f);
        Assert.Equal(logo, Logo.AnchoredPosition);
        Assert.Equal(pos, Floaters().Select(f => f.AnchoredPosition).ToArray());

        Ui.ShowMenu();
        Seconds(0.5f);
        // Compares the whole list, so it passes as soon as one floater has moved again.
        Assert.NotEqual(pos, Floaters().Select(f => f.AnchoredPosition).ToArray());
    }
}
