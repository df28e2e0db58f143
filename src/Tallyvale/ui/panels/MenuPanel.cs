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

/// <summary>
/// The main menu: logo, top bar (wallet, language, best), the side buttons with their reward badges, play and the
/// account line. Coins earned elsewhere fly into its wallet.
/// </summary>
public sealed class MenuPanel : PanelBase
{
    private static readonly Color TopPanel = new(0.1f, 0.06f, 0.3f, 0.72f);

    /// <summary>
    /// Null until Build fills them, which is why the refresh methods test them before writing.
    /// </summary>
    private Text? menuCoins, dailySub, weeklySub;
    private RectTransform? menuCoinIcon;
    private Button? dailyBtn, weeklyBtn;
    private SceneObject? dailyBadge, weeklyBadge;
    /// <summary>
    /// The last amount handed to ShowCoins; -1 means none yet, so the first amount is set without a
    /// count.
    /// </summary>
    private int walletShown = -1;
    /// <summary>
    /// Handle of the running count, kept so that a newer amount can stop it before both write to
    /// the same label.
    /// </summary>
    private Routine? walletAnim;
    private Text? menuBest, menuAccount;
    private Button? menuLoginBtn, menuLogoutBtn;
    private MenuFx? menuFx;

    public MenuPanel(UIManager ui) : base(ui) { }

    public Text? CoinsText => menuCoins;
    public RectTransform? CoinIconRect => menuCoinIcon;
    /// <summary>The coins the wallet shows, or counts towards while it counts.</summary>
    public int CoinsTarget => walletShown;
    public Text? BestText => menuBest;
    public Text? AccountText => menuAccount;
    public Button? LoginButton => menuLoginBtn;
    public Button? LogoutButton => menuLogoutBtn;
    public Button? DailyButton => dailyBtn;
    public Button? WeeklyButton => weeklyBtn;
    public Text? DailySubText => dailySub;
    public Text? WeeklySubText => weeklySub;
    public SceneObject? DailyBadge => dailyBadge;
    public SceneObject? WeeklyBadge => weeklyBadge;

    public void Build()
    {
        Screen = new UIScreen(SafeArea, "Menu");
        var root = Screen.Root;

        RectTransform logoRt;
        var logoArt = Art.Logo;
        if (logoArt is not null)
        {
            var logo = UIFactory.Icon(root, logoArt, Top, new Vector2(0f, -430f), new Vector2(960f, 600f));
            logo.SceneObject.Name = "Logo";
            logoRt = logo.RectTransform;
        }
        else
        {
            var logo = UIFactory.Label(root, "TALLY\n<color=#2FD3FF>VALE</color>", 170, Palette.UiYellow, Top,
                new Vector2(0f, -430f), new Vector2(1000f, 420f));
            logo.SceneObject.Name = "Logo";
            UIFactory.AddOutline(logo, OutlineDark, 9f);
            logoRt = logo.RectTransform;
        }

        var subtitle = UIFactory.Label(root, Loc.T("menu.subtitle"), 39, Color.White, Top, new Vector2(0f, SubtitleY),
            new Vector2(1000f, 70f));
        subtitleRt = subtitle.RectTransform;
        UIFactory.AddOutline(subtitle, OutlineDark, 4f);

        BuildTopBar(root);

        dailyBtn = SideButton(root, FallbackIcons.Or(Art.Gift, FallbackIcons.Gift), Loc.T("menu.daily"), new Color(1f, 0.42f, 0.7f, 1f), new Vector2(0f, 0.5f),
            new Vector2(125f, 40f), () => Ui.ShowDaily(), out dailyBadge, out dailySub);
        weeklyBtn = SideButton(root, FallbackIcons.Or(Art.Chest, FallbackIcons.Star), Loc.T("menu.weekly"), new Color(1f, 0.66f, 0.2f, 1f), new Vector2(0f, 0.5f),
            new Vector2(125f, -250f), () => Ui.ShowWeekly(), out weeklyBadge, out weeklySub);
        SideButton(root, Art.Cart ?? FallbackIcons.Cart, Loc.T("menu.shop"), Palette.UiGreen, new Vector2(1f, 0.5f), new Vector2(-125f, 40f),
            () => Ui.ShowShop(), out _, out _);
        SideButton(root, Art.Trophy ?? FallbackIcons.Crown, Loc.T("menu.leaderboard"), Palette.UiPurple, new Vector2(1f, 0.5f),
            new Vector2(-125f, -250f), () => Ui.ShowLeaderboard(), out _, out _);
        SideButton(root, FallbackIcons.Sparkle, Loc.T("menu.progress"), new Color(0.16f, 0.62f, 0.55f, 1f), new Vector2(0f, 0.5f),
            new Vector2(125f, -540f), () => Ui.ShowProgress(), out var progressBadge, out _);
        progressBadge.SetActive(false);
        BuildPlayerButton(root);

        var play = UIFactory.Button(root, Loc.T("menu.play"), Palette.UiYellow, Color.White, 100, Bottom,
            new Vector2(0f, PlayY), new Vector2(600f, 190f), () => gm?.StartRun());
        play.SceneObject.Name = "Play";
        playRt = play.RectTransform;
        Screen.Keys!.DefaultButton = play;
        SetPulse(play, 0.04f);

        menuLoginBtn = UIFactory.Button(root, Loc.T("menu.login"), Palette.UiBlue, Color.White, 42, Bottom,
            new Vector2(0f, 340f), new Vector2(600f, 110f), () => Ui.ShowLogin());
        menuLoginBtn.SceneObject.Name = "Login";

        // one row of AccountRowWidth: the name line on the left, the sign-out button on the right, side by side
        float buttonX = AccountRowWidth / 2f - AccountButtonWidth / 2f;
        float lineWidth = AccountRowWidth - AccountButtonWidth - AccountRowGap;
        menuAccount = UIFactory.Label(root, "", 42, Color.White, Bottom, new Vector2(-AccountRowWidth / 2f + lineWidth / 2f, 340f),
            new Vector2(lineWidth, 100f));
        UIFactory.AddOutline(menuAccount, OutlineDark, 3f);
        FitOneLine(menuAccount, 30);
        // the name line opens the name step again, to change the name
        menuAccount.RaycastTarget = true;
        var rename = menuAccount.AddComponent<Button>();
        rename.TargetGraphic = menuAccount;
        rename.OnClick.AddListener(() => Ui.Login?.ShowRename());
        menuAccount.SceneObject.Name = "AccountLine";

        menuLogoutBtn = UIFactory.Button(root, Loc.T("menu.logout"), new Color(1f, 1f, 1f, 0.9f), Palette.UiDark, 36, Bottom,
            new Vector2(buttonX, 340f), new Vector2(AccountButtonWidth, 90f), () =>
            {
                gm?.Logout();
                RefreshAccount();
            });
        menuLogoutBtn.SceneObject.Name = "Logout";
        FitLabel(menuLogoutBtn, 22, 16f);

        var hint = menuHint = UIFactory.Label(root, Loc.T(HintKey(hintDevice = EngineContext.Current.Input.LastDevice)), 34, new Color(1f, 1f, 1f, 0.9f), Bottom, new Vector2(0f, 200f),
            new Vector2(1000f, 80f), TextAnchor.MiddleCenter, FontStyle.Normal);
        UIFactory.AddOutline(hint, OutlineDark, 2f);
        // The keyboard and pad hints are longer than the touch one: they shrink to fit, or wrap to two lines.
        FitText(hint, 22, 34);

        BuildBottomRow(root);

        menuFx = root.SceneObject.AddComponent<MenuFx>();
        menuFx.Build(root, logoRt);
    }

    private Button? speaker;
    private Image? speakerIcon;

    public Button? SpeakerButton => speaker;
    /// <summary>Whether the speaker shows the sound as off.</summary>
    public bool SpeakerShowsMuted => speakerIcon is not null && ReferenceEquals(speakerIcon.Sprite, FallbackIcons.SpeakerOff);

    public void RefreshSpeaker()
    {
        if (speakerIcon is null) return;
        bool muted = gm?.Audio?.Muted ?? false;
        speakerIcon.Sprite = muted ? FallbackIcons.SpeakerOff : FallbackIcons.Speaker;
    }

    /// <summary>Help, settings, credits and, where the app may end itself, quit: a row under the play button's hint.</summary>
    private void BuildBottomRow(RectTransform root)
    {
        bool quit = EngineContext.Current.Device.CanQuit;
        var items = new List<(string Name, string Text, Sprite? Icon, Color Color, Action Act)>
        {
            ("Help", Loc.T("menu.help"), null, Palette.UiBlue, () => Ui.ShowHelp()),
            ("SettingsButton", Loc.T("menu.settings"), FallbackIcons.Gear, Palette.UiPurple, () => Ui.ShowSettings()),
            ("CreditsButton", Loc.T("menu.credits"), null, Palette.UiBlue, () => Ui.ShowCredits()),
        };
        if (quit) items.Add(("QuitButton", Loc.T("menu.quit"), null, Palette.UiRed, () => Ui.ShowQuit()));
        float width = quit ? 236f : 300f, gap = 16f;
        float x = -(items.Count * width + (items.Count - 1) * gap) / 2f + width / 2f;
        foreach (var item in items)
        {
            var b = UIFactory.Button(root, item.Text, item.Color, Color.White, 34, Bottom, new Vector2(x, 80f), new Vector2(width, 92f),
                item.Act, item.Icon);
            b.SceneObject.Name = item.Name;
            FitLabel(b, 20, 10f);
            x += width + gap;
        }
        if (quit) Screen!.Keys!.OnCancel = () => Ui.ShowQuit();
    }

    private Button? playerBtn;
    private Text? playerSub;

    /// <summary>The players' button, where players are kept apart: the one playing, by name and avatar colour.</summary>
    public Button? PlayerButton => playerBtn;

    private void BuildPlayerButton(RectTransform root)
    {
        if (!Profiles.Kept) return;
        playerBtn = SideButton(root, FallbackIcons.Crown, Loc.T("players.menu"), AvatarColours.Of(0), new Vector2(1f, 0.5f),
            new Vector2(-125f, -540f), () => Ui.ShowProfiles(), out var badge, out playerSub);
        playerBtn.SceneObject.Name = "Players";
        badge.SetActive(false);
        playerSub.SupportRichText = false;
        RefreshPlayer();
    }

    /// <summary>Shows the player playing now on the players' button.</summary>
    public void RefreshPlayer()
    {
        if (playerBtn is null || Profiles.Current is not { } me) return;
        UISkins.SetButtonColor(playerBtn, AvatarColours.Of(me.Colour));
        if (playerSub is not null) playerSub.Value = ProfilesPanel.NameOf(me);
    }

    private Button SideButton(RectTransform parent, Sprite? icon, string label, Color color, Vector2 anchor, Vector2 pos,
        Action onClick, out SceneObject badge, out Text sub)
    {
        var b = UIFactory.Button(parent, "", color, Color.White, 30, anchor, pos, new Vector2(184f, 184f), onClick);
        b.SceneObject.Name = "Side";
        // Registers the button for PlaceSideButtons, which later replaces the X given in pos and
        // keeps its Y.
        sideButtons.Add((RectTransform)b.Transform);
        if (icon is not null) UIFactory.Icon(b.Transform, icon, Center, new Vector2(0f, 14f), new Vector2(136f, 136f));

        var caption = UIFactory.Label(b.Transform, label, 36, Color.White, Bottom, new Vector2(0f, -30f), new Vector2(260f, 50f));
        UIFactory.AddOutline(caption, OutlineDark, 4f);

        sub = UIFactory.Label(b.Transform, "", 30, Palette.UiYellow, Bottom, new Vector2(0f, -70f), new Vector2(260f, 40f));
        UIFactory.AddOutline(sub, OutlineDark, 3f);

        var dot = UIFactory.Image(b.Transform, Palette.UiRed, null, "Badge");
        dot.Sprite = SpriteFactory.Circle;
        dot.Type = ImageType.Simple;
        UILayout.Place(dot.RectTransform, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(58f, 58f));
        var ring = dot.AddComponent<Outline>();
        ring.EffectColor = Color.White;
        ring.EffectDistance = new Vector2(3f, -3f);
        var mark = UIFactory.Label(dot.Transform, "!", 40, Color.White);
        UILayout.Stretch(mark.RectTransform);
        // Hidden until RefreshRewardBadges finds a reward that can be claimed.
        dot.SceneObject.SetActive(false);
        badge = dot.SceneObject;
        return b;
    }

    private void BuildTopBar(RectTransform parent)
    {
        var coins = UIFactory.Panel(parent, TopPanel, new Vector2(0f, 1f), new Vector2(215f, -85f), new Vector2(350f, 100f), shadow: false);
        coins.SceneObject.Name = "Wallet";
        menuCoinIcon = CoinIcon(coins.Transform, new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(92f, 92f)).RectTransform;
        menuCoins = UIFactory.Label(coins.Transform, "0", 50, Palette.UiYellow, TextAnchor.MiddleLeft);
        UILayout.Stretch(menuCoins.RectTransform);
        menuCoins.RectTransform.OffsetMin = new Vector2(100f, 0f);
        UIFactory.AddOutline(menuCoins, OutlineDark, 3f);
        UIFactory.Button(coins.Transform, "+", Palette.UiGreen, Color.White, 56, new Vector2(1f, 0.5f), new Vector2(-8f, 4f),
            new Vector2(84f, 84f), () => Ui.ShowShop());

        var lang = UIFactory.Button(parent, "", Color.White, Palette.UiDark, 30, Top, new Vector2(-64f, -85f),
            new Vector2(108f, 100f), () => Ui.ShowLanguage());
        lang.SceneObject.Name = "LanguageButton";
        FlagIcon(lang.Transform, Loc.Current, Center, new Vector2(0f, 6f), new Vector2(90f, 60f));

        // the speaker shows whether the game is muted and switches it, as M does
        speaker = UIFactory.Button(parent, "", Color.White, Palette.UiDark, 30, Top, new Vector2(64f, -85f),
            new Vector2(108f, 100f), () => { if (gm?.Audio is { } a) a.Muted = !a.Muted; });
        speaker.SceneObject.Name = "Speaker";
        speakerIcon = UIFactory.Icon(speaker.Transform, FallbackIcons.Speaker, Center, new Vector2(0f, 6f), new Vector2(76f, 76f));
        speakerIcon.Color = Palette.UiDark;
        RefreshSpeaker();

        var best = UIFactory.Panel(parent, TopPanel, new Vector2(1f, 1f), new Vector2(-215f, -85f), new Vector2(350f, 100f), shadow: false);
        best.SceneObject.Name = "BestPanel";
        var icon = UIFactory.Icon(best.Transform, Art.Star ?? FallbackIcons.Star, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, 70f));
        icon.Color = Palette.UiYellow;
        UIFactory.Label(best.Transform, Loc.T("menu.best"), 28, new Color(1f, 1f, 1f, 0.8f), new Vector2(0f, 0.5f),
            new Vector2(170f, 22f), new Vector2(160f, 40f), TextAnchor.MiddleLeft);
        menuBest = UIFactory.Label(best.Transform, "0", 46, Color.White, new Vector2(0f, 0.5f), new Vector2(190f, -18f),
            new Vector2(200f, 56f), TextAnchor.MiddleLeft);
        UIFactory.AddOutline(menuBest, OutlineDark, 3f);
    }

    /// <summary>Shows the menu with the current best, account, wallet and badges, and plays its intro.</summary>
    public void Show()
    {
        // Brings up the screen and rewrites the best score and the account line. Wallet, badges,
        // hint and intro each have their own method and are not touched here.
        Screen?.Show(0.28f);
        if (menuBest is not null && gm is not null) menuBest.Value = gm.Best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshAccount();
    }

    public void PlayIntro() => menuFx?.PlayIntro();

    public const float AccountRowWidth = 960f;
    public const float AccountButtonWidth = 310f;
    public const float AccountRowGap = 20f;

    /// <summary>
    /// "Player: name" at the smallest size the line may take; a name too long for its box even then is cut with an
    /// ellipsis, so the line never runs under the sign-out button.
    /// </summary>
    private static string AccountLine(Text label, string name)
    {
        string Line(string n) => Loc.F("menu.player", "<color=#FFC83D>" + n + "</color>");
        float box = label.RectTransform.Rect.Width;
        float Width(string value)
        {
            // Measuring writes each trial text into the label itself, so the label holds the last
            // trial afterwards and the caller must assign the returned line.
            label.Value = value;
            // Scales the width at the normal font size down to the smallest size allowed. At size
            // 42 with a minimum of 30, a width of 840 counts as 840 * 30 / 42 = 600 and fits a box
            // of 630.
            return label.PreferredWidth * label.ResizeTextMinSize / label.FontSize;
        }
        string line = Line(name);
        if (Width(line) <= box) return line;
        // Drops one more character on each pass until the line fits, so "Alexander" is tried as
        // "Alexande…", then "Alexand…". TrimEnd avoids a space before the ellipsis.
        for (int keep = name.Length - 1; keep > 0; keep--)
        {
            line = Line(name[..keep].TrimEnd() + "…");
            if (Width(line) <= box) return line;
        }
        // Reached when not even one character fits; the ellipsis stands in for the whole name.
        return Line("…");
    }

    public void RefreshAccount()
    {
        if (menuAccount is null || gm is null) return;
        bool logged = gm.Backend.IsLoggedIn;
        // Login is offered just when the server is in use and nobody is logged in. Without a
        // server and without a login, the whole row stays empty.
        menuLoginBtn?.SceneObject.SetActive(gm.Config.useServer && !logged);
        menuAccount.SceneObject.SetActive(logged);
        menuLogoutBtn?.SceneObject.SetActive(logged);
        if (logged) menuAccount.Value = AccountLine(menuAccount, gm.Backend.Username ?? "");
    }

    /// <summary>The wallet's coins: set at once the first time, else counted up (or down) from what was shown.</summary>
    public void ShowCoins(int coins)
    {
        if (menuCoins is null) return;
        // A repeated amount also lands here: it stops a count still running and jumps to the final
        // figure.
        if (walletShown < 0 || walletShown == coins)
        {
            Tween.Stop(walletAnim);
            menuCoins.Value = Int(coins);
            walletShown = coins;
            return;
        }
        int from = walletShown;
        // The target is stored before the count starts, so CoinsTarget gives the new amount at
        // once. Going from 100 to 150 it already reads 150 while the label still climbs. A further
        // change during the count starts from 150, not from the figure on screen.
        walletShown = coins;
        Tween.Stop(walletAnim);
        var label = menuCoins;
        walletAnim = Tween.Run(label, 0.8f, k => label.Value = Int(CountValue(from, coins, k)), Ease.OutCubic,
            unscaled: true, delay: 0.35f);
        // The icon jumps for a gain and stays still when coins are spent.
        if (coins > from && menuCoinIcon is not null)
        {
            var icon = menuCoinIcon;
            Tween.Run(icon, 0.5f, k => SetUniform(icon, 1f + 0.4f * Ease.Punch(k)), unscaled: true, delay: 0.5f);
        }
    }

    public void RefreshRewardBadges()
    {
        if (dailyBadge is null || gm is null || gm.Wallet is null) return;
        var w = gm.Wallet;
        string ready = Loc.T("menu.ready");

        // a claim is never offered before the wallet's state is known (the popups wait as well)
        bool dayUnknown = DailyUnknown(w);
        bool day = !dayUnknown && w.DailyAvailable;
        dailyBadge.SetActive(day);
        // Three cases: the ready text when claimable, blank while the state is unknown, else the
        // time to the next day.
        if (dailySub is not null) dailySub.Value = day ? ready : dayUnknown ? "" : Countdown(w.UntilNextDay);
        if (dailyBtn is not null) SetPulse(dailyBtn, day ? 0.05f : 0f);

        bool weekUnknown = WeeklyUnknown(w);
        bool week = !weekUnknown && w.WeeklyAvailable;
        weeklyBadge?.SetActive(week);
        // Once claimed, the time to the next week is shown. Otherwise, and also while the state is
        // unknown, it shows progress against the goal, such as "3/" followed by WeeklyGoal.
        if (weeklySub is not null)
            weeklySub.Value = week ? ready
                : w.WeeklyClaimed && !weekUnknown ? Countdown(w.UntilNextWeek)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", w.WeeklyProgress, WalletCatalog.WeeklyGoal);
        if (weeklyBtn is not null) SetPulse(weeklyBtn, week ? 0.05f : 0f);
    }

    /// <summary>
    /// The time to a reward in capitals; blank when none is known (a server wallet that has not answered yet, or
    /// whose countdown ran out before its next answer), rather than a "1 minute" that never moves.
    /// </summary>
    private static string Countdown(TimeSpan left) =>
        left > TimeSpan.Zero ? ServiceText.Span(left).ToUpperInvariant() : "";

    /// <summary>Coins fly on curved paths from an element into the menu's wallet icon, above every screen.</summary>
    public void CoinBurst(RectTransform? from, int count)
    {
        var canvasRt = Ui.Canvas;
        if (from is null || menuCoinIcon is null || canvasRt is null) return;
        // worked out in the canvas's own units, so the layout pass never fights the flight
        Vector2 centre = canvasRt.Rect.Center;
        // The coins are anchored at the canvas centre, so both ends are made relative to it.
        Vector2 start = ToCanvas(from.Position) - centre;
        Vector2 end = ToCanvas(menuCoinIcon.Position) - centre;
        var rng = Random.Shared;
        for (int i = 0; i < count; i++)
        {
            var coin = CoinIcon(canvasRt, Center, start, new Vector2(80f, 80f));
            coin.SceneObject.Name = "BurstCoin";
            var rt = coin.RectTransform;
            // A random bend point for each coin, spread around the start, so the coins fan out
            // instead of following one line.
            Vector2 mid = start + new Vector2(Lerp(-220f, 220f, rng.NextSingle()), Lerp(-80f, 260f, rng.NextSingle()));
            // A for loop has one variable for all passes, so the callback needs its own copy; it
            // would otherwise see the final i.
            int index = i;
            Tween.Run(rt, 0.75f, k =>
            {
                float c = Math.Clamp(k, 0f, 1f);
                float u = 1f - c;
                // A quadratic curve: at c = 0 it gives start, at c = 1 end, and halfway a quarter
                // of each plus half of mid.
                rt.AnchoredPosition = u * u * start + 2f * u * c * mid + c * c * end;
                float sc = 1.1f - 0.5f * c;
                rt.LocalScale = new Vector3(sc, sc, 1f);
            }, Ease.InOutSine, done: () =>
            {
                // Every second coin sounds on landing, beginning with the first, so a burst of 10
                // plays 5 sounds. Each coin then removes its own object.
                if (index % 2 == 0) gm?.PlaySfx(Sound.Coin, 0.5f);
                SceneObject.Destroy(rt.SceneObject);
            }, unscaled: true, delay: 0.035f * i);
        }
    }

    /// <summary>
    /// Needs a canvas, which CoinBurst checks before calling; depth is dropped.
    /// </summary>
    private Vector2 ToCanvas(Vector3 world)
    {
        var p = Ui.Canvas!.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Text? menuHint;
    private InputDevice hintDevice;

    /// <summary>The steering hint names the controls of the device the player last used.</summary>
    private static string HintKey(InputDevice device) => device switch
    {
        InputDevice.KeyboardMouse => "menu.hint.keys",
        InputDevice.Gamepad => "menu.hint.pad",
        _ => "menu.hint",
    };

    // the four side buttons; a wide window has room for them just outside the play column, clear of its middle
    private readonly List<RectTransform> sideButtons = new();
    private RectTransform? subtitleRt, playRt;

    private const float SubtitleY = -770f, PlayY = 520f;

    /// <summary>A column shorter than this (a landscape window's) moves PLAY up over the crowd's head and the subtitle
    /// up under the logo, so PLAY no longer covers the crowd and the subtitle clears PLAY.</summary>
    private const float ShortColumn = 1700f;
    private const float ShortSubtitleY = -690f, ShortPlayY = 600f;

    /// <summary>Reflows PLAY and the subtitle for the column's height.</summary>
    private void PlaceForHeight(RectTransform column)
    {
        bool shortColumn = column.Rect.Height < ShortColumn;
        if (playRt is not null)
        {
            var p = playRt.AnchoredPosition;
            float y = shortColumn ? ShortPlayY : PlayY;
            if (p.Y != y) playRt.AnchoredPosition = new Vector2(p.X, y);
        }
        if (subtitleRt is not null)
        {
            var p = subtitleRt.AnchoredPosition;
            float y = shortColumn ? ShortSubtitleY : SubtitleY;
            if (p.Y != y) subtitleRt.AnchoredPosition = new Vector2(p.X, y);
        }
    }
    private const float SideInside = 125f;
    private const float SideOutside = 140f;
    private const float SideRoomNeeded = 280f;

    /// <summary>Stands the side buttons just beside the play column when the window leaves room there, else inside it.</summary>
    public void PlaceSideButtons()
    {
        var canvas = Ui.Canvas;
        var column = Ui.SafeAreaRect;
        if (canvas is null || column is null) return;
        float room = (canvas.Rect.Width - column.Rect.Width) / 2f;
        PlaceForHeight(column);
        float x = room >= SideRoomNeeded ? -SideOutside : SideInside;
        foreach (var rt in sideButtons)
        {
            float want = rt.AnchorMin.X < 0.5f ? x : -x;
            var p = rt.AnchoredPosition;
            if (p.X != want) rt.AnchoredPosition = new Vector2(want, p.Y);
        }
    }

    public void RefreshHint()
    {
        var device = EngineContext.Current.Input.LastDevice;
        // Cheap to call often: the text is looked up again only when the device differs from the
        // one last worded.
        if (menuHint is null || device == hintDevice) return;
        hintDevice = device;
        menuHint.Value = Loc.T(HintKey(device));
    }
}
