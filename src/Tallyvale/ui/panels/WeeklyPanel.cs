/*
 * Shows how far the player is towards the weekly goal and lets them claim the chest through the
 * wallet service. Build creates the widgets, and Refresh copies the wallet's state into the bar,
 * the count, the button and the info line, or shows a waiting state when that state is not known.
 * Show refreshes before it opens the card. ClaimWeekly takes the Ui.ClaimBusy lock, and its
 * callback frees it, refreshes the panel and then writes the outcome over the info line.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The weekly chest: the goal, the progress bar and the open button.</summary>
public sealed class WeeklyPanel : PanelBase
{
    private static readonly Color WeeklyBar = new(0.88f, 0.89f, 0.96f, 1f);
    private static readonly Color WeeklyGlow = new(1f, 0.85f, 0.3f, 0.7f);


    private Image? weeklyFill;
    private Text? weeklyProgress, weeklyInfo;
    /// <summary>
    /// Also marks the current build: ClaimWeekly compares it with the button that was pressed to
    /// spot a stale answer.
    /// </summary>
    private Button? weeklyClaim;

    public WeeklyPanel(UIManager ui) : base(ui) { }

    public Image? Fill => weeklyFill;
    public Text? ProgressText => weeklyProgress;
    public Text? InfoText => weeklyInfo;
    public Button? ClaimButton => weeklyClaim;

    private IWalletService? ShopWallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    public void Show()
    {
        if (Screen is null) return;
        Refresh();
        Screen.Show(0.28f);
    }

    public void Build()
    {
        Screen = Popup("Weekly", Loc.T("weekly.title"), new Vector2(920, 1180), out var c);
        OpaqueCard(c);

        var glowArt = Art.Glow;
        // without the glow art a generated halo that fades out to its rim stands in for it, not a hard disc
        bool plainGlow = glowArt is null || ReferenceEquals(glowArt, SpriteFactory.Circle);
        var glow = UIFactory.Icon(c, plainGlow ? SoftGlow : glowArt, Top, new Vector2(0, -340), new Vector2(420, 420));
        glow.Color = WeeklyGlow;
        var chestArt = Art.Chest;
        var chest = UIFactory.Icon(c, FallbackIcons.Or(chestArt, FallbackIcons.Gift), Top, new Vector2(0, -340), new Vector2(280, 280));
        if (!ReferenceEquals(chest.Sprite, chestArt)) chest.Color = Palette.UiOrange;
        chest.AddComponent<ButtonFx>().Pulse = 0.03f;

        var goal = UIFactory.Label(c, Loc.P("weekly.goal", WalletCatalog.WeeklyGoal), 44, Palette.UiDark, Top, new Vector2(0, -540),
            new Vector2(840, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(goal, 30);

        var bar = UIFactory.Panel(c, WeeklyBar, Top, new Vector2(0, -630), new Vector2(720, 70), shadow: false);
        weeklyFill = UIFactory.Image(bar.Transform, Palette.UiGreen, SpriteFactory.Rounded, "Fill");
        UILayout.Stretch(weeklyFill.RectTransform, 6f);
        // the fill amount holds the share; the bar is drawn sliced to that width so both ends stay round
        weeklyFill.Type = ImageType.Sliced;
        weeklyFill.FillMethod = FillMethod.Horizontal;
        // Starts the bar empty, since Refresh leaves it alone while there is no wallet.
        SetWeeklyFill(0f);
        weeklyProgress = UIFactory.Label(bar.Transform, "", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(weeklyProgress.RectTransform);
        UIFactory.AddOutline(weeklyProgress, OutlineDark, 3f);

        var reward = UIFactory.Label(c, Loc.F("weekly.reward", UpperForLanguage(WalletCatalog.WeeklyReward.Describe())), 34,
            Palette.UiOrangeInk, Top, new Vector2(0, -720), new Vector2(840, 60), TextAnchor.MiddleCenter, FontStyle.Bold);
        reward.HorizontalOverflow = HorizontalWrapMode.Wrap;

        weeklyClaim = UIFactory.Button(c, Loc.T("weekly.open"), Palette.UiOrange, Color.White, 58, Bottom, new Vector2(0, 170),
            new Vector2(580, 150), ClaimWeekly);
        FitLabel(weeklyClaim, 34);
        weeklyInfo = UIFactory.Label(c, "", 32, Palette.UiGray, Bottom, new Vector2(0, 60), new Vector2(840, 50),
            TextAnchor.MiddleCenter, FontStyle.Normal);
    }

    public void Refresh()
    {
        var wallet = ShopWallet;
        // Without a wallet, or before Build, whatever is on the card stays.
        if (wallet is null || weeklyFill is null) return;
        int p = wallet.WeeklyProgress;
        int goal = WalletCatalog.WeeklyGoal;
        // The cast matters: 3 of 10 would be 0 in whole numbers, not 0.3.
        SetWeeklyFill((float)p / goal);
        if (weeklyProgress is not null) weeklyProgress.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", p, goal);
        // The bar and count are already drawn by now; only the button and the info line get the
        // waiting look.
        if (WeeklyUnknown(wallet))
        {
            ShowWeeklyWaiting();
            return;
        }
        if (weeklyClaim is not null)
        {
            bool available = wallet.WeeklyAvailable;
            weeklyClaim.Interactable = available;
            var label = UIFactory.ButtonLabel(weeklyClaim);
            // Claimed is tested first, so it wins over availability. The other two labels follow
            // the same flag that enables the button.
            if (label is not null)
                label.Value = Loc.T(wallet.WeeklyClaimed ? "daily.claimed" : available ? "weekly.open" : "weekly.keepPlaying");
        }
        if (weeklyInfo is not null) weeklyInfo.Value = Loc.F("weekly.next", ServiceText.Span(wallet.UntilNextWeek));
    }

    private void ClaimWeekly()
    {
        var wallet = ShopWallet;
        // The flag lives on Ui, not on this panel, so a claim that sets it elsewhere holds this
        // one back too.
        if (wallet is null || Ui.ClaimBusy) return;
        Ui.ClaimBusy = true;
        // Blocks the button at once; the Refresh in the callback sets it again from the wallet,
        // also after an error.
        if (weeklyClaim is not null) weeklyClaim.Interactable = false;
        var button = weeklyClaim;
        wallet.ClaimWeekly((reward, error) =>
        {
            // Freed before the stale check, or a rebuild during the claim would leave claiming
            // locked.
            Ui.ClaimBusy = false;
            // Build may have made a new button while the answer was under way; this answer then no
            // longer belongs to the card.
            if (button != weeklyClaim) return;
            // Has to come before the texts below: it writes the time to the next week into the
            // info line and would wipe out an error or the reward.
            Refresh();
            Ui.Menu?.RefreshRewardBadges();
            if (error is not null)
            {
                if (weeklyInfo is not null) weeklyInfo.Value = ServiceText.Error(error);
                return;
            }
            if (button is not null) Ui.Menu?.CoinBurst(button.RectTransform, 20);
            PlaySound(Sound.Victory, 0.9f);
            Ui.Flash(new Color(1f, 0.8f, 0.3f, 0.35f), 0.5f);
            if (weeklyInfo is not null) weeklyInfo.Value = Loc.F("reward.won", reward.Describe());
        });
    }

    /// <summary>The weekly bar at a share of 0..1: the fill amount, and the green pill's width inside the 6 inset.</summary>
    private void SetWeeklyFill(float share)
    {
        if (weeklyFill is null) return;
        weeklyFill.FillAmount = share;
        // Read back from the image, so the width below follows the value it really holds.
        float f = weeklyFill.FillAmount;
        var rt = weeklyFill.RectTransform;
        rt.AnchorMax = new Vector2(f, 1f);
        // The left edge stays at 6 and the right edge lies at f times the bar's width plus 6 -
        // 12f. On the 720 wide bar, f = 0.5 ends at 360 and gives a width of 354, half of the full
        // 708; f = 1 ends at 714.
        rt.OffsetMax = new Vector2(6f - 12f * f, -6f);
        // At 0 both edges meet at 6, so there is no width to draw and the image is switched off.
        weeklyFill.Enabled = f > 0f;
    }

    private sealed class GlowState { public Sprite? Glow; }

    /// <summary>A white halo whose alpha falls from the centre to nothing at the rim.</summary>
    private static Sprite SoftGlow
    {
        get
        {
            // The sprite is kept with the current engine context and not in a static field, so it
            // is built once and reused for as long as that state holds it.
            var state = EngineContext.Current.Get<GlowState>();
            if (state.Glow is not null) return state.Glow;
            const int size = 128;
            var texture = SpriteFactory.MakeTexture("TV_SoftGlow", size, (x, y) =>
            {
                // Maps pixels to about -1..1 with 64 as the centre. At x = 96, y = 64 the distance
                // is 0.5, so r is 0.5 and the returned alpha 0.25. Corners lie further than 1 from
                // the centre and clamp to 0.
                float dx = x / (size / 2f) - 1f, dy = y / (size / 2f) - 1f;
                float r = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                return r * r;
            });
            var sprite = Sprite.Create(texture, 100f, Vector4.Zero);
            sprite.Name = "TV_SoftGlow";
            return state.Glow = sprite;
        }
    }

    private void ShowWeeklyWaiting()
    {
        WaitingButton(weeklyClaim);
        // Clears a countdown or result left from an earlier Refresh, which would not fit the
        // waiting state.
        if (weeklyInfo is not null) weeklyInfo.Value = "";
    }
}
