/*
 * Plays a short learning history in a headless game, exports the progress report and compares it
 * with the marks the game's own screen shows. The first half records answers, then copies every
 * grid mark into a dictionary while the host is alive. The second half opens the exported file in
 * a browser context without network or page scripts and looks each table cell up in that
 * dictionary. Only the dictionary, the report's path and one expected sentence cross between the
 * halves.
 */
using Microsoft.Playwright;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Web.Tests;

/// <summary>
/// The exported progress report opened in Chromium with the network off: it loads nothing beyond itself, runs no
/// script, and every grid cell shows the same mark as the progress screen it was exported from.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class ProgressReportTests(BrowserFixture fixture)
{
    [SkippableTheory]
    [InlineData(Language.English)]
    [InlineData(Language.Turkish)]
    [InlineData(Language.Spanish)]
    public async Task the_report_opens_offline_and_its_grids_match_the_screen(Language language)
    {
        Skip.If(fixture.Browser is null, fixture.SkipReason);
        // A fresh folder per case keeps one language's saved data and report out of another's.
        string data = Path.Combine(Path.GetTempPath(), "tallyvale-report-" + Guid.NewGuid().ToString("N"));
        var screen = new Dictionary<string, string>();
        string path, mixup;
        using (var host = new HeadlessHost(EngineOptions.ForTests(data)))
        {
            var game = GameSetup.Create("Game");
            host.Step();
            Loc.Set(language);
            host.Step();
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var m = game.Learner;
            // The same wrong answer, 54, three times at rising timestamps; the confusion sentence
            // expected below carries that 54 and the count 3.
            for (int i = 0; i < 3; i++) m.Record(Fact.Mul(7, 8), 54, false, 3f, now - 100 + i);
            m.Record(Fact.Mul(3, 4), 12, true, 1f, now - 50);
            m.Record(Fact.Div(42, 6), 7, true, 2f, now - 40);
            m.Record(Fact.Add(9, 6), 14, false, 2f, now - 30);
            m.Record(Fact.Sub(13, 5), 8, true, 2f, now - 20);
            // Sets a mastered state directly instead of replaying answers: six of six correct, box
            // 5, and due a day (86400 seconds) ahead.
            var mastered = m.GetOrAdd(Fact.Mul(2, 5));
            (mastered.Attempts, mastered.Correct, mastered.Box, mastered.LastSeen, mastered.Due) = (6, 6, 5, now - 86400, now + 86400);
            m.AddPlayTime(300f, now);

            var ui = game.Interface!;
            ui.ShowProgress();
            host.Step();
            var panel = ui.Progress!;
            panel.Export();
            path = panel.LastReport!;
            // Built after Loc.Set, so the sentence is in the language under test.
            mixup = Loc.F("progress.confusion", "7 × 8", 54, 3);
            Assert.Contains(path, panel.ExportText!.Value);
            // The grid name is part of the key, so equal fact keys in two grids cannot overwrite
            // each other's mark.
            foreach (var grid in MasteryGrid.All)
                for (int r = grid.First; r <= grid.Last; r++)
                    for (int c = grid.First; c <= grid.Last; c++)
                        screen[grid.At(r, c).Key + "@" + grid.Name] = panel.CellMark(grid.Name, r, c);
            Assert.Equal("?", panel.CellMark("mul", 7, 8));
            // Only 7 × 8 was answered, yet the swapped cell must carry the same mark.
            Assert.Equal("?", panel.CellMark("mul", 8, 7));
            Assert.Equal("\u221A", panel.CellMark("mul", 2, 5));
            Assert.Equal("?", panel.CellMark("mul", 3, 4));
            // Division cells are addressed by divisor and quotient: 42 ÷ 6 = 7 sits at row 6,
            // column 7.
            Assert.Equal("?", panel.CellMark("div", 6, 7));
            Assert.Equal("\u00B7", panel.CellMark("mul", 9, 9));
        }

        var context = await fixture.Browser!.NewContextAsync(new BrowserNewContextOptions { Offline = true, JavaScriptEnabled = false });
        var requests = new List<string>();
        // Registered before navigation so that the first request is recorded too; anything but a
        // file address is aborted after being noted.
        await context.RouteAsync("**/*", async route =>
        {
            requests.Add(route.Request.Url);
            if (route.Request.Url.StartsWith("file:", StringComparison.Ordinal)) await route.ContinueAsync();
            else await route.AbortAsync();
        });
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(new Uri(path).AbsoluteUri);
            Assert.Equal(new Uri(path).AbsoluteUri, Assert.Single(requests));
            // Playwright's own evaluation still works with page scripts off. Dropping the first
            // five characters of the table id must leave the grid's name, or the lookup below
            // throws.
            var cells = await page.Locator("table.grid td").EvaluateAllAsync<string[][]>(
                "tds => tds.map(td => [td.closest('table').id.substring(5), td.dataset.fact, td.textContent])");
            // Two 11 by 11 grids and two 10 by 10 make 442 cells; without this count, missing
            // cells would go unnoticed by the loop.
            Assert.Equal(121 + 121 + 100 + 100, cells.Length);
            foreach (var cell in cells)
                Assert.Equal(screen[cell[1] + "@" + cell[0]], cell[2]);
            Assert.Equal(Loc.CodeOf(language), await page.GetAttributeAsync("html", "lang"));
            Assert.Contains(mixup, await page.InnerTextAsync("#confusions"));
            Assert.Contains("9 + 6", await page.InnerTextAsync("#due"));
            await page.ScreenshotAsync(new PageScreenshotOptions
            {
                Path = Path.Combine(fixture.ShotsFolder, "progress-report-" + Loc.CodeOf(language) + ".png"),
                FullPage = true,
            });
        }
        finally
        {
            // Runs after a failed assertion as well, closing the browser context before the folder
            // is deleted.
            await context.DisposeAsync();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
