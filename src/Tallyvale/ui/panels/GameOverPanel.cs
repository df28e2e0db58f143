/*
 * Shows the result of a finished run. Build lays out the card with placeholder texts, and Show
 * then fills it from a GameOverInfo and starts the animations, which overlap through their delays:
 * score, coins, stars and last the new-best caption. StarCount decides how many stars light up.
 * SetServerInfo is called separately for the server's answer and has to come after Show, which
 * blanks that line.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The end of a run: stars, score and coins counting up, the run's figures and the server's answer.</summary>
public sealed class GameOverPanel : PanelBase
{
    private Text? goScore, goNewBest, goStats, goServer, goCoins;
    /// <summary>
    /// Entries are null until Build, so Show skips missing ones.
    /// </summary>
    private readonly Image?[] goStars = new Image?[3];

    public GameOverPanel(UIManager ui) : base(ui) { }

    public Text? ScoreText => goScore;
    public Text? NewBestText => goNewBest;
    public Text? StatsText => goStats;
    public Text? ServerText => goServer;
    public Text? CoinsText => goCoins;
    public IReadOnlyList<Image?> Stars => goStars;

    // the art star is coloured itself; the generated shape is white and takes the gold
    internal static Color StarLit => StarSprite.Name.StartsWith("TV_", StringComparison.Ordinal) ? Palette.UiYellow : Color.White;

    private static readonly Color PanelCaption = new(0.75f, 0.95f, 0.95f, 1f);

    public void Build()
    {
        Screen = new UIScreen(SafeArea, "GameOver");
        var root = Screen.Root;
        DimBackdrop(root);
        var card = TealCard(root, Center, new Vector2(0f, 20f), new Vector2(900f, 1300f)).RectTransform;
        Screen.Card = card;

        var title = UIFactory.Label(card, Loc.T("go.title"), 92, Color.White, Top, new Vector2(0f, -105f), new Vector2(820f, 120f));
        UIFactory.AddOutline(title, TealInk, 5f);

        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and 25 higher than its neighbours at x = -205 and 205.
            bool middle = i == 1;
            float size = middle ? 210f : 165f;
            var star = UIFactory.Icon(card, StarSprite, Top, new Vector2((i - 1) * 205f, middle ? -265f : -290f), new Vector2(size, size));
            star.SceneObject.Name = "Star" + i;
            goStars[i] = star;
        }

        goNewBest = UIFactory.Label(card, Loc.T("go.newBest"), 56, Palette.UiYellow, Top, new Vector2(0f, -425f), new Vector2(800f, 74f));
        UIFactory.AddOutline(goNewBest, Rgb(150, 60, 10), 4f);

        var scorePanel = ResultPanel(card, -190f, Loc.T("go.score"));
        goScore = UIFactory.Label(scorePanel, "0", 92, Color.White, Top, new Vector2(0f, -122f), new Vector2(340f, 110f));
        ShrinkToFit(goScore, 40);

        var coinPanel = ResultPanel(card, 190f, Loc.T("go.coinsTitle"));
        CoinIcon(coinPanel, Top, new Vector2(-95f, -122f), new Vector2(76f, 76f));
        goCoins = UIFactory.Label(coinPanel, "+0", 80, Palette.UiYellow, Top, new Vector2(35f, -122f), new Vector2(240f, 110f));
        ShrinkToFit(goCoins, 36);
        UIFactory.AddOutline(goCoins, Rgb(120, 60, 10), 3f);

        goStats = UIFactory.Label(card, "", 40, Color.White, Top, new Vector2(0f, -800f), new Vector2(800f, 210f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        UIFactory.AddShadow(goStats, new Color(0f, 0.1f, 0.15f, 0.45f), 2f);

        goServer = UIFactory.Label(card, "", 34, new Color(0.8f, 0.95f, 0.98f, 1f), Top, new Vector2(0f, -935f),
            new Vector2(820f, 56f), TextAnchor.MiddleCenter, FontStyle.Normal);
        // server answers and error messages vary in length: a long one wraps to two smaller lines
        FitText(goServer, 22, 34);

        var again = UIFactory.Button(card, Loc.T("go.again"), Palette.UiYellow, Color.White, 62, Bottom, new Vector2(0f, 240f),
            new Vector2(660f, 150f), () => gm?.StartRun(), Art.Get("hc/ic_retry"));
        again.SceneObject.Name = "Again";
        // The ! holds because this screen has key handling, unlike the HUD, which is built with
        // keys: false.
        Screen.Keys!.DefaultButton = again;
        Screen.Keys.OnCancel = () => gm?.GoToMenu();
        SetPulse(again, 0.03f);
        UIFactory.Button(card, Loc.T("common.menu"), Palette.UiBlue, Color.White, 42, Bottom, new Vector2(-180f, 98f),
            new Vector2(340f, 110f), () => gm?.GoToMenu(), Art.Get("hc/ic_home")).SceneObject.Name = "Menu";
        UIFactory.Button(card, Loc.T("menu.leaderboard"), Palette.UiOrange, Color.White, 42, Bottom, new Vector2(180f, 98f),
            new Vector2(340f, 110f), () => Ui.ShowLeaderboard(), Art.Get("hc/ic_leaderboard")).SceneObject.Name = "Leaderboard";
    }

    /// <summary>
    /// Makes a slot with its caption and returns the rect, into which Build puts the number. At x =
    /// -190 and 190 and 360 wide, the two slots leave a gap of 20 between them.
    /// </summary>
    private static RectTransform ResultPanel(RectTransform card, float x, string caption)
    {
        var panel = UIFactory.Panel(card, UIFactory.SlotColor, Top, new Vector2(x, -575f), new Vector2(360f, 190f));
        UIFactory.Label(panel.Transform, caption, 40, PanelCaption, Top, new Vector2(0f, -38f), new Vector2(340f, 50f));
        return panel.RectTransform;
    }

    public void Show(GameOverInfo info)
    {
        if (Screen is null) return;
        Screen.Show(0.35f);
        // The card is reused from run to run, so the caption has to be switched off as well as on.
        goNewBest?.SceneObject.SetActive(info.NewBest);
        if (goStats is not null) goStats.Value = Loc.F("go.stats", info.Distance, info.Correct, info.MaxStreak, info.Best);
        if (goServer is not null) goServer.Value = "";

        if (goCoins is not null)
        {
            var coins = goCoins;
            // Runs on unscaled time, so the count does not depend on the game's time scale. It
            // starts at 0.4 s and ends at 1.2 s, just after the score, which runs from 0.2 s to
            // 1.1 s.
            Tween.Run(coins, 0.8f, k => coins.Value = "+" + Int(CountValue(0, info.Coins, k)), Ease.OutCubic,
                unscaled: true, delay: 0.4f);
        }
        if (goScore is not null)
        {
            var score = goScore;
            Tween.Run(score, 0.9f, k => score.Value = Int(CountValue(0, info.Score, k)), Ease.OutCubic,
                unscaled: true, delay: 0.2f);
        }

        int lit = StarCount(info);
        for (int i = 0; i < goStars.Length; i++)
        {
            var star = goStars[i];
            if (star is null) continue;
            var rt = star.RectTransform;
            if (i < lit)
            {
                star.Color = StarLit;
                // Hidden by scale until its delay is over; otherwise the star would stand at full
                // size before popping in.
                SetUniform(rt, 0f);
                // Stars start 0.22 s apart, at 0.45, 0.67 and 0.89 s, and each plays its coin
                // sound on landing, 0.55 s later. OutBack runs past full size and settles back,
                // which makes the pop.
                Tween.Run(rt, 0.55f, k => SetUniform(rt, k), Ease.OutBack,
                    done: () => gm?.PlaySfx(Sound.Coin, 0.7f), unscaled: true, delay: 0.45f + 0.22f * i);
            }
            else
            {
                star.Color = StarEmpty;
                // Undoes the scale that an earlier show may have left.
                SetUniform(rt, 1f);
            }
        }

        if (info.NewBest && goNewBest is not null)
        {
            // hidden until its moment, then one pop from nothing to full size
            var rt = goNewBest.RectTransform;
            SetUniform(rt, 0f);
            // The 1.1 s delay is the moment the score count ends (0.2 + 0.9).
            Tween.Run(rt, 0.6f, k => SetUniform(rt, k), Ease.OutBack, unscaled: true, delay: 1.1f);
        }
    }

    /// <summary>Three stars for a new best, two for at least half the best, else one.</summary>
    internal static int StarCount(GameOverInfo info)
    {
        if (info.NewBest) return 3;
        // Doubles the score instead of halving the best, so an odd best is not rounded: for 101, a
        // score of 51 gives two stars and 50 gives one. The 2L makes the product a long, which
        // keeps a high score from overflowing. With a best of zero or less there is nothing to
        // compare, so it is one star.
        if (info.Best <= 0 || 2L * info.Score < info.Best) return 1;
        return 2;
    }

    public void SetServerInfo(string text)
    {
        if (goServer is not null) goServer.Value = text ?? "";
    }
}
