/*
 * Builds and drives four overlay screens: the run result, the pause menu, a timed offer to
 * continue and a simulated advertisement. The Build methods create the screens, and the Show
 * methods then fill and reveal them. Button presses go back through gm or through callbacks handed
 * in when a screen is shown. UpdateContinue is the per-frame step for both countdowns; it ticks
 * the advertisement first and then the offer, and an offer that runs out ends as declined. The
 * offer's callbacks double as its state: once HideContinueOffer clears them, updates and presses
 * no longer act on it.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.World;

namespace Tallyvale.UI;

// Screens that close or interrupt a run: game over, pause, the continue offer and the simulated advertisement.
public sealed partial class UIManager
{
    // the art star is coloured itself; the generated shape is white and takes the gold
    private static Color StarLit => StarSprite.Name.StartsWith("TV_", StringComparison.Ordinal) ? Palette.UiYellow : Color.White;

    private static readonly Color PanelCaption = new(0.75f, 0.95f, 0.95f, 1f);

    /// <summary>
    /// Creates the widgets and keeps those that change per run in fields; ShowGameOver writes their
    /// values later, so the texts set here are placeholders.
    /// </summary>
    private void BuildGameOver()
    {
        gameOver = new UIScreen(safeArea!, "GameOver");
        var root = gameOver.Root;
        DimBackdrop(root);
        var card = TealCard(root, Center, new Vector2(0f, 20f), new Vector2(900f, 1300f)).RectTransform;
        gameOver.Card = card;

        var title = UIFactory.Label(card, Loc.T("go.title"), 92, Color.White, Top, new Vector2(0f, -105f), new Vector2(820f, 120f));
        UIFactory.AddOutline(title, TealInk, 5f);

        // Offsets of (i - 1) * 205 put the stars at x = -205, 0 and 205. The middle one is larger
        // and sits 25 units higher. The index runs left to right, which is also the order in which
        // ShowGameOver lights them.
        for (int i = 0; i < 3; i++)
        {
            bool middle = i == 1;
            float size = middle ? 210f : 165f;
            var star = UIFactory.Icon(card, StarSprite, Top, new Vector2((i - 1) * 205f, middle ? -265f : -290f), new Vector2(size, size));
            star.SceneObject.Name = "Star" + i;
            goStars[i] = star;
        }

        goNewBest = UIFactory.Label(card, Loc.T("go.newBest"), 56, Palette.UiYellow, Top, new Vector2(0f, -425f), new Vector2(800f, 74f));
        UIFactory.AddOutline(goNewBest, Rgb(150, 60, 10), 4f);

        // The two result panels are 360 wide and centred at -190 and 190, so their inner edges lie
        // at -10 and 10, a gap of 20.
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
        gameOver.Keys!.DefaultButton = again;
        gameOver.Keys.OnCancel = () => gm?.GoToMenu();
        SetPulse(again, 0.03f);
        UIFactory.Button(card, Loc.T("common.menu"), Palette.UiBlue, Color.White, 42, Bottom, new Vector2(-180f, 98f),
            new Vector2(340f, 110f), () => gm?.GoToMenu(), Art.Get("hc/ic_home")).SceneObject.Name = "Menu";
        UIFactory.Button(card, Loc.T("menu.leaderboard"), Palette.UiOrange, Color.White, 42, Bottom, new Vector2(180f, 98f),
            new Vector2(340f, 110f), () => ShowLeaderboard(), Art.Get("hc/ic_leaderboard")).SceneObject.Name = "Leaderboard";
    }

    /// <summary>
    /// Makes a captioned slot at a fixed height and returns its rect, so the caller can parent the
    /// value label to it and position that label relative to the panel rather than the card.
    /// </summary>
    private static RectTransform ResultPanel(RectTransform card, float x, string caption)
    {
        var panel = UIFactory.Panel(card, UIFactory.SlotColor, Top, new Vector2(x, -575f), new Vector2(360f, 190f));
        UIFactory.Label(panel.Transform, caption, 40, PanelCaption, Top, new Vector2(0f, -38f), new Vector2(340f, 50f));
        return panel.RectTransform;
    }

    /// <summary>
    /// Call this before adding the card: siblings created later draw in front, so a backdrop added
    /// last would cover the card.
    /// </summary>
    private static void DimBackdrop(RectTransform root)
    {
        var dim = UIFactory.Image(root, Dim, null, "Image");
        UIFactory.Stretch(dim.RectTransform);
        // Catches pointer input across the stretched area, so a press beside the card does not
        // reach what lies beneath.
        dim.RaycastTarget = true;
    }

    private void BuildPause()
    {
        pause = new UIScreen(safeArea!, "Pause");
        var root = pause.Root;
        DimBackdrop(root);
        var card = TealCard(root, Center, Vector2.Zero, new Vector2(760f, 700f)).RectTransform;
        pause.Card = card;
        var title = UIFactory.Label(card, Loc.T("pause.title"), 76, Color.White, Top, new Vector2(0f, -110f), new Vector2(700f, 100f));
        UIFactory.AddOutline(title, TealInk, 5f);
        var resume = UIFactory.Button(card, Loc.T("pause.resume"), Palette.UiGreen, Color.White, 60, Center, new Vector2(0f, -10f),
            new Vector2(560f, 140f), () => gm?.SetPaused(false));
        resume.SceneObject.Name = "Resume";
        pause.Keys!.DefaultButton = resume;
        // Cancel resumes the run here, whereas on the game over screen it leaves for the menu.
        pause.Keys.OnCancel = () => gm?.SetPaused(false);
        UIFactory.Button(card, Loc.T("common.menu"), Palette.UiBlue, Color.White, 46, Center, new Vector2(0f, -185f),
            new Vector2(560f, 120f), () => gm?.GoToMenu(), Art.Get("hc/ic_home")).SceneObject.Name = "Menu";
    }

    // the whole seconds last written to the two countdowns (−1 = none), so a frame only formats a change
    private int continueShown = -1, fakeAdShown = -1;

    private void BuildContinueScreens()
    {
        // The labels built below start with fixed texts, so a remembered number from earlier
        // labels could match the next countdown value and suppress its first write.
        continueShown = fakeAdShown = -1;
        continueOffer = new UIScreen(safeArea!, "ContinueOffer");
        var root = continueOffer.Root;
        DimBackdrop(root);
        var card = UIFactory.Card(root, CardSkin.Cream, Center, new Vector2(0f, 60f), new Vector2(860f, 1000f)).RectTransform;
        continueOffer.Card = card;

        UIFactory.Label(card, Loc.T("cont.title"), 64, Palette.UiRed, Top, new Vector2(0f, -100f), new Vector2(800f, 100f));
        UIFactory.Label(card, Loc.T("cont.subtitle"), 36, Palette.UiGray, Top, new Vector2(0f, -185f), new Vector2(780f, 60f),
            TextAnchor.MiddleCenter, FontStyle.Normal);

        // Three circles share this centre and are stacked in creation order: a pale track, the
        // yellow fill, then a white disc. With diameters of 300 and 236, a band (300 - 236) / 2 =
        // 32 units wide stays visible as the ring.
        var ringPos = new Vector2(0f, -400f);
        var bg = UIFactory.Image(card, new Color(0.9f, 0.91f, 0.97f, 1f), null, "RingBg");
        bg.Sprite = SpriteFactory.Circle;
        UIFactory.Place(bg.RectTransform, Top, ringPos, new Vector2(300f, 300f));
        continueRing = UIFactory.Image(card, Palette.UiYellow, null, "Ring");
        continueRing.Sprite = SpriteFactory.Circle;
        // Radial fill lets UpdateContinue show the remaining share of time through FillAmount
        // alone, from 1 for full down to 0 for empty.
        continueRing.Type = ImageType.Filled;
        continueRing.FillMethod = FillMethod.Radial360;
        continueRing.FillOrigin = FillOrigin.Top;
        continueRing.FillClockwise = false;
        continueRing.FillAmount = 1f;
        UIFactory.Place(continueRing.RectTransform, Top, ringPos, new Vector2(300f, 300f));
        var inner = UIFactory.Image(card, Color.White, null, "Inner");
        inner.Sprite = SpriteFactory.Circle;
        UIFactory.Place(inner.RectTransform, Top, ringPos, new Vector2(236f, 236f));

        continueCount = UIFactory.Label(card, "7", 130, Palette.UiDark, Top, ringPos, new Vector2(240f, 200f));

        continueWatchBtn = UIFactory.Button(card, Loc.T("cont.watch"), Palette.UiGreen, Color.White, 44, Bottom,
            new Vector2(0f, 250f), new Vector2(700f, 140f), OnWatchPressed);
        continueWatchBtn.SceneObject.Name = "Watch";
        continueOffer.Keys!.DefaultButton = continueWatchBtn;
        // Cancel takes the same path as the decline link and the expired countdown, so the three
        // end the offer identically.
        continueOffer.Keys.OnCancel = DeclineContinue;
        continueWatchLabel = UIFactory.ButtonLabel(continueWatchBtn);
        SetPulse(continueWatchBtn, 0.05f);

        UIFactory.LinkButton(card, Loc.T("cont.no"), Palette.UiGray, 36, Bottom, new Vector2(0f, 100f), new Vector2(500f, 70f),
            DeclineContinue).SceneObject.Name = "Decline";

        fakeAd = new UIScreen(safeArea!, "SimulatedAd");
        var adRoot = fakeAd.Root;
        var back = UIFactory.Image(adRoot, new Color(0.04f, 0.05f, 0.12f, 0.97f), null, "Image");
        UIFactory.Stretch(back.RectTransform);
        back.RaycastTarget = true;
        UIFactory.Label(adRoot, Loc.T("ad.title"), 110, Palette.UiYellow, Center, new Vector2(0f, 330f), new Vector2(1000f, 150f));
        fakeAdHint = UIFactory.Label(adRoot, Loc.T("ad.hint"), 34, new Color(1f, 1f, 1f, 0.75f), Center, new Vector2(0f, 200f),
            new Vector2(1000f, 110f), TextAnchor.MiddleCenter, FontStyle.Normal);
        fakeAdCount = UIFactory.Label(adRoot, "5", 200, Color.White, Center, new Vector2(0f, -20f), new Vector2(600f, 260f));
        fakeAdClaim = UIFactory.Button(adRoot, Loc.T("ad.claim"), Palette.UiGreen, Color.White, 56, Center, new Vector2(0f, -300f),
            new Vector2(560f, 140f), () => EndFakeAd(true));
        fakeAdClaim.SceneObject.Name = "Claim";
        fakeAd.Keys!.DefaultButton = fakeAdClaim;
        // Leaving by cancel or the close button reports false, even after the countdown has
        // finished; a reward needs the claim button.
        fakeAd.Keys.OnCancel = () => EndFakeAd(false);
        UIFactory.CloseButton(adRoot, new Vector2(1f, 1f), new Vector2(-80f, -90f), 96f, () => EndFakeAd(false)).SceneObject.Name = "Close";
    }

    /// <summary>
    /// Readiness is asked again at the press, because the button's state dates from the last update
    /// and may have gone stale. The offer stays open here; hiding it or marking it busy is left to
    /// other calls.
    /// </summary>
    private void OnWatchPressed()
    {
        if (continueBusy) return;
        if (continueReady is not null && continueReady()) continueWatch?.Invoke();
    }

    // ---- run calls

    public void ShowGameOver(GameOverInfo info)
    {
        // Without a built screen nothing happens, and the HUD stays as it was.
        if (gameOver is null) return;
        hud?.Hide(0.2f);
        gameOver.Show(0.35f);
        goNewBest?.SceneObject.SetActive(info.NewBest);
        if (goStats is not null) goStats.Value = Loc.F("go.stats", info.Distance, info.Correct, info.MaxStreak, info.Best);
        // Clears the answer left from the previous run, as the label is reused.
        // SetGameOverServerInfo must therefore come after this method, or its text is lost.
        if (goServer is not null) goServer.Value = "";

        if (goCoins is not null)
        {
            // The local copy gives the lambda a non-null reference that does not depend on the
            // field later on. The coin count starts at 0.4 s and ends at 1.2 s, just after the
            // score, which runs from 0.2 s to 1.1 s.
            var coins = goCoins;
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
                // Lit stars start at zero size and pop in one after another, with delays of 0.45,
                // 0.67 and 0.89 s. The sound plays as each one finishes growing. The locals are
                // declared inside the loop, so every lambda keeps its own star.
                SetUniform(rt, 0f);
                Tween.Run(rt, 0.55f, k => SetUniform(rt, k), Ease.OutBack,
                    done: () => gm?.PlaySfx(Sound.Coin, 0.7f), unscaled: true, delay: 0.45f + 0.22f * i);
            }
            else
            {
                star.Color = StarEmpty;
                // Restores full size, since an earlier run may have left this star's scale partway
                // through its animation.
                SetUniform(rt, 1f);
            }
        }

        if (info.NewBest && goNewBest is not null)
        {
            var rt = goNewBest.RectTransform;
            SetUniform(rt, 1f);
            Tween.Run(rt, 0.7f, k => SetUniform(rt, 0.3f + 0.7f * k), Ease.OutElastic, unscaled: true, delay: 1.1f);
        }
    }

    /// <summary>Three stars for a new best, two for at least half the best, else one.</summary>
    internal static int StarCount(GameOverInfo info)
    {
        // Tested first, so a new best earns three stars whatever Best holds.
        if (info.NewBest) return 3;
        // Doubling the score avoids the rounding of Best / 2: with a best of 101, a score of 50
        // gives 100 and one star, while 51 gives 102 and two. The 2L makes the product a long, so
        // large scores do not wrap. A best of zero or less gives one star.
        if (info.Best <= 0 || 2L * info.Score < info.Best) return 1;
        return 2;
    }

    public void SetGameOverServerInfo(string text)
    {
        if (goServer is not null) goServer.Value = text ?? "";
    }

    /// <summary>
    /// The question card is switched opposite to the pause screen, so it is hidden while paused and
    /// returns on resume.
    /// </summary>
    public void ShowPause(bool show)
    {
        if (pause is null) return;
        if (show) pause.Show(0.2f);
        else pause.Hide(0.15f);
        questionCard?.SceneObject.SetActive(!show);
    }

    /// <summary>
    /// Starts a fresh offer, replacing the callbacks and timer of any earlier one. A non-null ready
    /// is required, since UpdateContinue reads null as no offer.
    /// </summary>
    public void ShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline)
    {
        continueReady = ready;
        continueWatch = watch;
        continueDecline = decline;
        // The floor of one second keeps the total above zero, because UpdateContinue divides by
        // it.
        continueLeft = continueTotal = MathF.Max(seconds, 1f);
        SetContinueBusy(false);
        continueShown = -1;
        // shown first so the zero-time update below already fills the ring and the count
        continueOffer?.Show(0.3f);
        UpdateContinue(0f);
    }

    /// <summary>
    /// Busy freezes the countdown and blocks both watching and declining. Setting it disables the
    /// button at once; clearing it leaves the button alone until the next UpdateContinue, which
    /// also checks readiness.
    /// </summary>
    public void SetContinueBusy(bool busy)
    {
        continueBusy = busy;
        if (continueWatchBtn is not null && busy) continueWatchBtn.Interactable = false;
    }

    private void UpdateContinue(float dt)
    {
        // Runs ahead of the offer checks, so the advertisement keeps counting when no offer is
        // open.
        if (IsVisible(fakeAd)) UpdateFakeAd(dt);
        if (continueReady is null) return;
        if (continueOffer is null || !continueOffer.Visible) return;

        bool r = continueReady();
        if (continueWatchBtn is not null) continueWatchBtn.Interactable = r && !continueBusy;
        if (continueWatchLabel is not null)
            continueWatchLabel.Value = Loc.T(continueBusy ? "cont.opening" : r ? "cont.watch" : "cont.loading");
        if (!continueBusy) continueLeft -= dt;
        // With 7 seconds in total and 3.5 left the ring is half full; the clamp absorbs the last
        // frame, which can take the time below zero.
        if (continueRing is not null) continueRing.FillAmount = Math.Clamp(continueLeft / continueTotal, 0f, 1f);
        int shown = CountdownSeconds(continueLeft);
        if (continueCount is not null && shown != continueShown)
        {
            continueShown = shown;
            continueCount.Value = Int(shown);
        }
        if (continueLeft <= 0f) DeclineContinue();
    }

    /// <summary>Whole seconds shown for a countdown: 6.2 shows 7, 0.01 shows 1, nothing left shows 0.</summary>
    internal static int CountdownSeconds(float left) => (int)MathF.Ceiling(MathF.Max(0f, left));

    private void DeclineContinue()
    {
        if (continueBusy) return;
        // Taken before HideContinueOffer clears the field. Hiding first also means a callback that
        // opens a new offer does not have it closed again, and a repeated decline finds nothing to
        // invoke.
        var decline = continueDecline;
        HideContinueOffer();
        decline?.Invoke();
    }

    /// <summary>
    /// Drops the offer without calling decline, so it also suits a caller that has already settled
    /// the outcome.
    /// </summary>
    public void HideContinueOffer()
    {
        continueReady = null;
        continueWatch = null;
        continueDecline = null;
        if (IsVisible(continueOffer)) continueOffer!.Hide(0.2f);
    }

    /// <summary>
    /// Resets the claim button and count from any previous showing. The result reaches done through
    /// EndFakeAd, not when the countdown ends.
    /// </summary>
    public void ShowSimulatedAd(float seconds, Action<bool> done)
    {
        fakeAdDone = done;
        fakeAdLeft = seconds;
        fakeAdClaim?.SceneObject.SetActive(false);
        fakeAdCount?.SceneObject.SetActive(true);
        fakeAdShown = -1;
        ShowFakeAdCount();
        fakeAd?.Show(0.2f);
    }

    private void UpdateFakeAd(float dt)
    {
        // Makes the swap from count to claim button happen once, in the frame that crosses zero:
        // 0.01 left minus 0.016 gives -0.006, and later frames stop here.
        if (fakeAdLeft <= 0f) return;
        fakeAdLeft -= dt;
        ShowFakeAdCount();
        if (fakeAdLeft > 0f) return;
        fakeAdCount?.SceneObject.SetActive(false);
        fakeAdClaim?.SceneObject.SetActive(true);
    }

    private void ShowFakeAdCount()
    {
        int shown = CountdownSeconds(fakeAdLeft);
        if (fakeAdCount is null || shown == fakeAdShown) return;
        fakeAdShown = shown;
        fakeAdCount.Value = Int(shown);
    }

    private void EndFakeAd(bool claim)
    {
        var done = fakeAdDone;
        // Cleared before the call, so a second press during the fade reports nothing and a
        // callback that starts another advertisement keeps its new handler.
        fakeAdDone = null;
        fakeAd?.Hide(0.15f);
        // A claim counts once the time has run out; one that arrives earlier is reported as false.
        done?.Invoke(claim && fakeAdLeft <= 0f);
    }
}
