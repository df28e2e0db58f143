using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI.Panels;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI;

/// <summary>
/// The interface: one overlay canvas of 1080 × 1920 reference units, its safe area and one panel per screen (see
/// the Panels folder), built in drawing order and rebuilt when the language changes. The run controller only talks
/// to the interface through this component's public methods, which hand each call to the panel it concerns.
/// </summary>
public sealed class UIManager : Component, IRunScreens
{

    public static readonly Color ShieldColor = new(0.2f, 0.6f, 1f, 1f);
    public static readonly Color SlowColor = new(0.58f, 0.36f, 1f, 1f);


    // shared anchors and colours
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Color Dim = new(0.06f, 0.07f, 0.18f, 0.6f);
    public static readonly Color OutlineDark = new(0.1f, 0.1f, 0.3f, 0.85f);

    // frame
    private GameManager? gm;
    private RectTransform? safeArea, canvasRt;
    private CanvasScaler? scaler;
    private Rect lastSafe;


    // HUD layout
    public const float BarY = 92f;
    public const float BarHeight = 148f;
    public const float ChipW = 150f;
    public const float ChipH = 100f;
    public const float ChipsX = 232f;
    public static readonly Color ChipIdle = new(1f, 1f, 1f, 1f);
    public static readonly Color ChipSelected = Palette.UiYellow;
    public static readonly Color HudRim = new(1f, 0.7882353f, 0.2901961f, 1f);
    private Image? flash;
    private Routine? flashAnim;

    private bool languageHooked;
    private float slowRefresh;

    public static readonly Color SlotRim = new(0.019607844f, 0.20784314f, 0.25490198f, 1f);
    public static readonly Color TealInk = new(0.078431375f, 0.27450982f, 0.3137255f, 1f);
    public static readonly Color StarEmpty = new(0.12f, 0.3f, 0.36f, 0.75f);

    public HudPanel? Hud { get; private set; }
    public LoginPanel? Login { get; private set; }
    public LeaderboardPanel? Leaderboard { get; private set; }
    /// <summary>The friends tab of the leaderboard screen.</summary>
    public FriendsPanel? Friends { get; private set; }
    public ShopPanel? Shop { get; private set; }
    public DailyPanel? Daily { get; private set; }
    public WeeklyPanel? Weekly { get; private set; }
    public ProgressPanel? Progress { get; private set; }
    /// <summary>The players of this machine (where they are kept apart).</summary>
    public ProfilesPanel? Players { get; private set; }

    /// <summary>A daily or weekly claim is on its way: one at a time across both popups.</summary>
    internal bool ClaimBusy { get; set; }
    public MenuPanel? Menu { get; private set; }
    public LanguagePanel? LanguagePopup { get; private set; }
    public GameOverPanel? GameOver { get; private set; }
    public PausePanel? Pause { get; private set; }
    public ContinuePanel? ContinueOffer { get; private set; }
    public AdPanel? SimulatedAd { get; private set; }
    /// <summary>The strip that tells of unsaved progress and shows one-time notices.</summary>
    public NoticePanel? Notice { get; private set; }
    public SettingsPanel? Settings { get; private set; }
    public ControlsPanel? Controls { get; private set; }
    public ServerPanel? Server { get; private set; }
    public HelpPanel? Help { get; private set; }
    public CreditsPanel? CreditsCard { get; private set; }
    public QuitPanel? QuitPrompt { get; private set; }
    /// <summary>The short note at the top of the screen (sound on or off), or null before the build.</summary>
    public Text? Toast => toast;
    private Text? toast;
    private Routine? toastAnim;
    private Sfx? hookedAudio;
    private bool greeted;

    /// <summary>The run controller that owns the interface (null before <see cref="Build"/>).</summary>
    internal GameManager? Manager => gm;

    /// <summary>The overlay canvas every screen and flying coin lives in (replaced when the language changes).</summary>
    public RectTransform? Canvas => canvasRt;

    /// <summary>The element every screen is built in.</summary>
    public RectTransform? SafeAreaRect => safeArea;

    /// <summary>How the 1080 × 1920 reference canvas fits the window.</summary>
    public CanvasScaler? Scaler => scaler;

    // ---- build

    public void Build(GameManager manager)
    {
        gm = manager;
        // A login code's mail reads in the interface language.
        if (manager.Backend is HttpBackendService http) http.Language = () => Loc.Code;
        EnsureEventSystem();

        var canvasObj = SceneObject.CreateUI("UI", Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        canvasRt = canvasObj.RectTransform!;
        scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        ApplyScale();
        // the layout pass sizes the canvas later; screens that measure it while being built need the size now
        var screen = EngineContext.Current.Screen;
        float scale = scaler.ComputeScale(screen.Width, screen.Height);
        if (screen.Width > 0 && screen.Height > 0) canvasRt.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);

        // behind every screen until a flash brings it to the front; it never takes clicks
        flash = UIFactory.Image(canvasRt, new Color(1f, 0f, 0f, 0f), null, "Flash");
        UILayout.Stretch(flash.RectTransform);
        flash.RaycastTarget = false;

        safeArea = UILayout.Rect(canvasRt, "SafeArea");
        UILayout.Stretch(safeArea);
        ApplySafeArea();

        Hud = new HudPanel(this);
        Hud.Build();
        Menu = new MenuPanel(this);
        Menu.Build();
        GameOver = new GameOverPanel(this);
        GameOver.Build();
        Pause = new PausePanel(this);
        Pause.Build();
        Login = new LoginPanel(this);
        Login.Build();
        Friends = new FriendsPanel(this);
        Leaderboard = new LeaderboardPanel(this, Friends);
        Leaderboard.Build();
        Shop = new ShopPanel(this);
        Shop.Build();
        Daily = new DailyPanel(this);
        Daily.Build();
        Weekly = new WeeklyPanel(this);
        Weekly.Build();
        Progress = new ProgressPanel(this);
        Progress.Build();
        LanguagePopup = new LanguagePanel(this);
        LanguagePopup.Build();
        ContinueOffer = new ContinuePanel(this);
        ContinueOffer.Build();
        SimulatedAd = new AdPanel(this);
        SimulatedAd.Build();
        Settings = new SettingsPanel(this);
        Settings.Build();
        Controls = new ControlsPanel(this);
        Controls.Build();
        Server = new ServerPanel(this);
        Server.Build();
        Help = new HelpPanel(this);
        Help.Build();
        CreditsCard = new CreditsPanel(this);
        CreditsCard.Build();
        QuitPrompt = new QuitPanel(this);
        QuitPrompt.Build();
        if (Profiles.Kept)
        {
            Players = new ProfilesPanel(this);
            Players.Build();
        }
        BuildToast();
        HookAudio(manager.Audio);
        // over every screen, built last
        Notice ??= new NoticePanel(this);
        Notice.Build();

        manager.Wallet.Changed += RefreshWallet;
        RefreshWallet();

        if (!languageHooked)
        {
            languageHooked = true;
            Loc.Changed += Rebuild;
        }
    }

    private void Rebuild()
    {
        if (gm is null || !IsAlive) return;
        bool settingsOpen = Settings is { Visible: true };
        gm.Wallet.Changed -= RefreshWallet;
        if (canvasRt is not null)
        {
            // gone from raycasts and drawing at once; the objects themselves go at the end of the frame
            canvasRt.SceneObject.SetActive(false);
            SceneObject.Destroy(canvasRt.SceneObject);
        }
        lastSafe = default;
        Build(gm);
        if (gm.State == GameState.Menu) ShowMenu();
        else if (gm.Paused)
        {
            Hud?.Show();
            ShowPause(true);
        }
        else if (gm.State == GameState.Playing) Hud?.Show();
        // a language chosen in the settings: the card stays open, in the new language
        if (settingsOpen) Settings?.Show();
    }

    private void BuildToast()
    {
        if (canvasRt is null) return;
        toast = UIFactory.Label(canvasRt, "", 46, Color.White, Top, new Vector2(0f, -250f), new Vector2(900f, 90f));
        toast.SceneObject.Name = "Toast";
        toast.RaycastTarget = false;
        UIFactory.AddOutline(toast, OutlineDark, 4f);
        toast.Color = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>A short note near the top of the screen, in front of everything, that fades after a moment.</summary>
    public void ShowToast(string text)
    {
        if (toast is null) return;
        Tween.Stop(toastAnim);
        var t = toast;
        t.Value = text;
        t.Transform.SetAsLastSibling();
        toastAnim = Tween.Run(t, 1.6f, k => t.Color = new Color(1f, 1f, 1f, k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f), Ease.Linear, unscaled: true);
    }

    private void HookAudio(Sfx? audio)
    {
        if (ReferenceEquals(audio, hookedAudio)) return;
        if (hookedAudio is not null) hookedAudio.MuteChanged -= OnMuteChanged;
        hookedAudio = audio;
        if (audio is not null) audio.MuteChanged += OnMuteChanged;
    }

    private void OnMuteChanged()
    {
        bool muted = hookedAudio?.Muted ?? false;
        ShowToast(Loc.T(muted ? "toast.muted" : "toast.unmuted"));
        Menu?.RefreshSpeaker();
        Settings?.Refresh();
    }

    private static void EnsureEventSystem()
    {
        if (EventSystem.Current is not null) return;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>The screens' area: the device safe area, narrowed to the play column in a wide window.</summary>
    public void ApplySafeArea()
    {
        if (safeArea is null) return;
        var screen = EngineContext.Current.Screen;
        Rect r = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        if (w <= 0f || h <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var column = PlayColumn.For(w, h);
        float x0 = MathF.Max(r.X, column.Left * w), x1 = MathF.Min(r.X + r.Width, column.Right * w);
        var area = new Rect(x0, r.Y, MathF.Max(1f, x1 - x0), r.Height);
        if (area.X == lastSafe.X && area.Y == lastSafe.Y && area.Width == lastSafe.Width && area.Height == lastSafe.Height) return;
        lastSafe = area;
        safeArea.AnchorMin = new Vector2(area.X / w, area.Y / h);
        safeArea.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        safeArea.OffsetMin = Vector2.Zero;
        safeArea.OffsetMax = Vector2.Zero;
    }

    private void ApplyScale()
    {
        if (scaler is null) return;
        var screen = EngineContext.Current.Screen;
        if (screen.Height <= 0) return;
        var column = PlayColumn.For(screen.Width, screen.Height);
        scaler.ReferenceResolution = column.Reference;
        scaler.MatchWidthOrHeight = column.MatchHeight;
    }

    public override void Update()
    {
        if (gm is null) return;
        float dt = Time.UnscaledDeltaTime;
        ApplySafeArea();
        ApplyScale();
        Hud?.UpdateBoostButtons();
        Menu?.RefreshHint();
        Menu?.PlaceSideButtons();
        Login?.UpdateTimer();
        Controls?.Update();
        Help?.Update();
        Server?.Update();
        Settings?.Update();
        SimulatedAd?.Update(dt);
        ContinueOffer?.Update(dt);
        Notice?.Update(dt);
        slowRefresh -= dt;
        if (slowRefresh <= 0f)
        {
            slowRefresh = 1f;
            // the countdowns are text made anew each time: only worth it while the menu shows them (showing it refreshes them)
            if (Menu is { Visible: true }) RefreshRewardBadges();
        }
    }

    public override void OnDestroy()
    {
        if (languageHooked) Loc.Changed -= Rebuild;
        languageHooked = false;
        HookAudio(null);
        if (gm is not null && gm.Wallet is not null) gm.Wallet.Changed -= RefreshWallet;
    }

    // ---- screens

    private void HideAll()
    {
        Menu?.Hide(0.2f);
        Hud?.Hide(0.2f);
        GameOver?.Hide(0.2f);
        Pause?.Hide(0.2f);
        Login?.Hide(0.2f);
        Leaderboard?.Hide(0.2f);
        Shop?.Hide(0.2f);
        Daily?.Hide(0.2f);
        Weekly?.Hide(0.2f);
        Progress?.Hide(0.2f);
        LanguagePopup?.Hide(0.2f);
        ContinueOffer?.Hide(0.2f);
        Settings?.Hide(0.2f);
        Controls?.Hide(0.2f);
        Server?.Hide(0.2f);
        Help?.Hide(0.2f);
        CreditsCard?.Hide(0.2f);
        QuitPrompt?.Hide(0.2f);
        Players?.Hide(0.2f);
        Players?.Editor?.Hide(0.2f);
        Players?.Deleter?.Hide(0.2f);
        if (SimulatedAd is { Visible: true }) SimulatedAd.End(false);
    }

    public void ShowMenu()
    {
        HideAll();
        Menu?.Show();
        RefreshWallet();
        RefreshRewardBadges();
        Menu?.PlayIntro();
        // a new player sees how to play once, on the first start
        if (!greeted && GameServices.Current.GreetNewPlayer && !PlayerSettings.HelpSeen)
        {
            PlayerSettings.HelpSeen = true;
            Help?.Show();
        }
        // a player not named yet (a first start, or the one player of an older game) is asked who is playing
        if (!greeted && GameServices.Current.GreetNewPlayer && Profiles.Current is { Name.Length: 0 }) Players?.Editor?.ShowFirst();
        greeted = true;
    }

    public void ShowLogin() => Login?.Show();
    public void ShowShop() => Shop?.Show();
    public void ShowLeaderboard() => Leaderboard?.Show(false);
    public void ShowFriends() => Leaderboard?.Show(true);
    public void ShowDaily() => Daily?.Show();
    public void ShowWeekly() => Weekly?.Show();
    public void ShowProgress() => Progress?.Show();
    public void ShowProfiles() => Players?.Show();

    public void ShowLanguage() => LanguagePopup?.Show();
    public void ShowSettings() => Settings?.Show();
    public void ShowControls() => Controls?.Show();
    public void ShowServer() => Server?.Show();
    public void ShowHelp() => Help?.Show();
    public void ShowCredits() => CreditsCard?.Show();

    /// <summary>"Quit?", where the app may end itself.</summary>
    public void ShowQuit()
    {
        if (EngineContext.Current.Device.CanQuit) QuitPrompt?.Show();
    }

    public void RefreshAccount() => Menu?.RefreshAccount();

    public void RefreshWallet()
    {
        if (Menu is null || gm is null) return;
        int coins = gm.Wallet.Coins;
        Shop?.ShowCoins(coins);
        RefreshBoosts();
        RefreshRewardBadges();
        Shop?.RefreshRows();
        RefreshOpenRewardPopups();
        Menu.ShowCoins(coins);
    }

    private void RefreshRewardBadges() => Menu?.RefreshRewardBadges();

    /// <summary>An open reward popup follows the wallet: the waiting state turns into the real one when it answers.</summary>
    private void RefreshOpenRewardPopups()
    {
        if (ClaimBusy) return;
        if (Daily is { Visible: true }) Daily.Refresh();
        if (Weekly is { Visible: true }) Weekly.Refresh();
    }

    /// <summary>True while a popup or the continue offer covers the game: the start key must not start a run.</summary>
    public bool ModalOpen =>
        (Login?.Visible ?? false) || (Leaderboard?.Visible ?? false) || (Shop?.Visible ?? false) || (Daily?.Visible ?? false) || (Weekly?.Visible ?? false) ||
        (Progress?.Visible ?? false) || (LanguagePopup?.Visible ?? false) || (Settings?.Visible ?? false) || (Controls?.Visible ?? false) ||
        (Server?.Visible ?? false) || (Help?.Visible ?? false) || (CreditsCard?.Visible ?? false) || (QuitPrompt?.Visible ?? false) || (Players?.AnyVisible ?? false) || ContinueModalOpen;

    private bool ContinueModalOpen => ContinueOffer is { Visible: true } || SimulatedAd is { Visible: true };

    // ---- run calls

    public void ShowGameOver(GameOverInfo info)
    {
        Hud?.Hide(0.2f);
        GameOver?.Show(info);
    }

    public void SetGameOverServerInfo(string text) => GameOver?.SetServerInfo(text);
    void IRunScreens.SetGameOverServerInfo(ScoreNote note) => SetGameOverServerInfo(RunText.Of(note));

    public void ShowPause(bool show)
    {
        if (!show)
        {
            // the settings opened from the pause card go with it
            Settings?.Hide(0.15f);
            Controls?.Hide(0.15f);
            Server?.Hide(0.15f);
        }
        // a banner caught by the pause would stand frozen above the card
        if (show) Hud?.ClearBanner();
        Pause?.Show(show);
        Hud?.QuestionCard?.SceneObject.SetActive(!show);
    }

    public void ShowContinueOffer(float seconds, Func<bool> ready, Action watch, Action decline) =>
        ContinueOffer?.Show(seconds, ready, watch, decline);

    public void SetContinueBusy(bool busy) => ContinueOffer?.SetBusy(busy);

    public void HideContinueOffer() => ContinueOffer?.Close();

    public void ShowSimulatedAd(float seconds, Action<bool> done) => SimulatedAd?.Show(seconds, done);

    public void ShowHud()
    {
        HideAll();
        Hud?.Show();
    }

    public void SetScore(int score) => Hud?.SetScore(score);
    public void SetQuestion(MathQuestion q) => Hud?.SetQuestion(q);
    public void SetSelectedOption(int index) => Hud?.SetSelectedOption(index);
    public void ShowAnswerResult(int chosen, int correct) => Hud?.ShowAnswerResult(chosen, correct);
    public void SetTier(int tier) => Hud?.SetTier(tier);
    public void SetStreak(int streak) => Hud?.SetStreak(streak);
    public void Feedback(string text, Color color) => Hud?.Feedback(text, color);
    public void Banner(string text) => Hud?.Banner(text);
    void IRunScreens.Feedback(RunNote note, Color color) => Feedback(RunText.Of(note), color);
    void IRunScreens.Banner(RunNote note) => Banner(RunText.Of(note));
    public void SetRunCoins(int coins) => Hud?.SetRunCoins(coins);
    public void SetSlowTint(float amount) => Hud?.SetSlowTint(amount);
    public void RefreshBoosts() => Hud?.RefreshBoosts();

    /// <summary>A full-canvas colour flash in front of every screen, fading out on unscaled time.</summary>
    public void Flash(Color color, float duration)
    {
        if (flash is null || PlayerSettings.ReducedMotion) return;
        Tween.Stop(flashAnim);
        var img = flash;
        img.Transform.SetAsLastSibling();
        flashAnim = Tween.Run(img, duration, k => img.Color = new Color(color.R, color.G, color.B, color.A * (1f - k)),
            Ease.OutCubic, unscaled: true);
    }

}
