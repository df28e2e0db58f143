using Tallyvale.Core;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour;

/// <summary>A timed list of steps on the running game, each optionally followed by a screenshot.</summary>
public sealed class TourScript
{
    public sealed record Step(int Frame, Action<GameManager> Act, string? Shot, int ShotDelay);

    private readonly List<Step> steps = new();
    private int frame = 5;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>The window's backend while the tour runs (what the last frame drew), or null before.</summary>
    public Tallyvale.Desktop.DesktopBackend? Backend { get; set; }

    /// <summary>The languages the tour shows, each with the tag its shots carry; all three unless one was asked for.</summary>
    public IReadOnlyList<(Language Language, string Tag)> Languages { get; init; } = All;

    public static readonly (Language Language, string Tag)[] All =
    [
        (Language.English, "en"), (Language.Turkish, "tr"), (Language.Spanish, "es"),
    ];

    /// <summary>The language of a tag (en, tr, es), or null for an unknown one.</summary>
    public static (Language Language, string Tag)? Parse(string tag)
    {
        foreach (var l in All) if (l.Tag == tag) return l;
        return null;
    }

    /// <summary>Frame after the last step.</summary>
    public int TotalFrames => frame + 2;

    /// <summary>Runs act, then waits delay frames (and saves the shot there when it is named) before the next step.</summary>
    public void Add(Action<GameManager> act, string? shot, int delay)
    {
        steps.Add(new Step(frame, act, shot, delay));
        frame += delay + 5;
    }
}
