/*
 * Turns a LearnerModel into tab-separated text and back. Save stores what Write returns; Load
 * creates a new model and lets Read fill it, so an absent entry or one with another header gives a
 * learner with default values. Write's field order and Read's indexes are one format and must
 * change together. The queue of pending misses is not written, so a loaded model starts with it
 * empty.
 */
using System.Globalization;
using System.Text;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Core;

/// <summary>
/// The learner model as one text entry of the settings store, saved with the rest of the player's data in the
/// store's single atomic write. One line per day and per fact, tab-separated; a line that cannot be read is
/// skipped, so a damaged entry loses that line and nothing else.
/// </summary>
public static class LearnerStore
{
    public const string Key = "tv_learner";
    private const string Header = "learner 1";

    public static LearnerModel Load(SettingsStore store, string key = Key)
    {
        var model = new LearnerModel();
        if (store.HasKey(key)) Read(store.GetString(key), model);
        return model;
    }

    public static void Save(SettingsStore store, LearnerModel model, string key = Key)
    {
        store.SetString(key, Write(model));
        store.Save();
    }

    /// <summary>
    /// At most four decimals are kept, so 1.23456 is stored as 1.2346. The invariant culture keeps
    /// the decimal point the same on every system, which Fl relies on.
    /// </summary>
    private static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Write(LearnerModel model)
    {
        var sb = new StringBuilder(64 + model.Facts.Count * 48);
        sb.Append(Header).Append('\n');
        sb.Append("skill\t").Append(F(model.Skill)).Append('\t').Append(F(model.Recent)).Append('\t').Append(I(model.TotalAttempts)).Append('\n');
        foreach (var d in model.Days)
        {
            sb.Append("day\t").Append(I(d.Day)).Append('\t').Append(F(d.PlaySeconds)).Append('\t').Append(I(d.Attempts))
              .Append('\t').Append(I(d.Correct)).Append('\t').Append(F(d.AnswerSeconds)).Append('\n');
        }
        foreach (var r in model.Facts)
        {
            sb.Append("fact\t").Append(r.Fact.Key).Append('\t').Append(I(r.Attempts)).Append('\t').Append(I(r.Correct))
              .Append('\t').Append(I(r.LastSeen)).Append('\t').Append(I(r.Due)).Append('\t').Append(I(r.Box))
              .Append('\t').Append(F(r.Rating)).Append('\t').Append(F(r.Seconds)).Append('\t');
            // Wrong answers are written as value, x, count: 12 chosen three times and 15 once give
            // "12x3,15x1". With none, the tab before still leaves an empty tenth field, which
            // Read's length check needs.
            for (int i = 0; i < r.Wrong.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(I(r.Wrong[i].Value)).Append('x').Append(I(r.Wrong[i].Count));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static void Read(string text, LearnerModel model)
    {
        var lines = text.Split('\n');
        // Trim lets a header ending in a carriage return pass. On a mismatch the model is left as
        // it was given.
        if (lines.Length == 0 || lines[0].Trim() != Header)
        {
            if (text.Length > 0) Log.Warning("[Tallyvale] Öğrenme kaydı okunamadı, yeniden başlanıyor.");
            return;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            // The text ends in a newline, so the last piece is empty; it matches no case and is
            // passed over, as are unknown or too short lines.
            var p = lines[i].Split('\t');
            try
            {
                switch (p[0])
                {
                    case "skill" when p.Length >= 4:
                        // float.Parse accepts "NaN", which would spread through every later
                        // prediction, hence Finite.
                        model.Skill = Finite(Fl(p[1]));
                        model.Recent = Math.Clamp(Finite(Fl(p[2]), LearnerModel.TargetRate), 0f, 1f);
                        model.RestoreTotal(Math.Max(0, In(p[3])));
                        break;
                    case "day" when p.Length >= 6:
                        // RestoreDay replaces a day of the same number, so the later of two
                        // duplicate lines wins.
                        model.RestoreDay(new DayTally
                        {
                            Day = In(p[1]), PlaySeconds = Math.Max(0f, Finite(Fl(p[2]))), Attempts = Math.Max(0, In(p[3])),
                            Correct = Math.Max(0, In(p[4])), AnswerSeconds = Math.Max(0f, Finite(Fl(p[5]))),
                        });
                        break;
                    case "fact" when p.Length >= 10:
                        if (!Fact.TryParse(p[1], out var f)) break;
                        int attempts = Math.Max(0, In(p[2])), correct = In(p[3]);
                        long lastSeen = Lo(p[4]), due = Lo(p[5]);
                        // Record indexes Intervals with the stored box when a right answer comes
                        // before the due time, so the box must be in range here.
                        int box = Math.Clamp(In(p[6]), 0, LearnerModel.Intervals.Length - 1);
                        float rating = Math.Clamp(Finite(Fl(p[7])), -20f, 20f), seconds = Math.Max(0f, Finite(Fl(p[8])));
                        var wrong = new List<(int, int)>();
                        foreach (var w in p[9].Split(',', StringSplitOptions.RemoveEmptyEntries))
                        {
                            int x = w.IndexOf('x', StringComparison.Ordinal);
                            // An entry without an x or without a value before it is skipped alone,
                            // but a malformed number on either side throws and drops the whole
                            // fact line. "-5x2" reads as value -5, count 2.
                            if (x <= 0 || wrong.Count == FactRecord.MaxWrongKept) continue;
                            wrong.Add((In(w[..x]), Math.Max(1, In(w[(x + 1)..]))));
                        }
                        // Only a line read whole becomes a record.
                        var r = model.GetOrAdd(f);
                        r.Attempts = attempts;
                        // Keeps right answers within 0 to attempts: 9 right of 4 attempts becomes
                        // 4.
                        r.Correct = Math.Clamp(correct, 0, attempts);
                        r.LastSeen = lastSeen;
                        r.Due = due;
                        r.Box = box;
                        r.Rating = rating;
                        r.Seconds = seconds;
                        // A repeated fact line gets the same record back from GetOrAdd, so the
                        // earlier list is emptied before the new one goes in.
                        r.Wrong.Clear();
                        r.Wrong.AddRange(wrong);
                        break;
                }
            }
            catch (FormatException) { }
            catch (OverflowException) { }
        }
    }

    private static float Finite(float v, float fallback = 0f) => float.IsFinite(v) ? v : fallback;
    private static float Fl(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    private static int In(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static long Lo(string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
