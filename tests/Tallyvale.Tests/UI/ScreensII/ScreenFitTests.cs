/*
 * Measures texts as drawn and compares them with the boxes that hold them, once per supported
 * language. Each test boots the offline game, switches the language and runs a frame, then reads
 * labels straight from the screens without opening them. Labels that change during play are tried
 * by writing the later text into the live label. The derived class at the end runs the same tests
 * again with the shipped fonts.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>What a player reads must stay inside its box, in every language: button labels, the goal line, the code.</summary>
public class ScreenFitTests : ScreensTest
{
    public ScreenFitTests() : base(false) { }

    /// <summary>
    /// Lets a derived class choose the shipped art and inherit every test unchanged.
    /// </summary>
    protected ScreenFitTests(bool shippedArt) : base(shippedArt) { }

    private static readonly string[] Screens = ["shop", "daily", "weekly", "leaderboard", "login"];

    public static TheoryData<Language> Languages => new() { Language.English, Language.Turkish, Language.Spanish };

    /// <summary>Width of the text as drawn (at the size best fit chose) against its box, in reference pixels.</summary>
    private static (float Drawn, float Box) Measure(Text t)
    {
        // PreferredWidth belongs to the nominal FontSize, so it is scaled to the size in use. A
        // text 300 wide at size 40 but drawn at size 30 measures 300 * 30 / 40 = 225.
        float drawn = t.PreferredWidth * t.FontSizeUsed / t.FontSize;
        return (drawn, t.RectTransform.Rect.Width);
    }

    private static void AssertFits(Text t, string what)
    {
        var (drawn, box) = Measure(t);
        // One pixel of slack absorbs rounding in the measurement.
        Assert.True(drawn <= box + 1f, $"{what}: \"{t.Value}\" is {drawn:0} wide in a box of {box:0}");
    }

    private static void AssertButtonFits(Button button, string text)
    {
        var label = UIFactory.ButtonLabel(button)!;
        // The new text stays in the label afterwards, so these checks come after the loop that
        // reads the labels as they were built.
        label.Value = text;
        AssertFits(label, button.SceneObject.Name);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryButtonLabelFitsItsButton(Language language)
    {
        BootLocal();
        Loc.Set(language);
        Host.Step();

        int checkedLabels = 0;
        foreach (var name in Screens)
        {
            var buttons = new List<Button>();
            // The screens are not shown here, so without includeInactive the search would miss
            // their buttons.
            Screen(name).Root.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
            foreach (var b in buttons)
            {
                var label = UIFactory.ButtonLabel(b);
                if (label is null || label.Value.Length == 0) continue;
                AssertFits(label, name);
                checkedLabels++;
            }
        }
        // Guards against a pass in which the search found next to nothing and so compared nothing.
        Assert.True(checkedLabels > 10);

        // the texts the buttons take later
        AssertButtonFits(Ui.Daily!.ClaimButton!, Loc.T("daily.claimed"));
        AssertButtonFits(Ui.Weekly!.ClaimButton!, Loc.T("weekly.keepPlaying"));
        AssertButtonFits(Ui.Weekly!.ClaimButton!, Loc.T("daily.claimed"));
        // 60 is where the resend countdown starts when the server names no other wait.
        AssertButtonFits(Ui.Login!.ResendButton!, Loc.F("login.resendIn", 60));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ShopTitlesTheGoalLineAndTheWidestInviteCodeStayInTheirBoxes(Language language)
    {
        BootLocal();
        Loc.Set(language);
        Host.Step();

        var texts = new List<Text>();
        Screen("weekly").Root.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        // Single also fails when the goal line is missing or appears twice, so a wrong translation
        // cannot slip by unmeasured.
        AssertFits(texts.Single(t => t.Value == Loc.F("weekly.goal", 60)), "weekly goal");

        texts.Clear();
        Screen("shop").Root.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var item in WalletCatalog.Catalog)
            AssertFits(texts.Single(t => t.Value == item.Title), "shop title");

        var code = Ui.Friends!.FriendCodeText!;
        // Six wide letters stand for the worst case a six-character code can present.
        code.Value = "WWWWWW";
        AssertFits(code, "invite code");
        // and the code's box ends before the copy button begins
        var panel = (RectTransform)code.RectTransform.Parent!;
        var buttons = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        var copy = buttons.Single(b => UIFactory.ButtonLabel(b)!.Value == Loc.T("friends.copy")).RectTransform;
        // Both edges are worked out from the panel's left side. The code's position counts from
        // that side, the copy button's from the right, so the panel width is added to it. With a
        // panel 600 wide, a copy button at -80 and 120 wide starts at 600 - 80 - 60 = 460, and the
        // code box must end by there.
        float codeRight = code.RectTransform.AnchoredPosition.X + code.RectTransform.SizeDelta.X / 2f;
        float copyLeft = panel.Rect.Width + copy.AnchoredPosition.X - copy.SizeDelta.X / 2f;
        Assert.True(codeRight <= copyLeft, $"code box ends at {codeRight}, copy button starts at {copyLeft}");
    }
}

/// <summary>The same fits with the shipped fonts, whose letters are wider than the system face's.</summary>
public sealed class ScreenFitWithArtTests() : ScreenFitTests(true);
