/*
 * Offers a timed choice between watching and declining, and passes the outcome to callbacks given
 * to Show. Build comes first, then Show, then Update with each frame's time; running out of time
 * counts as declining. The ready callback doubles as the mark of an open offer: Show sets it,
 * Close clears it and Update does nothing without it. SetBusy freezes the clock and blocks both
 * choices, while pressing watch leaves the panel open until Close is called or the offer is
 * declined.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The offer to continue a lost run for an advertisement, with a ring that counts down.</summary>
public sealed class ContinuePanel : PanelBase
{
    private Text? continueCount;
    private Image? continueRing;
    private Button? continueWatchBtn;
    private Text? continueWatchLabel;
    /// <summary>
    /// Seconds left and the starting amount; their ratio fills the ring, so 3 of 6 seconds left
    /// gives 0.5.
    /// </summary>
    private float continueLeft, continueTotal;
    private bool continueBusy;
    private Func<bool>? continueReady;
    private Action? continueWatch, continueDecline;
    // the whole seconds last written to the countdown (−1 = none), so a frame only formats a change
    private int continueShown = -1;

    public ContinuePanel(UIManager ui) : base(ui) { }

    public Text? CountText => continueCount;
    public Image? Ring => continueRing;
    public Button? WatchButton => continueWatchBtn;
    public Text? WatchLabel => continueWatchLabel;

    public void Build()
    {
        continueShown = -1;
        Screen = new UIScreen(SafeArea, "ContinueOffer");
        var root = Screen.Root;
        DimBackdrop(root);
        var card = UIFactory.Card(root, CardSkin.Cream, Center, new Vector2(0f, 60f), new Vector2(860f, 1000f)).RectTransform;
        Screen.Card = card;

        UIFactory.Label(card, Loc.T("cont.title"), 64, Palette.UiRed, Top, new Vector2(0f, -100f), new Vector2(800f, 100f));
        UIFactory.Label(card, Loc.T("cont.subtitle"), 36, Palette.UiGray, Top, new Vector2(0f, -185f), new Vector2(780f, 60f),
            TextAnchor.MiddleCenter, FontStyle.Normal);

        var ringPos = new Vector2(0f, -400f);
        var bg = UIFactory.Image(card, new Color(0.9f, 0.91f, 0.97f, 1f), null, "RingBg");
        bg.Sprite = SpriteFactory.Circle;
        UILayout.Place(bg.RectTransform, Top, ringPos, new Vector2(300f, 300f));
        continueRing = UIFactory.Image(card, Palette.UiYellow, null, "Ring");
        continueRing.Sprite = SpriteFactory.Circle;
        continueRing.Type = ImageType.Filled;
        continueRing.FillMethod = FillMethod.Radial360;
        continueRing.FillOrigin = FillOrigin.Top;
        continueRing.FillClockwise = false;
        continueRing.FillAmount = 1f;
        UILayout.Place(continueRing.RectTransform, Top, ringPos, new Vector2(300f, 300f));
        // Covers the middle of the two 300-wide discs with a 236-wide one, so they show as a ring
        // (300 - 236) / 2 = 32 units thick.
        var inner = UIFactory.Image(card, Color.White, null, "Inner");
        inner.Sprite = SpriteFactory.Circle;
        UILayout.Place(inner.RectTransform, Top, ringPos, new Vector2(236f, 236f));

        continueCount = UIFactory.Label(card, "7", 130, Palette.UiDark, Top, ringPos, new Vector2(240f, 200f));

        continueWatchBtn = UIFactory.Button(card, Loc.T("cont.watch"), Palette.UiGreen, Color.White, 44, Bottom,
            new Vector2(0f, 250f), new Vector2(700f, 140f), OnWatchPressed);
        continueWatchBtn.SceneObject.Name = "Watch";
        Screen.Keys!.DefaultButton = continueWatchBtn;
        Screen.Keys.OnCancel = Decline;
        continueWatchLabel = UIFactory.ButtonLabel(continueWatchBtn);
        SetPulse(continueWatchBtn, 0.05f);

        UIFactory.LinkButton(card, Loc.T("cont.no"), Palette.UiGray, 36, Bottom, new Vector2(0f, 100f), new Vector2(500f, 70f),
            Decline).SceneObject.Name = "Decline";
    }

    private void OnWatchPressed()
    {
        if (continueBusy) return;
        // Asks again at the moment of the press, since readiness may have changed after the last
        // Update; once Close has cleared the callbacks, a press does nothing.
        if (continueReady is not null && continueReady()) continueWatch?.Invoke();
    }

    public void Show(float seconds, Func<bool> ready, Action watch, Action decline)
    {
        continueReady = ready;
        continueWatch = watch;
        continueDecline = decline;
        // At least one second, which keeps the division in Update away from a zero total.
        continueLeft = continueTotal = MathF.Max(seconds, 1f);
        SetBusy(false);
        continueShown = -1;
        // shown first so the zero-time update below already fills the ring and the count
        Screen?.Show(0.3f);
        Update(0f);
    }

    /// <summary>
    /// Only the disabling happens here; when busy ends, the next Update enables the button again if
    /// the ready callback returns true.
    /// </summary>
    public void SetBusy(bool busy)
    {
        continueBusy = busy;
        if (continueWatchBtn is not null && busy) continueWatchBtn.Interactable = false;
    }

    /// <summary>One frame of the offer: the watch button follows the advertisement's readiness, the ring runs down.</summary>
    public void Update(float dt)
    {
        if (continueReady is null) return;
        if (Screen is null || !Screen.Visible) return;

        bool r = continueReady();
        if (continueWatchBtn is not null) continueWatchBtn.Interactable = r && !continueBusy;
        if (continueWatchLabel is not null)
            continueWatchLabel.Value = Loc.T(continueBusy ? "cont.opening" : r ? "cont.watch" : "cont.loading");
        // The clock holds while busy and resumes from the same value: an offer with 2.5 s left
        // still has 2.5 s afterwards.
        if (!continueBusy) continueLeft -= dt;
        if (continueRing is not null) continueRing.FillAmount = Math.Clamp(continueLeft / continueTotal, 0f, 1f);
        int shown = CountdownSeconds(continueLeft);
        if (continueCount is not null && shown != continueShown)
        {
            continueShown = shown;
            continueCount.Value = Int(shown);
        }
        // Declining clears the ready callback through Close, so later frames return early and a
        // timeout declines once.
        if (continueLeft <= 0f) Decline();
    }

    private void Decline()
    {
        if (continueBusy) return;
        // Copied first because Close clears the field; calling it last lets the callback open a
        // new offer without Close wiping that offer's callbacks.
        var decline = continueDecline;
        Close();
        decline?.Invoke();
    }

    public void Close()
    {
        continueReady = null;
        continueWatch = null;
        continueDecline = null;
        if (Visible) Screen!.Hide(0.2f);
    }
}
