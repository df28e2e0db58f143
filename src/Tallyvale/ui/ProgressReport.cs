/*
 * Builds a self-contained HTML page from a learner's model and can save it to disk. Html passes
 * one StringBuilder along, and Grid, Beyond, Bars and Line append their fragments to it, so the
 * order of calls is the order on the page. The same now, in Unix seconds, goes to the queries and
 * the printed time, so a report describes one moment. Days without answers travel as NaN from Html
 * to Line, which leaves them out. Write stores the result under a name made from now.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Tallyvale.Core;
using Tallyvale.Engine.Storage;

namespace Tallyvale.UI;

/// <summary>
/// The progress report for a parent or teacher: one HTML file with everything inline (no script, no font, no
/// address outside the file): the four grids, minutes played per day, the accuracy and speed of the last 14 days,
/// the facts due and the common mix-ups, in the interface's language.
/// </summary>
public static class ProgressReport
{
    /// <summary>
    /// Localised and fact text goes through here before it enters the markup, in attributes as
    /// well, because a quote or &lt; would break the page.
    /// </summary>
    private static string H(string s) => WebUtility.HtmlEncode(s);
    /// <summary>
    /// Invariant, with at most one decimal: 12.34 gives 12.3. A decimal comma would split an SVG
    /// coordinate in two.
    /// </summary>
    private static string I(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    public static string Html(LearnerModel model, long now)
    {
        var sb = new StringBuilder(64 * 1024);
        var days = ProgressSummary.LastDays(model, now);
        var totals = ProgressSummary.Sum(days);
        sb.Append("<!DOCTYPE html>\n<html lang=\"").Append(Loc.Code).Append("\"><head><meta charset=\"utf-8\">");
        // This policy blocks scripts and loaded resources and allows only inline styles, so a
        // script or image added to the page would not work unless the policy changes too.
        sb.Append("<meta http-equiv=\"Content-Security-Policy\" content=\"default-src 'none'; style-src 'unsafe-inline'\">");
        sb.Append("<title>").Append(H(Loc.T("report.title"))).Append("</title><style>")
          .Append("body{font-family:sans-serif;margin:24px;color:#1b1b3a;background:#fff}")
          .Append("h1{font-size:26px}h2{font-size:20px;margin-top:28px}")
          .Append("table.grid{border-collapse:collapse;margin:8px 24px 8px 0;display:inline-table}")
          .Append("table.grid td,table.grid th{width:26px;height:26px;text-align:center;font-size:14px;border:1px solid #fff}")
          .Append("table.grid th{background:#f4f4f8;font-weight:bold}")
          .Append(".legend span{display:inline-block;padding:2px 10px;margin-right:8px;border-radius:4px}")
          .Append("svg{display:block;margin:6px 0}ul{padding-left:20px}")
          .Append("</style></head><body>\n");
        sb.Append("<h1>").Append(H(Loc.T("report.title"))).Append("</h1>\n<p>")
          .Append(H(DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)))
          .Append("</p>\n<p class=\"legend\">");
        // The legend walks the enum, so a new Mastery value appears here without a change to this
        // loop.
        foreach (Mastery m in Enum.GetValues<Mastery>())
            sb.Append("<span style=\"background:").Append(MasteryLook.Hex(m)).Append(";color:").Append(MasteryLook.InkHex(m)).Append("\">")
              .Append(H(MasteryLook.Mark(m))).Append(' ').Append(H(MasteryLook.Name(m))).Append("</span>");
        sb.Append("</p>\n");

        foreach (var grid in MasteryGrid.All) Grid(sb, model, grid, now);
        Beyond(sb, model, now);

        // Accuracy is a fraction, so 0.876 reads as 88. Round takes halves to the even number: 150
        // seconds are 2.5 minutes and read as 2.
        sb.Append("<h2>").Append(H(Loc.T("report.recent"))).Append("</h2>\n<p id=\"totals\">")
          .Append(H(totals.Attempts == 0 ? Loc.T("progress.noDays")
              : Loc.F("progress.days", (int)MathF.Round(totals.Accuracy * 100f), I(totals.SecondsPerAnswer), (int)MathF.Round(totals.PlaySeconds / 60f))))
          .Append("</p>\n");
        Bars(sb, Loc.T("report.minutes"), days.Select(d => (double)d.PlaySeconds / 60.0).ToArray(), "#56B4E9", "min");
        // NaN marks a day without answers, which differs from a day at 0 %. The scale is fixed at
        // 100 here; the 0 passed for the speed chart lets the data set it.
        Line(sb, Loc.T("report.accuracy"), days.Select(d => d.Attempts == 0 ? double.NaN : 100.0 * d.Correct / d.Attempts).ToArray(), 100, "%");
        Line(sb, Loc.T("report.speed"), days.Select(d => d.Attempts == 0 ? double.NaN : d.AnswerSeconds / d.Attempts).ToArray(), 0, "s");

        sb.Append("<h2>").Append(H(Loc.T("report.due"))).Append("</h2>\n<ul id=\"due\">");
        var due = ProgressSummary.Due(model, now);
        if (due.Count == 0) sb.Append("<li>").Append(H(Loc.T("report.noneDue"))).Append("</li>");
        foreach (var r in due.Take(60)) sb.Append("<li>").Append(H(r.Fact.Spoken)).Append("</li>");
        sb.Append("</ul>\n<h2>").Append(H(Loc.T("progress.confusions"))).Append("</h2>\n<ul id=\"confusions\">");
        var mixups = ProgressSummary.TopConfusions(model, 10);
        if (mixups.Count == 0) sb.Append("<li>").Append(H(Loc.T("progress.noConfusions"))).Append("</li>");
        foreach (var c in mixups) sb.Append("<li>").Append(H(Loc.F("progress.confusion", c.Fact.Spoken, c.Wrong, c.Count))).Append("</li>");
        sb.Append("</ul>\n</body></html>\n");
        return sb.ToString();
    }

    private static void Grid(StringBuilder sb, LearnerModel model, MasteryGrid grid, long now)
    {
        sb.Append("<table class=\"grid\" id=\"grid-").Append(grid.Name).Append("\"><tr><th>").Append(H(grid.Symbol.ToString())).Append("</th>");
        for (int c = grid.First; c <= grid.Last; c++) sb.Append("<th>").Append(c.ToString(CultureInfo.InvariantCulture)).Append("</th>");
        sb.Append("</tr>");
        for (int r = grid.First; r <= grid.Last; r++)
        {
            sb.Append("<tr><th>").Append(r.ToString(CultureInfo.InvariantCulture)).Append("</th>");
            for (int c = grid.First; c <= grid.Last; c++)
            {
                var f = grid.At(r, c);
                var m = model.StateOf(f, now);
                // The data attributes hold the fact's key and the state's enum name in lower case,
                // whatever the interface language; the title holds the readable text.
                sb.Append("<td data-fact=\"").Append(H(f.Key)).Append("\" data-state=\"").Append(m.ToString().ToLowerInvariant())
                  .Append("\" title=\"").Append(H(f.Spoken + " = " + f.Answer.ToString(CultureInfo.InvariantCulture) + " (" + MasteryLook.Name(m) + ")"))
                  .Append("\" style=\"background:").Append(MasteryLook.Hex(m)).Append(";color:").Append(MasteryLook.InkHex(m)).Append("\">")
                  .Append(H(MasteryLook.Mark(m))).Append("</td>");
            }
            sb.Append("</tr>");
        }
        sb.Append("</table>\n");
    }

    private static void Beyond(StringBuilder sb, LearnerModel model, long now)
    {
        var add = ProgressSummary.Beyond(model, MasteryGrid.Add, FactKind.Add, now);
        var sub = ProgressSummary.Beyond(model, MasteryGrid.Sub, FactKind.Sub, now);
        sb.Append("<p>+ ").Append(H(Loc.F("progress.beyond", add.Seen, add.Mastered))).Append("<br>")
          .Append(Fact.Minus).Append(' ').Append(H(Loc.F("progress.beyond", sub.Seen, sub.Mastered))).Append("</p>\n");
    }

    private static void Bars(StringBuilder sb, string title, double[] values, string color, string unit)
    {
        // At least 1, so days without play do not divide by zero. Max throws on an empty array, so
        // values needs an entry.
        double max = Math.Max(1.0, values.Max());
        sb.Append("<h3>").Append(H(title)).Append("</h3><svg width=\"").Append(values.Length * 30 + 10).Append("\" height=\"130\" role=\"img\">");
        for (int i = 0; i < values.Length; i++)
        {
            // SVG's y grows downwards and the baseline is at 110: half the maximum gives h = 50
            // and a top at y = 60.
            double h = 100.0 * values[i] / max;
            sb.Append("<rect x=\"").Append(i * 30 + 5).Append("\" y=\"").Append(I(110 - h)).Append("\" width=\"22\" height=\"").Append(I(h))
              .Append("\" fill=\"").Append(color).Append("\"><title>").Append(I(values[i])).Append(' ').Append(unit).Append("</title></rect>");
        }
        sb.Append("<line x1=\"0\" y1=\"110\" x2=\"").Append(values.Length * 30 + 10).Append("\" y2=\"110\" stroke=\"#999\"/></svg>\n");
    }

    private static void Line(StringBuilder sb, string title, double[] values, double fixedMax, string unit)
    {
        // NaN is filtered out before Max, and DefaultIfEmpty covers the case where no day has
        // answers, in which Max would throw.
        double max = fixedMax > 0 ? fixedMax : Math.Max(1.0, values.Where(v => !double.IsNaN(v)).DefaultIfEmpty(1).Max());
        sb.Append("<h3>").Append(H(title)).Append("</h3><svg width=\"").Append(values.Length * 30 + 10).Append("\" height=\"130\" role=\"img\"><polyline fill=\"none\" stroke=\"#E69F00\" stroke-width=\"3\" points=\"");
        for (int i = 0; i < values.Length; i++)
        {
            // A skipped day keeps its place on the x axis, and the line joins the days on either
            // side.
            if (double.IsNaN(values[i])) continue;
            // x = 30i + 16 is the middle of the 22-wide bar that Bars starts at 30i + 5.
            sb.Append(I(i * 30 + 16)).Append(',').Append(I(110 - 100 * values[i] / max)).Append(' ');
        }
        sb.Append("\"/>");
        // The dots also show a lone day, for which a polyline of one point draws no line.
        for (int i = 0; i < values.Length; i++)
        {
            if (double.IsNaN(values[i])) continue;
            sb.Append("<circle cx=\"").Append(I(i * 30 + 16)).Append("\" cy=\"").Append(I(110 - 100 * values[i] / max)).Append("\" r=\"4\" fill=\"#E69F00\"><title>")
              .Append(I(values[i])).Append(' ').Append(unit).Append("</title></circle>");
        }
        sb.Append("<line x1=\"0\" y1=\"110\" x2=\"").Append(values.Length * 30 + 10).Append("\" y2=\"110\" stroke=\"#999\"/></svg>\n");
    }

    /// <summary>Writes the report into the folder, under a name of the moment, atomically; returns its path.</summary>
    public static string Write(LearnerModel model, long now, string folder)
    {
        Directory.CreateDirectory(folder);
        // Precise to the second, so two calls with the same now get the same path. Fixed-width UTC
        // parts make the names sort by time.
        string name = "tallyvale-report-" + DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".html";
        string path = Path.Combine(folder, name);
        // Html runs before the file is touched, so if it throws nothing is written.
        AtomicFile.WriteAllText(path, Html(model, now));
        return path;
    }
}
