using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.UI;

/// <summary>
/// How a mastery state is drawn, on screen and in the report: a colour from a palette that colour-blind players
/// can tell apart, and a mark, so the grid reads without colour too.
/// </summary>
public static class MasteryLook
{
    public static string Mark(Mastery m) => m switch
    {
        Mastery.Learning => "?",
        Mastery.Familiar => "+",
        Mastery.Mastered => "\u221A",
        _ => "\u00B7",
    };

    /// <summary>Hex colour of the cell (#rrggbb).</summary>
    public static string Hex(Mastery m) => m switch
    {
        Mastery.Learning => "#E69F00",
        Mastery.Familiar => "#56B4E9",
        Mastery.Mastered => "#009E73",
        _ => "#E4E4EC",
    };

    public static string InkHex(Mastery m) => m == Mastery.Mastered ? "#FFFFFF" : "#1B1B3A";

    public static Color Fill(Mastery m) => FromHex(Hex(m));
    public static Color Ink(Mastery m) => FromHex(InkHex(m));

    public static string Name(Mastery m) => Loc.T("progress." + m.ToString().ToLowerInvariant());

    private static Color FromHex(string hex)
    {
        int v = Convert.ToInt32(hex[1..], 16);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }
}
