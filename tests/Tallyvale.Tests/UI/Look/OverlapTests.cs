using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tests.UI.Look;

/// <summary>Texts that can be up at the same moment never cover each other, measured frame by frame.</summary>
public class OverlapTests : LookTest
{
    public static TheoryData<Language, bool, bool> Cases()
    {
        var data = new TheoryData<Language, bool, bool>();
        foreach (var row in LanguagesAndArt())
        {
            data.Add((Language)row[0], (bool)row[1], true);
            data.Add((Language)row[0], (bool)row[1], false);
        }
        return data;
    }

    private Text Showing(string value)
    {
        var texts = new List<Text>();
        Ui.Transform.SceneObject.GetComponentsInChildren(texts);
        return texts.Single(t => t.Value == value);
    }

    /// <summary>What the text covers on screen: its box, grown to the height it is drawn at when taller.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(Text t)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        t.RectTransform.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        float toScreen = (max.Y - min.Y) / MathF.Max(1f, t.RectTransform.Rect.Height);
        float drawn = t.PreferredHeight * t.FontSizeUsed / t.FontSize * toScreen;
        float grow = MathF.Max(0f, drawn - (max.Y - min.Y)) / 2f;
        return (new Vector2(min.X, min.Y - grow), new Vector2(max.X, max.Y + grow));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_banner_and_the_feedback_under_it_never_overlap(Language language, bool art, bool levelUp)
    {
        Boot(language, art);
        Game.StartRun();
        Seconds(1f);
        // a level-up gate answered wrong, or a revive right after a won battle
        string feedback = levelUp ? Loc.F("fb.wrong", 5) + "\n<size=56>3 × 7 = 21</size>" : Loc.F("fb.victory", 120);
        string banner = levelUp ? Loc.F("fb.level", 5) + "\n<size=58>" + Loc.T("zone.2") + "</size>" : Loc.T("cont.banner");
        Ui.Feedback(feedback, levelUp ? Palette.UiRed : Palette.UiYellow);
        Ui.Banner(banner);
        var f = Showing(feedback);
        var b = Showing(banner);
        int both = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            Host.Step();
            if (f.Value.Length == 0 || b.Value.Length == 0 || f.Color.A < 0.05f) continue;
            var (fMin, fMax) = Drawn(f);
            var (bMin, bMax) = Drawn(b);
            bool apart = fMax.X <= bMin.X || bMax.X <= fMin.X || fMax.Y <= bMin.Y || bMax.Y <= fMin.Y;
            Assert.True(apart, $"frame {frame}: feedback {fMin}–{fMax} meets banner {bMin}–{bMax}");
            both++;
        }
        Assert.True(both > 20, $"both were up for only {both} frames");
    }
}

/// <summary>The new-best label appears once, growing from nothing, and never shrinks back.</summary>
public class NewBestPopTests : LookTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void New_best_pops_in_without_a_snap(bool art)
    {
        Boot(Language.English, art);
        Ui.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true));
        var texts = new List<Text>();
        Ui.Transform.SceneObject.GetComponentsInChildren(texts);
        var label = texts.Single(t => t.Value == Loc.T("go.newBest"));
        float peak = 0f;
        var scales = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            Host.Step();
            float s = label.Transform.LocalScale.X;
            scales.Add(s);
            // once nearly full size it stays there: no drop to a fraction of it
            if (peak >= 0.9f) Assert.True(s >= 0.85f, $"frame {frame}: shrank to {s:0.00} after reaching {peak:0.00}");
            peak = MathF.Max(peak, s);
        }
        Assert.Equal(0f, scales[10]);
        Assert.Equal(1f, scales[^1], 3);
    }
}
