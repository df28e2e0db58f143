/*
 * Measures the interface in world corners after booting the game at a chosen window size. Corners
 * turns an element into a minimum and maximum point, which the covering test compares with the
 * canvas and the menu test uses to check vertical order. The text-size test instead opens one
 * screen after another and multiplies each visible label's font size by its scale. Boot must run
 * first in each test, and time is stepped before measuring.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Look;

/// <summary>
/// A landscape window (1280 × 720) keeps a portrait column for the screens, but whatever covers the window covers
/// all of it, and no text on any screen is drawn smaller than 12 pixels.
/// </summary>
public class LandscapeTests : LookTest
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite; taking the smaller and larger of each coordinate
    /// keeps Min below Max even for a flipped element.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Only falling short fails: a layer may reach past the canvas, and half a unit per edge is
    /// allowed for rounding.
    /// </summary>
    private void AssertCoversWindow(Graphic layer, string what)
    {
        var canvas = Corners(Ui.Canvas!);
        var got = Corners(layer.RectTransform);
        Assert.True(got.Min.X <= canvas.Min.X + 0.5f && got.Min.Y <= canvas.Min.Y + 0.5f
            && got.Max.X >= canvas.Max.X - 0.5f && got.Max.Y >= canvas.Max.Y - 0.5f,
            $"{what} covers {got.Min}..{got.Max} of the window's {canvas.Min}..{canvas.Max}");
    }

    [Fact]
    public void the_advertisement_and_the_slow_motion_tint_cover_the_whole_window()
    {
        Boot(Language.English, art: true, width: 1280, height: 720);
        Game.StartRun();
        Seconds(1f);
        AssertCoversWindow(Ui.Hud!.SlowTint!, "the slow-motion tint");
        Ui.ShowSimulatedAd(5f, _ => { });
        Seconds(0.5f);
        var images = new List<Image>();
        Ui.SceneObject.GetComponentsInChildren(images);
        // The backdrop is recognised as the first active image directly under "SimulatedAd", so
        // another image placed before it there would be measured instead.
        var back = images.First(i => i.IsActiveAndEnabled && i.Transform.Parent?.SceneObject.Name == "SimulatedAd");
        AssertCoversWindow(back, "the advertisement");
        // Full size is not enough: with any transparency the game would show through the
        // advertisement.
        Assert.Equal(1f, back.Color.A);
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Turkish)]
    [InlineData(Language.Spanish)]
    public void no_text_is_drawn_under_twelve_pixels(Language language)
    {
        Boot(language, art: true, width: 1280, height: 720);
        var problems = new List<string>();
        void Check(string screen)
        {
            var texts = new List<Text>();
            Ui.SceneObject.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Value)) continue;
                // the canvas's own scale turns reference units into window pixels
                float px = t.FontSizeUsed * t.Transform.LossyScale.Y;
                // At a scale of 0.5 a size of 24 gives exactly 12 px and passes, while 22 gives 11
                // and is reported. The 0.01 absorbs float error.
                if (px < 12f - 0.01f) problems.Add($"{screen}: \"{t.Value}\" at {px:0.0} px");
            }
        }
        void Show(string screen, Action show, float seconds = 1f)
        {
            show();
            Seconds(seconds);
            Check(screen);
        }
        Seconds(1f);
        Check("menu");
        Show("shop", () => { Ui.ShowMenu(); Ui.ShowShop(); });
        Show("daily", () => { Ui.ShowMenu(); Ui.ShowDaily(); });
        Show("weekly", () => { Ui.ShowMenu(); Ui.ShowWeekly(); });
        Show("leaderboard", () => { Ui.ShowMenu(); Ui.ShowLeaderboard(); });
        Show("friends", Ui.ShowFriends);
        Show("login", () => { Ui.ShowMenu(); Ui.ShowLogin(); });
        // From here each screen depends on the one before: the run is started, paused, resumed for
        // the continue offer, and the offer is hidden before the results.
        Show("run", () => { Ui.ShowMenu(); Game.StartRun(); }, 2f);
        Show("pause", () => Game.SetPaused(true), 0.5f);
        Show("continue", () => { Game.SetPaused(false); Ui.ShowContinueOffer(7f, () => true, () => { }, () => { }); }, 0.6f);
        Show("gameover", () => { Ui.HideContinueOffer(); Ui.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true)); }, 3f);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void the_menu_s_subtitle_play_and_hint_stand_apart(int width, int height)
    {
        Boot(Language.Spanish, art: true, width: width, height: height);
        Seconds(1f);
        var texts = new List<Text>();
        Ui.Menu!.Screen!.Root.SceneObject.GetComponentsInChildren(texts);
        var subtitle = texts.First(t => t.Value == Loc.T("menu.subtitle")).RectTransform;
        // The menu shows one of several hints, so whichever is present is accepted; if none is,
        // First throws and the test fails.
        string[] hints = [Loc.T("menu.hint.keys"), Loc.T("menu.hint.pad"), Loc.T("menu.hint")];
        var hint = texts.First(t => hints.Contains(t.Value)).RectTransform;
        var play = (RectTransform)Ui.Menu.Screen.Root.Find("Play")!;
        var (s0, s1) = Corners(subtitle);
        var (p0, p1) = Corners(play);
        var (h0, h1) = Corners(hint);
        // Y grows upwards, so the lower edge of the upper element is compared with the upper edge
        // of the one below. Touching edges pass.
        Assert.True(s0.Y >= p1.Y, $"the subtitle ({s0.Y}..{s1.Y}) runs into PLAY ({p0.Y}..{p1.Y})");
        Assert.True(p0.Y >= h1.Y, $"PLAY ({p0.Y}..{p1.Y}) runs into the hint ({h0.Y}..{h1.Y})");
    }
}
