/*
 * Checks that choosing a language stores it and rebuilds the interface. Picking another language,
 * or calling Loc.Set, replaces the canvas and its screens, which the tests observe one frame
 * later. References taken before the change therefore belong to the old interface, and the tests
 * keep some on purpose to compare with what Screen and Ui return afterwards. The remaining cases
 * cover what a rebuild must not do: run for the language already active, replay a wallet count,
 * show the menu during a run, or happen after the manager is destroyed.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The language popup and the rebuild of the whole interface on a language change.</summary>
public class LanguageRebuildTests : ScreensITest
{
    /// <summary>
    /// The background expected on the languages that are not current.
    /// </summary>
    private static readonly Color PaleButton = new(0.93f, 0.94f, 1f, 1f);

    private Button MenuButton(string name) => Find<Button>(Screen("menu"), name);

    private string[] MenuTexts() => Texts(Screen("menu"));

    /// <summary>
    /// Collects inactive texts too and drops empty ones, so a label counts even while its object is
    /// switched off.
    /// </summary>
    private static string[] Texts(UIScreen s)
    {
        var all = new List<Text>();
        s.Root.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(t => t.Value).Where(v => v.Length > 0).ToArray();
    }

    private static Color Background(Button b) => ((Image)b.TargetGraphic!).Color;

    [Fact]
    public void TheLanguagePopupListsTheThreeLanguagesInOrderWithTheCurrentOneGreen()
    {
        Boot();
        Ui.ShowLanguage();
        var popup = Screen("language");
        Assert.True(popup.Visible);
        // The next check takes its expected title from Loc.T, so the key is first shown to exist.
        Assert.True(Loc.Has("lang.title"));
        Assert.Contains(Texts(popup), t => t == Loc.T("lang.title"));

        string[] codes = ["tr", "en", "es"];
        string[] names = ["Türkçe", "English", "Español"];
        for (int i = 0; i < 3; i++)
        {
            var b = Find<Button>(popup, "Lang_" + codes[i]);
            Assert.Equal(names[i], Label(b));
            // Rows are 190 apart: -210, -400 and -590. A button without a RectTransform yields
            // NaN, which makes the comparison fail.
            Assert.Equal(-210f - 190f * i, b.Transform is RectTransform rt ? rt.AnchoredPosition.Y : float.NaN);
            var label = UIFactory.ButtonLabel(b)!;
            Assert.Equal(TextAnchor.MiddleLeft, label.Alignment);
            Assert.Equal(190f, label.RectTransform.OffsetMin.X);
            bool current = codes[i] == "en";
            Assert.Equal(current ? Palette.UiGreen : PaleButton, Background(b));
            Assert.Equal(current ? Color.White : Palette.UiDark, label.Color);
            Assert.Contains(Enumerable.Range(0, b.Transform.ChildCount), c => b.Transform.GetChild(c).SceneObject.Name == "Flag");
        }
    }

    [Fact]
    public void PickingALanguageHidesThePopupStoresTheChoiceAndRebuildsTheMenuWithNewTexts()
    {
        Boot(coins: 120);
        // Read as a string before the switch, because Loc.T gives the new language afterwards.
        string playEn = Label(MenuButton("Play"));
        Assert.Equal(Loc.T("menu.play"), playEn);
        var oldCanvas = Ui.Canvas!;
        var oldMenu = Screen("menu");
        string subtitleEn = Loc.T("menu.subtitle");
        Assert.Contains(subtitleEn, MenuTexts());

        Ui.ShowLanguage();
        Host.Step(20);
        var popup = Screen("language");
        Tap(Find<Button>(popup, "Lang_es"));

        // This is the popup from before the rebuild, and it must already be hidden in the same
        // tap.
        Assert.False(popup.Visible);
        Assert.Equal(Language.Spanish, Loc.Current);
        // Spanish is stored as 3. The fallback of 0 makes the check fail if nothing was written.
        Assert.Equal(3, Context.Settings.GetInt(Loc.PrefKey, 0));
        Host.Step();
        Assert.False(oldCanvas.SceneObject.IsAlive);
        Assert.NotSame(oldMenu, Screen("menu"));
        Assert.True(Screen("menu").Visible);
        Assert.False(Screen("language").Visible);
        Assert.False(Ui.ModalOpen);

        string play = Label(MenuButton("Play"));
        Assert.Equal(Loc.T("menu.play"), play);
        // Matching Loc.T is not enough by itself; the text must also differ from the English one
        // to show that the language changed.
        Assert.NotEqual(playEn, play);
        string[] after = MenuTexts();
        Assert.Contains(Loc.T("menu.subtitle"), after);
        Assert.Contains(Loc.T("menu.hint"), after);
        Assert.Contains(Loc.T("menu.daily"), after);
        Assert.DoesNotContain(subtitleEn, after);
        // the wallet starts a fresh display at the balance, not a count from zero
        Assert.Equal(120, Ui.Menu!.CoinsTarget);
        // The shown text is checked as well as the target, since a count from zero would have the
        // right target but the wrong text.
        Assert.Equal("120", Ui.Menu!.CoinsText!.Value);
        // the top bar flag follows the language
        var flag = Find<Image>(Screen("menu"), "Flag");
        Assert.Equal("ES", flag.SceneObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void ChoosingTheActiveLanguageStoresItButDoesNotRebuild()
    {
        Boot();
        var canvas = Ui.Canvas!;
        var menu = Screen("menu");
        Ui.ShowLanguage();
        Tap(Find<Button>(Screen("language"), "Lang_en"));
        // Twenty frames leave time for a delayed rebuild to show itself before the canvas and the
        // menu are compared.
        Host.Step(20);
        // English is stored as 2 even though the active language did not change.
        Assert.Equal(2, Context.Settings.GetInt(Loc.PrefKey, 0));
        Assert.Same(canvas, Ui.Canvas!);
        Assert.True(canvas.SceneObject.IsAlive);
        Assert.Same(menu, Screen("menu"));
        Assert.False(Screen("language").Visible);
    }

    [Fact]
    public void ARebuildDuringAWalletCountShowsTheNewBalanceAtOnce()
    {
        Boot(coins: 120);
        // Adds 30 to the balance of 120, which starts a visible count towards 150. The check half
        // a second later makes sure the count is still running when the rebuild comes.
        Game.Wallet.ReportRun(new RunReport { runId = "r1", coins = 30 });
        Seconds(0.5f);
        Assert.NotEqual("150", Ui.Menu!.CoinsText!.Value);

        Loc.Set(Language.Turkish);
        Host.Step();
        Assert.Equal("150", Ui.Menu!.CoinsText!.Value);
        Assert.Equal(150, Ui.Menu!.CoinsTarget);
        Assert.Equal(Loc.T("menu.play"), Label(MenuButton("Play")));
        // Waits beyond the old count, so a leftover animation writing into the new text would be
        // noticed.
        Seconds(1.5f);
        Assert.Equal("150", Ui.Menu!.CoinsText!.Value);
    }

    [Fact]
    public void ARebuildOutsideTheMenuDoesNotShowTheMenu()
    {
        Boot();
        Press(Key.Space);
        Assert.Equal(Tallyvale.Core.GameState.Playing, Game.State);
        Loc.Set(Language.Spanish);
        Host.Step();
        // The rebuild makes a new menu screen, which must stay hidden because a run is in
        // progress.
        Assert.False(Screen("menu").Visible);
    }

    [Fact]
    public void TheManagerStopsListeningToLanguageChangesWhenDestroyed()
    {
        Boot();
        var canvas = Ui.Canvas!;
        // The manager's C# object can still be read after Destroy, so its canvas can be compared
        // once the language has changed.
        Component.Destroy(Ui);
        Host.Step();
        Loc.Set(Language.Spanish);
        Host.Step();
        // nothing rebuilt the destroyed manager's canvas
        Assert.Same(canvas, Ui.Canvas!);
    }
}
