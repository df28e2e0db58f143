/*
 * Turns run and score notes into localised text by switching on the note's kind, with private
 * helpers for zone names, boost names and the answer line. A run kind not listed gives an empty
 * string, while a score kind not listed is read as an error. Size tags are embedded in some run
 * texts, so those need a label that reads rich text.
 */
using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Services;

namespace Tallyvale.UI;

/// <summary>How the run's notes read in banners, feedback lines and the game-over screen's server line.</summary>
public static class RunText
{
    /// <summary>
    /// A negative Zone means that a level note gets no zone line.
    /// </summary>
    public static string Of(RunNote note) => note.Kind switch
    {
        RunNoteKind.Level => Loc.F("fb.level", note.Amount) + (note.Zone >= 0 ? "\n<size=58>" + ZoneName(note.Zone) + "</size>" : ""),
        RunNoteKind.Zone => ZoneName(note.Zone),
        RunNoteKind.Correct => Loc.F("fb.correct", note.Amount),
        RunNoteKind.Wrong => Loc.F("fb.wrong", note.Amount) + AnswerLine(note.Question, note.Worked),
        RunNoteKind.Shielded => Loc.F("fb.shielded", note.Amount) + AnswerLine(note.Question, note.Worked),
        RunNoteKind.Victory => Loc.P("fb.victory", note.Amount),
        RunNoteKind.BoostLimit => Loc.F("boost.limit", BoostName(note.Boost), note.Amount),
        RunNoteKind.BoostNone => Loc.F("boost.none", BoostName(note.Boost)),
        RunNoteKind.SlowOn => Loc.T("banner.slow"),
        RunNoteKind.ShieldOn => Loc.T("banner.shield"),
        RunNoteKind.AdNotFinished => Loc.T("cont.notFinished"),
        RunNoteKind.Continued => Loc.T("cont.banner"),
        _ => "",
    };

    /// <summary>
    /// A rank of 0 or less is left out of the saved message.
    /// </summary>
    public static string Of(ScoreNote note) => note.Kind switch
    {
        ScoreNoteKind.Offline => Loc.T("go.offline"),
        ScoreNoteKind.Sending => Loc.T("go.sending"),
        ScoreNoteKind.Saved => note.Rank <= 0 ? Loc.T("go.saved") : Loc.F("go.savedRank", note.Rank),
        ScoreNoteKind.SignInToRank => Loc.T("go.signInToRank"),
        ScoreNoteKind.DeviceOnly => Loc.T("go.deviceOnly"),
        _ => ServiceText.Error(note.Error),
    };

    private static string ZoneName(int zone) => Loc.T("zone." + zone.ToString(CultureInfo.InvariantCulture));

    private static string BoostName(PowerUp p) => Loc.T(p == PowerUp.Shield ? "boost.shield" : "boost.slow");

    /// <summary>
    /// Starts with a line break so that it can follow a message directly, and is empty without a
    /// question. The worked step needs a fact that is not default; otherwise the line shows the
    /// question's text = its answer.
    /// </summary>
    private static string AnswerLine(MathQuestion? q, bool worked)
    {
        if (q is not { } question) return "";
        if (worked && question.Fact != default) return "\n<size=48>" + WorkedStep.Of(question.Fact) + "</size>";
        return string.Format(CultureInfo.InvariantCulture, "\n<size=56>{0} = {1}</size>", question.Text, question.Answer);
    }
}
