/*
 * Feeds answers to the learner or works the practice controls, then reads what the progress panel
 * shows, stores or exports. Each test boots the offline game, opens the panel and lets it settle
 * before touching it. Practice choices are checked twice, once as loaded back from the settings
 * and once in the running game.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.UI.Panels;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The progress screen: its grids follow the learner, the keys reach its controls, practice choices stay.</summary>
public class ProgressScreenTests : ScreensTest
{
    /// <summary>
    /// Taken from the manual clock, not the machine's, so recorded answers fall within the days the
    /// panel reports on.
    /// </summary>
    private long Now => new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds();

    [Fact]
    public void the_grids_show_each_facts_state_and_the_mix_ups_read_with_their_counts()
    {
        BootLocal();
        // Three wrong answers and one right one make 1 of 4, the 25 % below. A product marks both
        // of its cells, 7 × 8 and 8 × 7, but 42 ÷ 6 = 7 marks only divisor 6 with answer 7, not
        // the reverse.
        for (int i = 0; i < 3; i++) Game.Learner.Record(Fact.Mul(8, 7), 54, false, 3f, Now - 10 + i);
        Game.Learner.Record(Fact.Div(42, 6), 7, true, 2f, Now);
        Ui.ShowProgress();
        Settle();
        var p = Ui.Progress!;
        Assert.True(p.Visible);
        Assert.True(Ui.ModalOpen);
        Assert.Equal("?", p.CellMark("mul", 7, 8));
        Assert.Equal("?", p.CellMark("mul", 8, 7));
        Assert.Equal("?", p.CellMark("div", 6, 7));
        Assert.Equal("\u00B7", p.CellMark("div", 7, 6));
        Assert.Equal("\u00B7", p.CellMark("add", 3, 4));
        Assert.Equal("7 × 8: 54 chosen 3 times", p.MixupTexts[0].Value);
        Assert.StartsWith("Last 14 days: 25 % right", p.DaysText!.Value);
    }

    [Fact]
    public void the_tabs_and_practice_choices_are_reached_by_keys_and_stored()
    {
        BootLocal();
        Ui.ShowProgress();
        Settle();
        var p = Ui.Progress!;
        // The first arrow takes the focus to the first tab; the next ones walk the tabs.
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(ProgressPanel.PracticePage, p.Page);

        // The table buttons toggle: 7 goes on, 2 goes on, 7 goes off again, which leaves only 2.
        Tap(p.TableButton(7));
        Tap(p.TableButton(2));
        Tap(p.TableButton(7));
        Tap(p.StepsButton!);
        var slower = FindButton("Slower");
        Tap(slower);
        Tap(slower);
        Assert.Equal("Game speed: 80 %", p.SpeedText!.Value);

        var stored = PracticeOptions.Load(Context.Settings);
        Assert.Equal(new[] { 2 }, stored.Tables.Order());
        Assert.Equal(80, stored.SpeedPercent);
        Assert.True(stored.ShowWorkedStep);
        Assert.Equal(0.8f, Game.Practice.SpeedFactor, 3);
        Assert.Equal(new[] { 2 }, Game.Questions.Coach!.Tables);

        Press(Key.Escape);
        Settle();
        Assert.False(p.Visible);
    }

    [Fact]
    public void export_writes_the_report_beside_the_settings_and_says_where()
    {
        BootLocal();
        Game.Learner.Record(Fact.Add(9, 6), 14, false, 2f, Now);
        Ui.ShowProgress();
        Settle();
        Tap(Ui.Progress!.ExportButton!);
        string path = Ui.Progress.LastReport!;
        Assert.True(File.Exists(path));
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Context.Settings.FilePath!)!, "reports"), Path.GetDirectoryName(path));
        Assert.Equal("Saved: " + path, Ui.Progress.ExportText!.Value);
        string html = File.ReadAllText(path);
        Assert.DoesNotContain("<script", html);
        // The attribute name "http-equiv" is taken out first, because it would match although it
        // is no web address.
        Assert.DoesNotContain("http", html.Replace("http-equiv", ""));
        Assert.Contains("data-fact=\"9+6\" data-state=\"learning\"", html);
    }

    /// <summary>
    /// Skips inactive buttons, takes the first match and throws if there is none, so the page
    /// holding the button must be open.
    /// </summary>
    private Button FindButton(string name)
    {
        var all = new List<Button>();
        Ui.Transform.SceneObject.GetComponentsInChildren(all);
        return all.First(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
    }
}
