/*
 * Builds the in-run HUD and animates it as the run reports its changes. Build creates the widgets,
 * Show clears the leftovers of an earlier run, and the setters then push in score, question, tier,
 * streak, coins and boosts, returning early while their widgets are missing. Question chips go
 * through a cycle: SetQuestion resets them, SetSelectedOption highlights one, and ShowAnswerResult
 * colours them. Feedback and Banner share the middle of the screen, and an empty banner text is
 * the sign that no banner is up. UpdateBoostButtons instead polls gm and the input device for
 * timers, glows and key badges.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The in-run HUD: score and best slots, coins, pause, level badge, question bar with answer chips, streak,
/// feedback, banner, slow-motion tint and the two boost buttons.
/// </summary>
public sealed class HudPanel : PanelBase
{
    private static readonly Color SlowTintColor = new(0.35f, 0.65f, 1f, 0f);
    private static readonly Color BadgeOutline = Rgb(150, 50, 0);
    private static readonly Color BadgeShadow = new(0.1f, 0.05f, 0.2f, 0.35f);

    // the numbers last written, so the per-frame score call only formats a changed value
    private int scoreShown = int.MinValue, bestShown = int.MinValue;

    private Text? hudCoins;
    private Image? slowTint;
    private BoostButton? shieldBoost, slowBoost;
    private Text? scoreText, bestText, questionText, tierText, streakText, feedbackText, bannerText;
    private RectTransform? questionCard, feedbackRt, bannerRt;
    /// <summary>
    /// Chips, their labels and their marks are parallel arrays: index i means the same option in
    /// each.
    /// </summary>
    private readonly Image?[] optionChips = new Image?[3];
    private readonly Text?[] optionTexts = new Text?[3];
    private int selectedOption = -1;
    private RectTransform? levelBadge, levelGlow, levelRays;
    private readonly Image?[] levelSparkles = new Image?[10];
    private RectTransform? bestPill;
    /// <summary>
    /// Set when the score first passes an existing best, so that the best slot punches once per
    /// run; Show clears it.
    /// </summary>
    private bool bestBeaten;
    /// <summary>
    /// Handles of the running effects. A new effect stops its predecessor first, since two tweens
    /// writing the same transform would fight over it.
    /// </summary>
    private Routine? questionAnim, feedbackAnim, bannerAnim, streakAnim, levelAnim;

    public HudPanel(UIManager ui) : base(ui) { }

    public Text? ScoreText => scoreText;
    public Text? BestText => bestText;
    public RectTransform? BestPill => bestPill;
    public Text? CoinsText => hudCoins;
    public Text? QuestionText => questionText;
    public RectTransform? QuestionCard => questionCard;
    public IReadOnlyList<Image?> OptionChips => optionChips;
    public IReadOnlyList<Text?> OptionTexts => optionTexts;
    /// <summary>The chip the player points at: −1 for none, −2 once the answer is shown.</summary>
    public int SelectedOption => selectedOption;
    public Text? TierText => tierText;
    public Text? StreakText => streakText;
    public Text? FeedbackText => feedbackText;
    public Text? BannerText => bannerText;
    public RectTransform? LevelBadge => levelBadge;
    public IReadOnlyList<Image?> LevelSparkles => levelSparkles;
    public Image? SlowTint => slowTint;
    internal BoostButton? ShieldBoost => shieldBoost;
    internal BoostButton? SlowBoost => slowBoost;

    public void Build()
    {
        // The new labels are created with "0", so the remembered numbers must be forgotten;
        // otherwise a value equal to the old one would be skipped and never reach the new label.
        scoreShown = bestShown = int.MinValue;
        Screen = new UIScreen(SafeArea, "HUD", keys: false);
        var root = Screen.Root;

        scoreText = HudSlot(root, FallbackIcons.Or(Art.Get("hc/ic_star_small", Art.Star), FallbackIcons.Star), Loc.T("hud.score"), new Vector2(0f, 1f),
            new Vector2(205f, -88f), new Vector2(300f, 100f), 54, out _);
        bestText = HudSlot(root, FallbackIcons.Or(Art.Get("hc/ic_crown", Art.Trophy), FallbackIcons.Crown), Loc.T("menu.best"), new Vector2(1f, 1f),
            new Vector2(-305f, -88f), new Vector2(250f, 100f), 46, out var pill);
        bestPill = pill;

        var pauseArt = Art.Pause;
        // Without pause art the button falls back to the letters "II"; with art its text stays
        // empty and the icon is added below.
        var pauseBtn = UIFactory.Button(root, pauseArt is null ? "II" : "", Palette.UiOrange, Color.White, 44,
            new Vector2(1f, 1f), new Vector2(-82f, -88f), new Vector2(104f, 104f), () => gm?.SetPaused(true));
        pauseBtn.SceneObject.Name = "Pause";
        if (pauseArt is not null)
            UIFactory.Icon(pauseBtn.Transform, pauseArt, Center, new Vector2(0f, 3f), new Vector2(54f, 54f));

        hudCoins = HudSlot(root, FallbackIcons.Or(Art.Coin, FallbackIcons.Coin), null, new Vector2(0f, 1f), new Vector2(165f, -196f), new Vector2(220f, 70f), 40, out _);
        hudCoins.Color = Palette.UiYellow;

        BuildLevelBadge(root);

        slowTint = UIFactory.Image(root, SlowTintColor, null, "SlowTint");
        // the whole window, past the play column a wide window keeps
        UILayout.Stretch(slowTint.RectTransform, -UIFactory.BackdropBleed);
        // The tint is created after the slots and the badge, so it is moved to the front of the
        // child order to draw behind them.
        slowTint.Transform.SetAsFirstSibling();

        BuildBoostButtons(root);

        var bar = TealCard(root, Bottom, new Vector2(0f, BarY), new Vector2(1020f, BarHeight));
        bar.PixelsPerUnitMultiplier = 2.4f;
        // The bar and its chips are display only for the pointer: neither they nor the answer
        // marks take raycasts.
        bar.RaycastTarget = false;
        bar.SceneObject.Name = "QuestionBar";
        questionCard = bar.RectTransform;

        questionText = UIFactory.Label(questionCard, "", 70, Color.White, new Vector2(0f, 0.5f), new Vector2(240f, 2f),
            new Vector2(420f, 118f));
        FitText(questionText, 32, 70);
        UIFactory.AddOutline(questionText, SlotRim, 4f);

        for (int i = 0; i < 3; i++)
        {
            var chip = UIFactory.Panel(questionCard, ChipIdle, Center, new Vector2(ChipsX, 0f), new Vector2(ChipW, ChipH));
            chip.RaycastTarget = false;
            chip.SceneObject.Name = "Chip" + i;
            var label = UIFactory.Label(chip.Transform, "", 52, Palette.UiDark);
            UILayout.Stretch(label.RectTransform);
            label.RectTransform.OffsetMin = new Vector2(10f, 8f);
            label.RectTransform.OffsetMax = new Vector2(-10f, -2f);
            FitText(label, 28, 52);
            // Both arrays must hold the new chip and label before StyleChip runs, because it looks
            // them up by index and returns when either is missing. The chip then stays hidden
            // until SetQuestion needs it.
            optionChips[i] = chip;
            optionTexts[i] = label;
            StyleChip(i, ChipIdle);
            chip.SceneObject.SetActive(false);
        }

        streakText = UIFactory.Label(root, "", 42, Palette.UiOrange, Top, new Vector2(0f, -250f), new Vector2(400f, 60f));
        UIFactory.AddOutline(streakText, OutlineDark, 3f);

        // both shrink to the screen width for long texts; the boxes are tall enough that a second, smaller line
        // (the answer under a wrong one, the zone under a level) does not shrink the first
        // narrow enough to stay clear of the boost buttons at the column's right edge; long texts shrink instead
        feedbackText = UIFactory.Label(root, "", 92, Color.White, Center, new Vector2(0f, 220f), new Vector2(FeedbackWidth, 220f));
        ShrinkToFit(feedbackText, 40);
        UIFactory.AddOutline(feedbackText, OutlineDark, 6f);
        feedbackRt = feedbackText.RectTransform;

        bannerText = UIFactory.Label(root, "", 120, Palette.UiYellow, Center, new Vector2(0f, 420f), new Vector2(1000f, 260f));
        ShrinkToFit(bannerText, 52);
        UIFactory.AddOutline(bannerText, BadgeOutline, 8f);
        UIFactory.AddShadow(bannerText, new Color(0.1f, 0.05f, 0.2f, 0.45f), 8f);
        bannerRt = bannerText.RectTransform;
    }

    /// <summary>A framed slot with an overhanging icon, a value and an optional caption; returns the value text.</summary>
    private static Text HudSlot(Transform parent, Sprite? icon, string? caption, Vector2 anchor, Vector2 pos, Vector2 size,
        int fontSize, out RectTransform root)
    {
        var rim = UIFactory.Image(parent, HudRim, SpriteFactory.Rounded, "HudSlot");
        UILayout.Place(rim.RectTransform, anchor, pos, size);
        UIFactory.AddShadow(rim, new Color(0.05f, 0.05f, 0.2f, 0.35f), 6f);
        root = rim.RectTransform;

        var body = UIFactory.Image(rim.Transform, UIFactory.SlotColor, SpriteFactory.Rounded, "Body");
        UILayout.Stretch(body.RectTransform, 6f);

        var gloss = UIFactory.Image(body.Transform, new Color(1f, 1f, 1f, 0.1f), SpriteFactory.Rounded, "Gloss");
        gloss.RectTransform.AnchorMin = new Vector2(0f, 0.55f);
        gloss.RectTransform.AnchorMax = Vector2.One;
        gloss.RectTransform.OffsetMin = new Vector2(6f, 0f);
        gloss.RectTransform.OffsetMax = new Vector2(-6f, -4f);

        float h = size.Y;
        // The icon is slightly taller than the slot and hangs over its left edge. At height 100 it
        // is 105 wide and centred at 18.9, so it spans about −33.6 to 71.4.
        float s = h * 1.05f;
        if (icon is not null)
        {
            var ic = UIFactory.Icon(rim.Transform, icon, new Vector2(0f, 0.5f), new Vector2(0.18f * s, 2f), new Vector2(s, s));
            // generated shapes are white: give them the slot's gold
            if (icon.Name.StartsWith("TV_", StringComparison.Ordinal)) ic.Color = Palette.UiYellow;
            UIFactory.AddShadow(ic, new Color(0f, 0f, 0.1f, 0.3f), 4f);
        }

        // The text starts just right of the icon: at height 100 that is 0.72 × 105 = 75.6, past
        // the icon's edge at 71.4. Without an icon a margin of 16 is enough.
        float left = icon is not null ? 0.72f * s : 16f;
        bool hasCaption = caption is not null;
        var value = UIFactory.Label(rim.Transform, "0", fontSize, Color.White);
        UILayout.Stretch(value.RectTransform);
        value.RectTransform.OffsetMin = new Vector2(left, hasCaption ? 4f : 0f);
        // A caption takes the top 30 percent of the slot, so the value's box is lowered by that
        // much; without a caption the value has the full height.
        value.RectTransform.OffsetMax = new Vector2(-14f, hasCaption ? -0.3f * h : 0f);
        UIFactory.AddOutline(value, SlotRim, 3f);

        if (hasCaption)
        {
            var cap = UIFactory.Label(rim.Transform, caption!, 24, new Color(0.75f, 1f, 0.97f, 1f), TextAnchor.UpperCenter);
            UILayout.Stretch(cap.RectTransform);
            cap.RectTransform.OffsetMin = new Vector2(left, 0f);
            cap.RectTransform.OffsetMax = new Vector2(-14f, -10f);
        }
        return value;
    }

    private void BuildLevelBadge(RectTransform parent)
    {
        var badge = UILayout.Rect(parent, "LevelBadge");
        UILayout.Place(badge, Top, new Vector2(0f, -100f), new Vector2(150f, 150f));
        levelBadge = badge;

        // Rays are optional art. The field is set to null when they are absent, and SetTier then
        // skips them.
        var rays = Art.Rays;
        if (rays is not null)
        {
            var r = UIFactory.Icon(badge, rays, Center, Vector2.Zero, new Vector2(330f, 330f));
            r.Color = new Color(1f, 0.92f, 0.5f, 0f);
            levelRays = r.RectTransform;
        }
        else levelRays = null;

        var glow = UIFactory.Icon(badge, Art.Glow, Center, Vector2.Zero, new Vector2(260f, 260f));
        // Glow and rays start with alpha 0 and stay invisible until SetTier animates their colour.
        glow.Color = new Color(1f, 0.85f, 0.3f, 0f);
        levelGlow = glow.RectTransform;

        var star = UIFactory.Icon(badge, StarSprite, Center, Vector2.Zero, new Vector2(150f, 150f));
        if (star.Sprite!.Name.StartsWith("TV_", StringComparison.Ordinal)) star.Color = Palette.UiYellow;
        UIFactory.AddShadow(star, BadgeShadow, 6f);
        tierText = UIFactory.Label(star.Transform, "1", 56, Color.White, Center, new Vector2(0f, -8f), new Vector2(120f, 80f));
        UIFactory.AddOutline(tierText, BadgeOutline, 4f);

        var plate = UIFactory.Image(badge, Palette.UiPurple, SpriteFactory.Rounded, "Caption");
        UILayout.Place(plate.RectTransform, Bottom, new Vector2(0f, -8f), new Vector2(150f, 40f));
        UIFactory.AddShadow(plate, new Color(0.1f, 0.05f, 0.2f, 0.3f), 4f);
        // Formatting the level text with an empty number and trimming it leaves just the word for
        // the plate; the number itself lives in tierText on the star.
        var word = UIFactory.Label(plate.Transform, Loc.F("hud.level", "").Trim(), 26, Color.White);
        UILayout.Stretch(word.RectTransform);
        UIFactory.AddOutline(word, Rgb(93, 24, 137), 2f);

        // The sparkles are made once and hidden here; each level-up in SetTier reuses them instead
        // of creating new ones.
        for (int i = 0; i < levelSparkles.Length; i++)
        {
            var sp = UIFactory.Icon(badge, FallbackIcons.Or(Art.Sparkle, FallbackIcons.Sparkle), Center, Vector2.Zero, new Vector2(46f, 46f));
            sp.SceneObject.Name = "Sparkle";
            sp.SceneObject.SetActive(false);
            levelSparkles[i] = sp;
        }
    }

    private void BuildBoostButtons(RectTransform parent)
    {
        shieldBoost = MakeBoost(parent, PowerUp.Shield, FallbackIcons.Or(Art.Shield, FallbackIcons.Shield), ShieldColor, Loc.T("boost.shieldShort"), new Vector2(-105f, 90f));
        slowBoost = MakeBoost(parent, PowerUp.SlowMotion, FallbackIcons.Or(Art.Slow, FallbackIcons.Clock), SlowColor, Loc.T("boost.slowShort"), new Vector2(-105f, -170f));
    }

    private BoostButton MakeBoost(RectTransform parent, PowerUp item, Sprite? icon, Color color, string label, Vector2 pos)
    {
        var anchor = new Vector2(1f, 0.5f);
        // The glow is a sibling made before the button, so it draws behind it, and the button's
        // CanvasGroup does not dim it.
        var glow = UIFactory.Icon(parent, Art.Glow, anchor, pos, new Vector2(300f, 300f));
        glow.Color = new Color(color.R, color.G, color.B, 0f);
        glow.SceneObject.Name = "BoostGlow";

        var button = UIFactory.Button(parent, "", color, Color.White, 30, anchor, pos, new Vector2(170f, 170f),
            () => gm?.UseBoost(item));
        button.SceneObject.Name = item == PowerUp.Shield ? "ShieldBoost" : "SlowBoost";
        // The group lets RefreshBoost fade the button with its icon, count and pips in one step.
        // That fade changes only the look; a tap still calls UseBoost.
        var group = button.AddComponent<CanvasGroup>();

        UIFactory.Icon(button.Transform, icon, Center, new Vector2(0f, 12f), new Vector2(124f, 124f));

        var timer = UIFactory.Image(button.Transform, new Color(0.05f, 0.03f, 0.2f, 0.55f), null, "Timer");
        timer.Sprite = SpriteFactory.Circle;
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        // The fill runs counter-clockwise from the top, so as the amount drops from 1 to 0 the
        // cleared part opens clockwise, like the sweep of a clock hand.
        timer.FillClockwise = false;
        timer.FillAmount = 0f;
        UILayout.Place(timer.RectTransform, Center, new Vector2(0f, 10f), new Vector2(140f, 140f));

        var ownedBg = UIFactory.Image(button.Transform, Palette.UiDark, SpriteFactory.Rounded, "Owned");
        UILayout.Place(ownedBg.RectTransform, Vector2.Zero, new Vector2(18f, 22f), new Vector2(84f, 54f));
        var owned = UIFactory.Label(ownedBg.Transform, "0", 34, Color.White);
        UILayout.Stretch(owned.RectTransform);

        var caption = UIFactory.Label(button.Transform, label, 30, Color.White, Bottom, new Vector2(0f, -26f), new Vector2(200f, 40f));
        UIFactory.AddOutline(caption, OutlineDark, 3f);

        var pill = UIFactory.Image(button.Transform, new Color(0.1f, 0.06f, 0.3f, 0.72f), SpriteFactory.Rounded, "PipPill");
        UILayout.Place(pill.RectTransform, Bottom, new Vector2(0f, -70f), new Vector2(142f, 48f));
        pill.PixelsPerUnitMultiplier = 2f;
        var pips = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The three pips sit at −40, 0 and 40. At 40 wide each they touch without overlapping
            // and cover 120 of the pill's 142 units.
            var pip = UIFactory.Icon(pill.Transform, Art.PipOn, Center, new Vector2((i - 1) * 40f, 1f), new Vector2(40f, 40f));
            pip.SceneObject.Name = "Pip";
            pips[i] = pip;
        }

        var keyBadge = UIFactory.Image(button.Transform, new Color(1f, 1f, 1f, 0.95f), SpriteFactory.Rounded, "KeyBadge");
        UILayout.Place(keyBadge.RectTransform, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(78f, 54f));
        keyBadge.RaycastTarget = false;
        var keyLabel = UIFactory.Label(keyBadge.Transform, "", 32, Palette.UiDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(keyLabel.RectTransform, 4f);
        keyLabel.SceneObject.Name = "KeyLabel";
        FitOneLine(keyLabel, 18);
        // The badge stays hidden until LabelBoost finds a non-empty name for the device in hand.
        keyBadge.SceneObject.SetActive(false);

        return new BoostButton
        {
            Item = item, Button = button, Group = group, Owned = owned, Pips = pips, Timer = timer, Glow = glow,
            KeyBadge = keyBadge, KeyLabel = keyLabel,
        };
    }

    // ---- run calls

    public void Show()
    {
        // Texts are emptied because a previous run may have left some standing; an emptied banner
        // text also lifts the height limit that FeedbackY applies.
        Screen?.Show(0.2f);
        questionCard?.SceneObject.SetActive(true);
        if (feedbackText is not null) feedbackText.Value = "";
        if (bannerText is not null) bannerText.Value = "";
        if (streakText is not null) streakText.Value = "";
        // SetScore may have raised this slot above gm.Best during a run, so the stored best is
        // written back.
        if (gm is not null) ShowBest(gm.Best);
        bestBeaten = false;
    }

    /// <summary>
    /// Writes the score and lets the best slot climb along once it is passed. With gm.Best at 50, a
    /// score of 50 changes nothing there, 51 shows 51 and punches the slot, and 52 shows 52 without
    /// another punch.
    /// </summary>
    public void SetScore(int score)
    {
        if (scoreText is null || gm is null) return;
        if (score != scoreShown)
        {
            scoreShown = score;
            scoreText.Value = Int(score);
        }
        int best = gm.Best;
        if (best >= score) return;
        ShowBest(score);
        // A best of zero or less means there was no earlier record to beat, so the slot follows
        // the score without the punch.
        if (bestBeaten || best <= 0 || bestPill is null) return;
        bestBeaten = true;
        Punch(bestPill, 0.5f, 0.35f);
    }

    private void ShowBest(int value)
    {
        if (bestText is null || value == bestShown) return;
        bestShown = value;
        bestText.Value = Int(value);
    }

    public void SetQuestion(MathQuestion q)
    {
        if (questionText is null || questionCard is null) return;
        questionText.Value = q.Text + " = ?";
        // At most three options are shown. A null or empty list gives n = 0, which hides every
        // chip while the question text still appears.
        int n = Math.Min(q.Options?.Length ?? 0, 3);
        for (int i = 0; i < 3; i++)
        {
            var chip = optionChips[i];
            if (chip is null) continue;
            bool on = i < n;
            chip.SceneObject.SetActive(on);
            if (!on) continue;
            optionTexts[i]!.Value = Int(q.Options![i]);
            // Colour, mark, position and scale are all reset here because the chips are reused and
            // may still carry the last answer's result or highlight.
            StyleChip(i, ChipIdle);
            ShowMark(i, AnswerMark.None);
            // The row is centred again for the number of chips in use: three chips sit at −164, 0
            // and 164 around ChipsX, two at −82 and 82.
            chip.RectTransform.AnchoredPosition = new Vector2(ChipX(i, n), 0f);
            SetUniform(chip.RectTransform, 1f);
        }
        // With −1 stored, pointing at any chip of the new question counts as a change in
        // SetSelectedOption.
        selectedOption = -1;
        Tween.Stop(questionAnim);
        var card = questionCard;
        questionAnim = Tween.Run(card, 0.35f, k => SetUniform(card, 0.94f + 0.06f * k), Ease.OutBack);
    }

    /// <summary>Centre x of chip i of n: chips 150 wide, 14 apart, the row centred on <see cref="ChipsX"/>.</summary>
    internal static float ChipX(int i, int n) => -(n * ChipW + (n - 1) * 14f) / 2f + ChipsX + ChipW / 2f + (ChipW + 14f) * i;

    /// <summary>
    /// Highlights the chip at index and returns the others to idle; −1 matches no chip and so
    /// clears the highlight. The equality check makes repeated calls with the same index free, so a
    /// caller can pass the pointed chip as often as it likes.
    /// </summary>
    public void SetSelectedOption(int index)
    {
        if (index == selectedOption) return;
        selectedOption = index;
        for (int i = 0; i < 3; i++)
        {
            var chip = optionChips[i];
            if (chip is null || !chip.SceneObject.ActiveSelf) continue;
            bool sel = i == index;
            StyleChip(i, sel ? ChipSelected : ChipIdle);
            var rt = chip.RectTransform;
            // Starting from the current scale avoids a jump when the highlight moves on before the
            // previous change has finished.
            float from = rt.LocalScale.X, to = sel ? 1.1f : 1f;
            Tween.Run(rt, 0.15f, k => SetUniform(rt, from + (to - from) * Math.Clamp(k, 0f, 1f)), Ease.OutCubic);
        }
    }

    public void ShowAnswerResult(int chosen, int correct)
    {
        for (int i = 0; i < 3; i++)
        {
            var chip = optionChips[i];
            if (chip is null || !chip.SceneObject.ActiveSelf) continue;
            // The correct chip is tested first, so a right choice is green even though it is also
            // the chosen one. With chosen 0 and correct 2, chip 0 turns red, chip 1 stays idle and
            // chip 2 turns green.
            StyleChip(i, i == correct ? Palette.UiGreen : i == chosen ? Palette.UiRed : ChipIdle);
            ShowMark(i, PlayerSettings.AnswerMarks ? AnswerMarks.For(i, chosen, correct) : AnswerMark.None);
        }
        // The value −2 matches no chip and differs from −1, so the next SetSelectedOption call
        // repaints the chips even when it is passed −1. Callers that want the result to stay on
        // show must hold such calls back until the next question.
        selectedOption = -2;
    }

    private readonly Image?[] optionMarks = new Image?[3];

    /// <summary>The mark each chip wears now (none until an answer is shown with marks on).</summary>
    public AnswerMark MarkOf(int i)
    {
        // The mark is read back from the image instead of being stored separately, so this test
        // must agree with the sprites ShowMark assigns.
        var m = optionMarks[i];
        if (m is null || !m.SceneObject.ActiveSelf) return AnswerMark.None;
        return ReferenceEquals(m.Sprite, FallbackIcons.Tick) ? AnswerMark.Right : AnswerMark.Wrong;
    }

    private void ShowMark(int i, AnswerMark mark)
    {
        var chip = optionChips[i];
        if (chip is null) return;
        var img = optionMarks[i];
        // Clearing only hides the image. It is created on the first real mark for the chip and
        // reused from then on, so a chip that was never marked has none.
        if (mark == AnswerMark.None)
        {
            img?.SceneObject.SetActive(false);
            return;
        }
        if (img is null)
        {
            img = optionMarks[i] = UIFactory.Image(chip.Transform, Color.White, FallbackIcons.Tick, "Mark");
            UILayout.Place(img.RectTransform, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(60f, 60f));
            img.RaycastTarget = false;
            UIFactory.AddShadow(img, new Color(0f, 0f, 0f, 0.45f), 3f);
        }
        img.Sprite = mark == AnswerMark.Right ? FallbackIcons.Tick : FallbackIcons.Cross;
        img.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Paints chip i and its label for one background colour. SetQuestion, SetSelectedOption and
    /// ShowAnswerResult come through here, so text and background change together: dark text on the
    /// idle colour, white on any other.
    /// </summary>
    private void StyleChip(int i, Color bg)
    {
        var chip = optionChips[i];
        var label = optionTexts[i];
        if (chip is null || label is null) return;
        label.Color = SameColor(bg, ChipIdle) ? Palette.UiDark : Color.White;
        // When Skin returns false the chip gets the flat colour directly. Otherwise the label's
        // outline is switched on first, and StyleLabel runs after it so that it has the last word.
        if (!UISkins.Skin(chip, bg))
        {
            chip.Color = bg;
            UISkins.StyleLabel(label, bg);
            return;
        }
        var outline = label.GetComponent<RadialOutline>();
        if (outline is not null) outline.Enabled = true;
        UISkins.StyleLabel(label, bg);
    }

    public void SetTier(int tier)
    {
        if (tierText is null) return;
        // Tiers count from zero but are shown from one: tier 0 reads 1 and tier 3 reads 4.
        tierText.Value = Int(tier + 1);
        // The starting tier, or a change while the HUD is inactive, updates the number without a
        // celebration.
        if (tier <= 0 || Screen is null || !Screen.Root.SceneObject.ActiveInHierarchy || levelBadge is null) return;

        Tween.Stop(levelAnim);
        var rng = Random.Shared;
        var targets = new Vector2[levelSparkles.Length];
        for (int i = 0; i < levelSparkles.Length; i++)
        {
            // Each of the ten sparkles owns a 36 degree sector and is shifted by less than 0.6 of
            // it, 21.6 degrees. Neighbours therefore stay more than 14 degrees apart, and the
            // burst looks random without clumping.
            float angle = 2f * MathF.PI * (i + 0.6f * rng.NextSingle()) / levelSparkles.Length;
            float dist = 130f + 90f * rng.NextSingle();
            targets[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            levelSparkles[i]?.SceneObject.SetActive(true);
        }
        var badge = levelBadge;
        var glow = levelGlow?.SceneObject.GetComponent<Image>();
        var rays = levelRays?.SceneObject.GetComponent<Image>();
        levelAnim = Tween.Run(badge, 1.4f, k =>
        {
            // b runs to 1 in the first 30 percent and then stays there. Since sin(π·b) is zero at
            // both ends, the big swell is over after about 0.42 seconds, and what remains is the
            // smaller punch, which lasts until k = 0.625.
            float b = k < 0.3f ? Ease.OutBack(k / 0.3f) : 1f;
            SetUniform(badge, 1f + 0.6f * MathF.Sin(MathF.PI * b) + 0.15f * Ease.Punch(Math.Clamp(1.6f * k, 0f, 1f)));
            // The swing starts at up to 14 degrees, and the factor 1 − k shrinks it to nothing by
            // the end of the two and a half swings.
            badge.RotationZ = (1f - k) * MathF.Sin(5f * MathF.PI * k) * 14f;
            // Brightness of glow and rays: it climbs to full by k = 0.15 and then falls evenly to
            // zero, for example 0.5 at k = 0.575.
            float d = k < 0.15f ? k / 0.15f : 1f - (k - 0.15f) / 0.85f;
            if (glow is not null)
            {
                glow.Color = new Color(1f, 0.85f, 0.3f, 0.9f * d);
                SetUniform(glow.RectTransform, 0.7f + 0.6f * k);
            }
            if (rays is not null)
            {
                rays.Color = new Color(1f, 0.92f, 0.5f, 0.75f * d);
                rays.RectTransform.RotationZ = -120f * k;
            }
            // Sparkles reach their targets at about k = 0.71 because of the factor 1.4; after that
            // they only spin, shrink and fade.
            float out3 = Ease.OutCubic(Math.Clamp(1.4f * k, 0f, 1f));
            for (int i = 0; i < levelSparkles.Length; i++)
            {
                var sp = levelSparkles[i];
                if (sp is null) continue;
                sp.RectTransform.AnchoredPosition = targets[i] * out3;
                SetUniform(sp.RectTransform, 1.2f * (1f - k));
                sp.RectTransform.RotationZ = 360f * k;
                sp.Color = new Color(1f, 1f, 0.8f, 1f - k);
            }
        }, Ease.Linear, done: () =>
        {
            // The badge stays on screen after the effect, so its scale and rotation are put back
            // exactly, and the sparkles are hidden for reuse.
            SetUniform(badge, 1f);
            badge.RotationZ = 0f;
            foreach (var sp in levelSparkles) sp?.SceneObject.SetActive(false);
        });
    }

    public void SetStreak(int streak)
    {
        if (streakText is null) return;
        // A single right answer is not a streak: below 2 the label is emptied and nothing is
        // animated.
        if (streak < 2)
        {
            streakText.Value = "";
            return;
        }
        streakText.Value = Loc.F("hud.streak", streak);
        Tween.Stop(streakAnim);
        var rt = streakText.RectTransform;
        streakAnim = Tween.Run(rt, 0.4f, k => SetUniform(rt, 1f + 0.5f * Ease.Punch(k)));
    }

    public void Feedback(string text, Color color)
    {
        if (feedbackText is null || feedbackRt is null) return;
        var label = feedbackText;
        var rt = feedbackRt;
        label.Value = text;
        label.Color = color;
        Tween.Stop(feedbackAnim);
        // Over 1.1 seconds the text pops from 0.4 to full size in the first quarter, drifts upward
        // throughout, and fades after 70 percent; at k = 0.85 its alpha is 0.5. The height goes
        // through FeedbackY on every step, because a banner may come or go while the feedback is
        // still moving.
        feedbackAnim = Tween.Run(rt, 1.1f, k =>
        {
            SetUniform(rt, k < 0.25f ? 0.4f + 0.6f * Ease.OutBack(4f * k) : 1f);
            rt.AnchoredPosition = new Vector2(0f, FeedbackY(220f + 90f * k));
            float a = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
            label.Color = new Color(color.R, color.G, color.B, a);
        });
    }

    // A level-up gate shows its banner and the answer's feedback at the same moment. They stack: while a banner is
    // up, the feedback rises no higher than a gap below the banner's box, so the two never overlap.
    private const float FeedbackGap = 16f;

    /// <summary>The feedback's box: the column less the boost buttons (190 units from the right edge) on both sides.</summary>
    public const float FeedbackWidth = 690f;

    /// <summary>
    /// Returns the wanted height, or less while a banner has text. With the banner's box 260 high
    /// at 420, its lower edge is 290; taking off the gap of 16 and half the feedback's 220 caps the
    /// centre at 164. The banner's sideways slide plays no part, so the cap holds from its first
    /// moment to its last.
    /// </summary>
    private float FeedbackY(float wanted)
    {
        if (bannerText is null || bannerRt is null || feedbackRt is null || bannerText.Value.Length == 0) return wanted;
        float bannerBottom = bannerRt.AnchoredPosition.Y - bannerRt.SizeDelta.Y / 2f;
        return MathF.Min(wanted, bannerBottom - FeedbackGap - feedbackRt.SizeDelta.Y / 2f);
    }

    /// <summary>Takes a banner that is showing off at once.</summary>
    public void ClearBanner()
    {
        if (bannerText is null || bannerText.Value.Length == 0) return;
        Tween.Stop(bannerAnim);
        bannerText.Value = "";
    }

    public void Banner(string text)
    {
        if (bannerText is null || bannerRt is null) return;
        var label = bannerText;
        var rt = bannerRt;
        label.Value = text;
        // The old run has to stop before the new one starts, since its done callback would
        // otherwise blank the label in the middle of the new banner.
        Tween.Stop(bannerAnim);
        bannerAnim = Tween.Run(rt, 1.6f, k =>
        {
            float x;
            // The banner slides in during the first fifth, rests in the centre for about a second,
            // and leaves to the right in the last fifth. Clamping the eased value cuts off its
            // overshoot, so the text stops at the centre without swinging past it.
            if (k < 0.2f) x = -1200f + 1200f * Math.Clamp(Ease.OutBack(k / 0.2f), 0f, 1f);
            else if (k <= 0.8f) x = 0f;
            else x = 1200f * Ease.InCubic((k - 0.8f) / 0.2f);
            rt.AnchoredPosition = new Vector2(x, 420f);
        }, Ease.Linear, done: () => label.Value = "");
    }

    public void SetRunCoins(int coins)
    {
        if (hudCoins is null) return;
        hudCoins.Value = Int(coins);
        // Zero coins are written without a punch. The label's parent is the slot's rim, so frame,
        // icon and number are scaled together.
        if (coins <= 0 || hudCoins.Transform.Parent is not RectTransform slot) return;
        Tween.Run(slot, 0.3f, k => SetUniform(slot, 1f + 0.25f * Ease.Punch(k)));
    }

    public void SetSlowTint(float amount)
    {
        if (slowTint is null) return;
        // The tint stays faint: an amount of 1 gives alpha 0.18 and an amount of 0.5 gives 0.09.
        slowTint.Color = new Color(SlowTintColor.R, SlowTintColor.G, SlowTintColor.B, amount * 0.18f);
    }

    /// <summary>The badge names the key or pad button, set again only when the device in hand or the binding changed.</summary>
    private static void LabelBoost(BoostButton b, InputAction action, InputDevice device)
    {
        var binding = Bindings.Get(action);
        if (b.ShownDevice == device && b.ShownBinding == binding) return;
        b.ShownDevice = device;
        b.ShownBinding = binding;
        string label = ControlNames.For(action, device);
        b.KeyLabel.Value = label;
        // An empty name hides the badge, and BoostKeyLabel relies on that visibility to report "".
        b.KeyBadge.SceneObject.SetActive(label.Length > 0);
    }

    /// <summary>The label on a boost button's badge ("" while hidden).</summary>
    internal static string BoostKeyLabel(BoostButton b) => b.KeyBadge.SceneObject.ActiveSelf ? b.KeyLabel.Value : "";

    public void RefreshBoosts()
    {
        if (shieldBoost is null || slowBoost is null) return;
        RefreshBoost(shieldBoost);
        RefreshBoost(slowBoost);
    }

    private void RefreshBoost(BoostButton b)
    {
        if (gm is null) return;
        int owned = gm.Wallet.Owned(b.Item);
        int left = gm.BoostUsesLeft(b.Item);
        bool active = gm.BoostActive(b.Item);
        b.Owned.Value = Int(owned);
        for (int i = 0; i < b.Pips.Length; i++)
        {
            var pip = b.Pips[i];
            bool on = i < left;
            var sprite = on ? Art.PipOn : Art.PipOff;
            // Only pips whose sprite changes are touched, and only those switched on punch. When
            // the uses left go from 1 to 2, just the second pip moves; a spent use changes its pip
            // quietly.
            if (pip.Sprite == sprite) continue;
            pip.Sprite = sprite;
            if (!on) continue;
            var rt = pip.RectTransform;
            Tween.Run(rt, 0.3f, k => SetUniform(rt, 1f + 0.4f * Ease.Punch(k)), unscaled: true);
        }
        // A running boost stays fully opaque even when its last use has been spent. Otherwise the
        // button drops to half opacity when none is owned or no use is left in this run.
        b.Group.Alpha = active ? 1f : owned < 1 || left < 1 ? 0.5f : 1f;
    }

    /// <summary>
    /// Meant to be called repeatedly, as the glow's pulse depends on the current time. It leaves
    /// counts and pips alone; those change through RefreshBoosts.
    /// </summary>
    public void UpdateBoostButtons()
    {
        if (gm is null || !Visible || shieldBoost is null || slowBoost is null) return;
        var device = EngineContext.Current.Input.LastDevice;
        LabelBoost(shieldBoost, InputAction.Shield, device);
        LabelBoost(slowBoost, InputAction.Slow, device);
        // Unscaled time keeps the pulse at the same pace while the game clock is slowed.
        float t = Time.UnscaledSeconds;
        float slow = gm.SlowRemaining01;
        slowBoost.Timer.FillAmount = slow;
        // While slow motion lasts the glow swings between alpha 0.4 and 0.8, a little more than
        // once a second; the shield's swings between 0.4 and 0.9, slightly slower. Both drop to 0
        // when their boost ends.
        SetAlpha(slowBoost.Glow, slow > 0f ? 0.6f + 0.2f * MathF.Sin(8f * t) : 0f);
        SetAlpha(shieldBoost.Glow, gm.ShieldActive ? 0.65f + 0.25f * MathF.Sin(6f * t) : 0f);
        shieldBoost.Timer.FillAmount = gm.ShieldRemaining01;
    }
}
