/*
 * Shows how well the player knows each fact and lets them change the practice options or write a
 * report. Build lays out all the controls once and records the grid cells in a dictionary; Refresh
 * later fills those controls from the game's learner model, and ShowPage only switches what is
 * visible. Show runs Refresh, then ShowPage, then fades the screen in. The practice buttons take a
 * shorter path: change the option, save it, and redraw just the practice controls. Build has to
 * run before Refresh, which uses the bars and buttons it creates.
 */
using System.Globalization;
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The progress screen: mastery grids of × and ÷ (2–12) and of + and − (within 20, with a line for beyond), each
/// fact's state by colour and mark, the last 14 days, the common mix-ups, the practice choices and the report
/// export. Three pages behind tabs; every control is a button, so keys and the pad reach all of them.
/// </summary>
public sealed class ProgressPanel : PanelBase
{
    /// <summary>
    /// These values index both pages and tabs, and ShowPage clamps to the same range, so a further
    /// page means changing the array sizes, the loops and the clamp together.
    /// </summary>
    public const int MulPage = 0, AddPage = 1, PracticePage = 2;
    /// <summary>
    /// The distance from one grid cell to the next; the image is drawn 3 units smaller, which
    /// leaves the gap between cells.
    /// </summary>
    private const float Cell = 39f;
    private static readonly Color Ink = new(0.11f, 0.11f, 0.23f, 1f);
    private static readonly Color HeaderFill = new(0.93f, 0.93f, 0.97f, 1f);
    private static readonly Color TabIdle = new(0.55f, 0.5f, 0.8f, 1f);

    /// <summary>
    /// Keyed by the grid's name and the numbers printed in its headers, not by positions. Header
    /// cells are left out, so a lookup finds only cells that stand for a fact.
    /// </summary>
    private readonly Dictionary<(string Grid, int Row, int Col), (Image Fill, Text Mark)> cells = new();
    private readonly RectTransform[] pages = new RectTransform[3];
    private readonly Button[] tabs = new Button[3];
    private readonly Image[] bars = new Image[ProgressSummary.RecentDays];
    private readonly Text[] mixups = new Text[3];
    /// <summary>
    /// One slot per table, at index table minus FirstTable.
    /// </summary>
    private readonly Button[] tableButtons = new Button[PracticeOptions.LastTable - PracticeOptions.FirstTable + 1];
    private Text? daysLine, beyondLine, exportLine, speedLine, tablesLine, confTitle, barsCaption;
    private Button? stepsButton, exportButton;
    /// <summary>
    /// Outlives hiding the card, so the next Show opens on the page last looked at.
    /// </summary>
    private int page;

    public ProgressPanel(UIManager ui) : base(ui) { }

    public int Page => page;
    public Button? ExportButton => exportButton;
    public Text? ExportText => exportLine;
    public Text? DaysText => daysLine;
    public Text? SpeedText => speedLine;
    public Button? StepsButton => stepsButton;
    public Button Tab(int i) => tabs[i];
    /// <summary>
    /// Takes the table's number, not an index; a number outside FirstTable to LastTable throws.
    /// </summary>
    public Button TableButton(int table) => tableButtons[table - PracticeOptions.FirstTable];
    public IReadOnlyList<Text> MixupTexts => mixups;
    /// <summary>The path of the last report written, or null.</summary>
    public string? LastReport { get; private set; }

    /// <summary>The mark a grid cell shows ("mul", "div", "add", "sub"; row and column labels).</summary>
    public string CellMark(string grid, int row, int col) => cells.TryGetValue((grid, row, col), out var c) ? c.Mark.Value : "";

    private long Now => RunLearning.NowUnix();

    public void Show()
    {
        if (Screen is null) return;
        Refresh();
        ShowPage(page);
        Screen.Show(0.28f);
    }

    public void Build()
    {
        // Drops entries that point at the controls of an earlier build.
        cells.Clear();
        Screen = Popup("Progress", Loc.T("progress.title"), new Vector2(1000, 1720), out var c);
        OpaqueCard(c);

        string[] names = { QuestionGenerator.Times + " " + QuestionGenerator.Divide, "+ " + Fact.Minus, Loc.T("progress.tabPractice") };
        for (int i = 0; i < 3; i++)
        {
            // Each turn gets its own copy for the callback. Capturing i would leave all tabs with
            // its final value 3, which ShowPage clamps to page 2.
            int at = i;
            tabs[i] = UIFactory.Button(c, names[i], TabIdle, Color.White, 44, Top, new Vector2(-310 + 310 * i, -205), new Vector2(290, 96),
                () => ShowPage(at));
            tabs[i].SceneObject.Name = "Tab" + i.ToString(CultureInfo.InvariantCulture);
            FitLabel(tabs[i], 26);
            pages[i] = UILayout.Rect(c, "Page" + i.ToString(CultureInfo.InvariantCulture));
            UILayout.Stretch(pages[i]);
        }
        Screen.Keys!.DefaultButton = tabs[0];

        BuildGrid(pages[MulPage], MasteryGrid.Mul, new Vector2(-242, -285));
        BuildGrid(pages[MulPage], MasteryGrid.Div, new Vector2(242, -285));
        BuildGrid(pages[AddPage], MasteryGrid.Add, new Vector2(-242, -285));
        BuildGrid(pages[AddPage], MasteryGrid.Sub, new Vector2(242, -285));
        beyondLine = UIFactory.Label(pages[AddPage], "", 30, Ink, Top, new Vector2(0, -862), new Vector2(900, 80),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        beyondLine.HorizontalOverflow = HorizontalWrapMode.Wrap;

        foreach (int p in new[] { MulPage, AddPage }) BuildLegend(pages[p]);
        // Built on the card itself rather than on a page, because both grid pages share it;
        // ShowPage therefore has to hide these controls on the practice page.
        BuildRecent(c);
        BuildPractice(pages[PracticePage]);

        exportButton = UIFactory.Button(c, Loc.T("progress.export"), Palette.UiBlue, Color.White, 46, Bottom, new Vector2(0, 180),
            new Vector2(620, 130), Export);
        exportButton.SceneObject.Name = "Export";
        FitLabel(exportButton, 28);
        exportLine = UIFactory.Label(c, "", 24, Palette.UiGray, Bottom, new Vector2(0, 58), new Vector2(920, 90),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        exportLine.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Comes last so that it can set the visibility of everything built above.
        ShowPage(page);
    }

    /// <summary>
    /// Draws one square grid with a header row and column, and registers its inner cells for
    /// Refresh to colour. The topCenter argument is the middle of the grid's top edge.
    /// </summary>
    private void BuildGrid(RectTransform parent, MasteryGrid grid, Vector2 topCenter)
    {
        // One extra row and column hold the headers. A grid of size 11 gives n = 12 and a width of
        // 12 × 39 = 468, so two of them centred at -242 and 242 leave a gap of 16 between them.
        int n = grid.Size + 1;
        float w = n * Cell;
        var box = UILayout.Rect(parent, "Grid-" + grid.Name);
        // Moving down by half the width turns the top edge into the centre that the cell positions
        // below are measured from.
        UILayout.Place(box, Top, new Vector2(topCenter.X, topCenter.Y - w / 2f), new Vector2(w, w));
        for (int r = 0; r < n; r++)
        {
            for (int col = 0; col < n; col++)
            {
                // The centre of the cell, measured from the middle of the box with y pointing up,
                // so later rows get smaller y. With n = 12 the corner cell lies at (-214.5,
                // 214.5).
                var pos = new Vector2(-w / 2f + Cell * (col + 0.5f), w / 2f - Cell * (r + 0.5f));
                var img = UIFactory.Image(box, HeaderFill, SpriteFactory.Rounded, "Cell");
                UILayout.Place(img.RectTransform, Center, pos, new Vector2(Cell - 3f, Cell - 3f));
                img.RaycastTarget = false;
                // The corner carries the operation's symbol, and index 1 carries the grid's first
                // number. With First = 2, column 3 is headed 2 + 3 - 1 = 4. Inner cells start
                // empty until Refresh writes their mark.
                string text = r == 0 && col == 0 ? grid.Symbol.ToString()
                    : r == 0 ? (grid.First + col - 1).ToString(CultureInfo.InvariantCulture)
                    : col == 0 ? (grid.First + r - 1).ToString(CultureInfo.InvariantCulture) : "";
                var label = UIFactory.Label(img.Transform, text, r == 0 || col == 0 ? 20 : 24, Ink, TextAnchor.MiddleCenter,
                    r == 0 || col == 0 ? FontStyle.Bold : FontStyle.Normal);
                UILayout.Stretch(label.RectTransform);
                // Uses the same offset as the headers, so each key matches the labels the player
                // sees.
                if (r > 0 && col > 0) cells[(grid.Name, grid.First + r - 1, grid.First + col - 1)] = (img, label);
            }
        }
    }

    private static void BuildLegend(RectTransform parent)
    {
        var states = Enum.GetValues<Mastery>();
        for (int i = 0; i < states.Length; i++)
        {
            var m = states[i];
            // The steps give -345, -115, 115 and 345, centred for four states; a fifth would land
            // at 575, past the card's half width of 500.
            float x = -345 + 230 * i;
            var chip = UIFactory.Image(parent, MasteryLook.Fill(m), SpriteFactory.Rounded, "Legend");
            UILayout.Place(chip.RectTransform, Top, new Vector2(x - 92, -792), new Vector2(36, 36));
            // The body face: the display face has no tick.
            var mark = UIFactory.Label(chip.Transform, MasteryLook.Mark(m), 24, MasteryLook.Ink(m), TextAnchor.MiddleCenter, FontStyle.Normal);
            UILayout.Stretch(mark.RectTransform);
            var name = UIFactory.Label(parent, MasteryLook.Name(m), 26, Ink, Top, new Vector2(x + 18, -792), new Vector2(170, 40),
                TextAnchor.MiddleLeft, FontStyle.Normal);
            FitOneLine(name, 16);
        }
    }

    private void BuildRecent(RectTransform c)
    {
        daysLine = UIFactory.Label(c, "", 30, Ink, Top, new Vector2(0, -935), new Vector2(920, 70), TextAnchor.MiddleCenter, FontStyle.Normal);
        daysLine.HorizontalOverflow = HorizontalWrapMode.Wrap;
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = UIFactory.Image(c, Palette.UiBlue, SpriteFactory.Rounded, "DayBar");
            bars[i].RaycastTarget = false;
            var rt = bars[i].RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            // The pivot is at the bottom edge, so when Refresh changes the height a bar grows
            // upwards from a fixed baseline.
            rt.Pivot = new Vector2(0.5f, 0f);
            // With 14 days the bars run from -390 to 390, centred on the card.
            rt.AnchoredPosition = new Vector2(-390 + 60 * i, -1110);
            rt.SizeDelta = new Vector2(40, 4);
        }
        barsCaption = UIFactory.Label(c, Loc.T("report.minutes"), 24, Palette.UiGray, Top, new Vector2(0, -1135), new Vector2(900, 36),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        confTitle = UIFactory.Label(c, Loc.T("progress.confusions"), 34, Palette.UiOrangeInk, Top, new Vector2(0, -1190),
            new Vector2(900, 50));
        FitOneLine(confTitle, 22);
        for (int i = 0; i < mixups.Length; i++)
        {
            mixups[i] = UIFactory.Label(c, "", 32, Ink, Top, new Vector2(0, -1245 - 52 * i), new Vector2(900, 50),
                TextAnchor.MiddleCenter, FontStyle.Normal);
            FitOneLine(mixups[i], 20);
        }
    }

    private void BuildPractice(RectTransform p)
    {
        var title = UIFactory.Label(p, Loc.T("progress.tables"), 38, Ink, Top, new Vector2(0, -300), new Vector2(900, 60));
        FitOneLine(title, 24);
        for (int t = PracticeOptions.FirstTable; t <= PracticeOptions.LastTable; t++)
        {
            int table = t, i = t - PracticeOptions.FirstTable;
            // Six buttons to a row. The second row starts at -300 so that five buttons are centred
            // in it. If the first table is 2, table 9 has i = 7, so row 1 and column 1, at x =
            // -150 and y = -515.
            int row = i / 6, col = i % 6;
            float x = row == 0 ? -375 + 150 * col : -300 + 150 * col;
            var b = UIFactory.Button(p, QuestionGenerator.Times + table.ToString(CultureInfo.InvariantCulture), ChipIdle, Ink, 40, Top,
                new Vector2(x, -400 - 115 * row), new Vector2(135, 100), () => ToggleTable(table));
            b.SceneObject.Name = "Table" + table.ToString(CultureInfo.InvariantCulture);
            tableButtons[i] = b;
        }
        tablesLine = UIFactory.Label(p, "", 28, Palette.UiGray, Top, new Vector2(0, -620), new Vector2(900, 50),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        FitOneLine(tablesLine, 18);

        var slower = UIFactory.Button(p, Fact.Minus.ToString(), Palette.UiOrange, Color.White, 56, Top, new Vector2(-360, -720),
            new Vector2(110, 100), () => ChangeSpeed(-PracticeOptions.SpeedStep));
        slower.SceneObject.Name = "Slower";
        speedLine = UIFactory.Label(p, "", 38, Ink, Top, new Vector2(0, -720), new Vector2(560, 70));
        FitOneLine(speedLine, 24);
        var faster = UIFactory.Button(p, "+", Palette.UiGreen, Color.White, 56, Top, new Vector2(360, -720),
            new Vector2(110, 100), () => ChangeSpeed(PracticeOptions.SpeedStep));
        faster.SceneObject.Name = "Faster";

        stepsButton = UIFactory.Button(p, "", Palette.UiPurple, Color.White, 34, Top, new Vector2(0, -850), new Vector2(860, 110),
            ToggleSteps);
        stepsButton.SceneObject.Name = "Steps";
        FitLabel(stepsButton, 20);
        // A fixed sample of a worked step, there to show what the button above turns on or off; it
        // does not change with the setting.
        var example = UIFactory.Label(p, WorkedStep.Of(Fact.Mul(7, 8)), 36, Palette.UiOrangeInk, Top, new Vector2(0, -960),
            new Vector2(900, 60));
        FitOneLine(example, 22);
    }

    /// <summary>
    /// Changes visibility and tab colours only and reads no learner data. The null checks let it
    /// run before Build, when it just remembers the page.
    /// </summary>
    public void ShowPage(int i)
    {
        // Out-of-range values go to the nearest page: -1 opens page 0 and 5 opens page 2.
        page = Math.Clamp(i, 0, 2);
        for (int k = 0; k < 3; k++)
        {
            pages[k]?.SceneObject.SetActive(k == page);
            if (tabs[k] is { } t) t.TargetGraphic!.Color = k == page ? Palette.UiOrange : TabIdle;
        }
        // The recent days and mix-ups belong to the grid pages.
        bool grids = page != PracticePage;
        daysLine?.SceneObject.SetActive(grids);
        foreach (var b in bars) b?.SceneObject.SetActive(grids);
        foreach (var m in mixups) m?.SceneObject.SetActive(grids);
        confTitle?.SceneObject.SetActive(grids);
        barsCaption?.SceneObject.SetActive(grids);
    }

    /// <summary>
    /// Copies the learner's state into the controls. Without a living game it returns early and the
    /// controls keep what they last showed.
    /// </summary>
    public void Refresh()
    {
        if (gm is null || !gm.IsAlive) return;
        var model = gm.Learner;
        // Read once, so that all cells, counts and days are judged at the same moment.
        long now = Now;
        foreach (var ((grid, r, c), (fill, mark)) in cells)
        {
            // First throws on an unknown name, so each grid that Build draws must also be in
            // MasteryGrid.All.
            var g = MasteryGrid.All.First(x => x.Name == grid);
            // At is given the header numbers from the key, not cell positions.
            var m = model.StateOf(g.At(r, c), now);
            fill.Color = MasteryLook.Fill(m);
            mark.Value = MasteryLook.Mark(m);
            mark.Color = MasteryLook.Ink(m);
        }
        var add = ProgressSummary.Beyond(model, MasteryGrid.Add, FactKind.Add, now);
        var sub = ProgressSummary.Beyond(model, MasteryGrid.Sub, FactKind.Sub, now);
        if (beyondLine is not null)
            beyondLine.Value = "+  " + Loc.F("progress.beyond", add.Seen, add.Mastered) + "\n" + Fact.Minus + "  " + Loc.F("progress.beyond", sub.Seen, sub.Mastered);

        var days = ProgressSummary.LastDays(model, now);
        var totals = ProgressSummary.Sum(days);
        // With no answers there is nothing to average, so a plain sentence replaces the figures.
        // Otherwise accuracy is a fraction shown as a percentage, 0.874 becoming 87, and play time
        // is rounded to minutes, 250 seconds becoming 4. Exact halves round to the even number, so
        // 150 seconds shows 2.
        if (daysLine is not null)
            daysLine.Value = totals.Attempts == 0 ? Loc.T("progress.noDays")
                : Loc.F("progress.days", (int)MathF.Round(totals.Accuracy * 100f),
                    totals.SecondsPerAnswer.ToString("0.0", CultureInfo.InvariantCulture), (int)MathF.Round(totals.PlaySeconds / 60f));
        // The busiest day sets the scale, but never below one minute. This avoids dividing by zero
        // and keeps a few seconds of play from filling the chart.
        float most = Math.Max(60f, days.Max(d => d.PlaySeconds));
        for (int i = 0; i < bars.Length; i++)
        {
            var rt = bars[i].RectTransform;
            // Heights run from 4 to 124, so an empty day still shows a sliver. If the busiest day
            // has 300 seconds, a day of 150 gets 4 + 120 × 150 / 300 = 64. The list of days must
            // hold at least as many entries as there are bars.
            rt.SizeDelta = new Vector2(40, 4 + 120 * days[i].PlaySeconds / most);
            float acc = days[i].Attempts == 0 ? 0f : (float)days[i].Correct / days[i].Attempts;
            // A day without answers gets the neutral header colour rather than counting as a poor
            // one. Three right out of four is exactly 0.75 and takes the mastered colour; two out
            // of three takes the learning colour.
            bars[i].Color = days[i].Attempts == 0 ? HeaderFill : acc >= 0.75f ? MasteryLook.Fill(Mastery.Mastered) : MasteryLook.Fill(Mastery.Learning);
        }
        var top = ProgressSummary.TopConfusions(model, mixups.Length);
        // Lines beyond the confusions found are blanked, so old text does not linger. The "none"
        // message appears only on the first line, when the list is empty.
        for (int i = 0; i < mixups.Length; i++)
            mixups[i].Value = i < top.Count ? Loc.F("progress.confusion", top[i].Fact.Spoken, top[i].Wrong, top[i].Count)
                : i == 0 ? Loc.T("progress.noConfusions") : "";
        RefreshPractice();
    }

    /// <summary>
    /// Kept apart from Refresh so that a changed option does not recompute the grids and days.
    /// </summary>
    private void RefreshPractice()
    {
        if (gm is null || !gm.IsAlive) return;
        var o = gm.Practice;
        for (int t = PracticeOptions.FirstTable; t <= PracticeOptions.LastTable; t++)
        {
            var b = tableButtons[t - PracticeOptions.FirstTable];
            b.TargetGraphic!.Color = o.Tables.Contains(t) ? ChipSelected : ChipIdle;
        }
        // An empty selection is worded as all tables, not as none.
        if (tablesLine is not null) tablesLine.Value = Loc.T(o.Tables.Count == 0 ? "progress.tablesAll" : "progress.tablesSome");
        if (speedLine is not null) speedLine.Value = Loc.F("progress.speed", o.SpeedPercent);
        if (stepsButton is not null && UIFactory.ButtonLabel(stepsButton) is { } l)
            l.Value = Loc.F("progress.steps", Loc.T(o.ShowWorkedStep ? "progress.on" : "progress.off"));
    }

    /// <summary>
    /// The option changes first, then is saved, then is drawn from the stored value, so the button
    /// shows what the options really hold. The other two handlers keep the same order.
    /// </summary>
    private void ToggleTable(int table)
    {
        if (gm is null) return;
        gm.Practice.Toggle(table);
        gm.SavePractice();
        RefreshPractice();
    }

    /// <summary>
    /// The amount is signed: the minus button passes a negative step. The label is redrawn from the
    /// stored speed, not from the sum worked out here.
    /// </summary>
    private void ChangeSpeed(int by)
    {
        if (gm is null) return;
        gm.Practice.SetSpeed(gm.Practice.SpeedPercent + by);
        gm.SavePractice();
        RefreshPractice();
    }

    private void ToggleSteps()
    {
        if (gm is null) return;
        gm.Practice.ShowWorkedStep = !gm.Practice.ShowWorkedStep;
        gm.SavePractice();
        RefreshPractice();
    }

    /// <summary>Writes the report beside the player's settings and shows where.</summary>
    public void Export()
    {
        if (gm is null || exportLine is null) return;
        try
        {
            string folder = ReportFolder();
            // Assigned only once Write has returned, so the path shown belongs to a report that
            // was written.
            LastReport = ProgressReport.Write(gm.Learner, Now, folder);
            exportLine.Value = Loc.F("progress.exported", LastReport);
            exportLine.Color = Palette.UiGray;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Forgets the path of an earlier report, so that after a file or access error
            // LastReport does not pass for the result of this attempt. Other exceptions are not
            // caught here.
            LastReport = null;
            exportLine.Value = Loc.F("progress.exportFailed", e.Message);
            exportLine.Color = Palette.UiRed;
        }
    }

    public static string ReportFolder()
    {
        var ctx = EngineContext.Current;
        // The settings file's folder comes first, and the data folder option is used only when
        // there is no settings path. If neither gives a folder, the system's temporary folder is
        // used. A bare file name yields an empty folder, which makes the result the relative path
        // "reports". The folder is only named here, not created.
        string? dir = ctx.Settings.FilePath is { } p ? Path.GetDirectoryName(p) : ctx.Options.DataFolder;
        return Path.Combine(dir ?? Path.GetTempPath(), "reports");
    }
}
