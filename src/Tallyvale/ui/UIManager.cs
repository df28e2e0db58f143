using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.World;

namespace Tallyvale.UI;

// The interface manager is one partial class, one file per screen group:
//   UIManager.cs             the frame: canvas, scaling, safe area, build order, rebuild, per-frame update, popups
//   UIManager.Hud.cs         in-run HUD and boost buttons
//   UIManager.Menu.cs        main menu, top bar, wallet count-up, coin bursts, reward badges, account line
//   UIManager.GameOver.cs    game over, pause, continue offer, simulated advertisement
//   UIManager.Language.cs    language popup
//   UIManager.Shop.cs        shop, daily reward, weekly goal
//   UIManager.Leaderboard.cs leaderboard and friends
//   UIManager.Login.cs       login flow
//
// Hooks the frame and the menu call, implemented by the shop, leaderboard and login files (each is optional, so
// the frame builds without them):
//   BuildShopScreens()        builds shop, daily and weekly in that order and assigns `shop`, `daily`, `weekly`
//   BuildLeaderboardScreen()  builds the leaderboard and assigns `leaderboard`
//   BuildLoginScreen()        builds the login screen and assigns `login`
//   UpdateLoginTimer()        every frame
//   RefreshShopCoins(coins)   from RefreshWallet: the shop's coin text, if the shop is built
//   RefreshShopRows()         from RefreshWallet: owned counts and buy button colours, if the shop is built
// The screen fields `shop`, `daily`, `weekly`, `leaderboard`, `login` are declared here because HideAll and
// ModalOpen need them; every other field of those screens lives in their own files. Those files also provide the
// public ShowShop, ShowDaily, ShowWeekly, ShowLeaderboard, ShowFriends and ShowLogin the menu buttons call.

/// <summary>
/// Builds and drives every screen on one overlay canvas of 1080 × 1920 reference units. The run controller only
/// talks to the interface through this component's public methods.
/// </summary>
public sealed partial class UIManager : Component
{
    partial void BuildShopScreens();
    partial void BuildLeaderboardScreen();
    partial void BuildLoginScreen();
    partial void UpdateLoginTimer();
    partial void RefreshShopCoins(int coins);
    partial void RefreshShopRows();

    // continue offer and simulated advertisement
    private UIScreen? continueOffer, fakeAd;
    private Text? continueCount;
    private Image? continueRing;
    private Button? continueWatchBtn;
    private Text? continueWatchLabel;
    private float continueLeft, continueTotal;
    private bool continueBusy;
    private Func<bool>? continueReady;
    private Action? continueWatch, continueDecline;
    private Text? fakeAdCount, fakeAdHint;
    private Button? fakeAdClaim;
    private float fakeAdLeft;
    private Action<bool>? fakeAdDone;

    public static readonly Color ShieldColor = new(0.2f, 0.6f, 1f, 1f);
    public static readonly Color SlowColor = new(0.58f, 0.36f, 1f, 1f);

    // popups; shop, daily and weekly are built by the shop file
    private UIScreen? shop, daily, weekly, language;

    // menu wallet and reward buttons
    private Text? menuCoins, dailySub, weeklySub;
    private RectTransform? menuCoinIcon;
    private Button? dailyBtn, weeklyBtn;
    private SceneObject? dailyBadge, weeklyBadge;
    private int walletShown = -1;
    private Routine? walletAnim;

    // HUD coins and boosts
    private Text? hudCoins;
    private Image? slowTint;
    private BoostButton? shieldBoost, slowBoost;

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

    // main screens; leaderboard and login are built by their own files
    private UIScreen? menu, hud, gameOver, login, leaderboard, pause;

    // menu
    private Text? menuBest, menuAccount;
    private Button? menuLoginBtn, menuLogoutBtn;
    private MenuFx? menuFx;

    // HUD
    private Text? scoreText, bestText, questionText, tierText, streakText, feedbackText, bannerText;
    private RectTransform? questionCard, feedbackRt, bannerRt;
    private readonly Image?[] optionChips = new Image?[3];
    private readonly Text?[] optionTexts = new Text?[3];
    private int selectedOption = -1;
    public const float BarY = 92f;
    public const float BarHeight = 148f;
    public const float ChipW = 150f;
    public const float ChipH = 100f;
    public const float ChipsX = 232f;
    public static readonly Color ChipIdle = new(1f, 1f, 1f, 1f);
    public static readonly Color ChipSelected = Palette.UiYellow;
    public static readonly Color HudRim = new(1f, 0.7882353f, 0.2901961f, 1f);
    private RectTransform? levelBadge, levelGlow, levelRays;
    private readonly Image?[] levelSparkles = new Image?[10];
    private RectTransform? bestPill;
    private bool bestBeaten;
    private Image? flash;
    private Routine? questionAnim, feedbackAnim, bannerAnim, flashAnim, streakAnim, levelAnim;

    // game over
    private Text? goScore, goNewBest, goStats, goServer, goCoins;

    private bool languageHooked;
    private float slowRefresh;

    public static readonly Color SlotRim = new(0.019607844f, 0.20784314f, 0.25490198f, 1f);
    public static readonly Color TealInk = new(0.078431375f, 0.27450982f, 0.3137255f, 1f);
    public static readonly Color StarEmpty = new(0.12f, 0.3f, 0.36f, 0.75f);
    private readonly Image?[] goStars = new Image?[3];

    /// <summary>The run controller that owns the interface (null before <see cref="Build"/>).</summary>
    internal GameManager? Manager => gm;

    /// <summary>The element every screen is built in.</summary>
    internal RectTransform? SafeAreaRect => safeArea;

    // ---- build

    public void Build(GameManager manager)
    {
        gm = manager;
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
        UIFactory.Stretch(flash.RectTransform);
        flash.RaycastTarget = false;

        safeArea = UIFactory.Rect(canvasRt, "SafeArea");
        UIFactory.Stretch(safeArea);
        ApplySafeArea();

        BuildHud();
        BuildMenu();
        BuildGameOver();
        BuildPause();
        BuildLoginScreen();
        BuildLeaderboardScreen();
        BuildShopScreens();
        BuildLanguage();
        BuildContinueScreens();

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
        gm.Wallet.Changed -= RefreshWallet;
        if (canvasRt is not null)
        {
            // gone from raycasts and drawing at once; the objects themselves go at the end of the frame
            canvasRt.SceneObject.SetActive(false);
            SceneObject.Destroy(canvasRt.SceneObject);
        }
        walletShown = -1;
        lastSafe = default;
        Build(gm);
        if (gm.State == GameState.Menu) ShowMenu();
    }

    private static void EnsureEventSystem()
    {
        if (EventSystem.Current is not null) return;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public void ApplySafeArea()
    {
        if (safeArea is null) return;
        var screen = EngineContext.Current.Screen;
        Rect r = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        if (w <= 0f || h <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if (r.X == lastSafe.X && r.Y == lastSafe.Y && r.Width == lastSafe.Width && r.Height == lastSafe.Height) return;
        lastSafe = r;
        safeArea.AnchorMin = new Vector2(r.X / w, r.Y / h);
        safeArea.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        safeArea.OffsetMin = Vector2.Zero;
        safeArea.OffsetMax = Vector2.Zero;
    }

    private void ApplyScale()
    {
        if (scaler is null) return;
        var screen = EngineContext.Current.Screen;
        if (screen.Height <= 0) return;
        // phones fit the 1080 width, anything wider than 9:16 fits the 1920 height
        scaler.MatchWidthOrHeight = (float)screen.Width / screen.Height > 0.5625f ? 1f : 0f;
    }

    public override void Update()
    {
        if (gm is null) return;
        float dt = Time.UnscaledDeltaTime;
        ApplySafeArea();
        ApplyScale();
        UpdateBoostButtons();
        RefreshHint();
        UpdateLoginTimer();
        UpdateContinue(dt);
        slowRefresh -= dt;
        if (slowRefresh <= 0f)
        {
            slowRefresh = 1f;
            RefreshRewardBadges();
        }
    }

    public override void OnDestroy()
    {
        if (languageHooked) Loc.Changed -= Rebuild;
        languageHooked = false;
        if (gm is not null && gm.Wallet is not null) gm.Wallet.Changed -= RefreshWallet;
    }

    // ---- screens

    private void HideAll()
    {
        menu?.Hide(0.2f);
        hud?.Hide(0.2f);
        gameOver?.Hide(0.2f);
        pause?.Hide(0.2f);
        login?.Hide(0.2f);
        leaderboard?.Hide(0.2f);
        shop?.Hide(0.2f);
        daily?.Hide(0.2f);
        weekly?.Hide(0.2f);
        language?.Hide(0.2f);
        continueOffer?.Hide(0.2f);
        if (fakeAd is not null && fakeAd.Visible) EndFakeAd(false);
    }

    public void ShowMenu()
    {
        HideAll();
        menu?.Show(0.28f);
        if (menuBest is not null && gm is not null) menuBest.Value = gm.Best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshAccount();
        RefreshWallet();
        RefreshRewardBadges();
        menuFx?.PlayIntro();
    }

    /// <summary>True while a popup or the continue offer covers the game: the start key must not start a run.</summary>
    public bool ModalOpen =>
        IsVisible(login) || IsVisible(leaderboard) || IsVisible(shop) || IsVisible(daily) || IsVisible(weekly) ||
        IsVisible(language) || IsVisible(continueOffer) || IsVisible(fakeAd);

    private bool ContinueModalOpen => IsVisible(continueOffer) || IsVisible(fakeAd);

    private static bool IsVisible(UIScreen? s) => s is not null && s.Visible;

    /// <summary>The common popup: a dimmed backdrop that swallows clicks, a cream card with a title ribbon and a close button.</summary>
    private UIScreen Popup(string name, string title, Vector2 size, out RectTransform card)
    {
        var screen = new UIScreen(safeArea!, name);
        var dim = UIFactory.Image(screen.Root, Dim, null, "Image");
        UIFactory.Stretch(dim.RectTransform);
        dim.RaycastTarget = true;

        var cardImg = UIFactory.Card(screen.Root, CardSkin.Cream, Center, new Vector2(0f, -20f), size);
        card = cardImg.RectTransform;
        screen.Card = card;

        var ribbon = UIFactory.Panel(card, Palette.UiPurple, Top, Vector2.Zero, new Vector2(size.X - 180f, 130f));
        ribbon.RaycastTarget = false;
        UIFactory.Skin(ribbon, Palette.UiYellow);

        var label = UIFactory.Label(ribbon.Transform, title, 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIFactory.Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(0f, 6f);
        UIFactory.AddOutline(label, Rgb(206, 89, 6), 4f);

        UIFactory.CloseButton(card, new Vector2(1f, 1f), new Vector2(-30f, -30f), 104f, () => screen.Hide(0.2f)).SceneObject.Name = "Close";
        screen.Keys!.OnCancel = () => screen.Hide(0.2f);
        return screen;
    }

    /// <summary>A teal card; without the card art the plain fallback panel is tinted teal instead of white.</summary>
    private static Image TealCard(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var card = UIFactory.Card(parent, CardSkin.Teal, anchor, pos, size);
        if (card.SceneObject.Name == "Panel") card.Color = TealFallback;
        return card;
    }

    private static readonly Color TealFallback = new(0.1f, 0.45f, 0.5f, 0.98f);

    /// <summary>A coin icon: the art, else a generated yellow coin.</summary>
    private static Image CoinIcon(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var art = Art.Coin;
        var icon = UIFactory.Icon(parent, FallbackIcons.Or(art, FallbackIcons.Coin), anchor, pos, size);
        if (!ReferenceEquals(icon.Sprite, art)) icon.Color = Palette.UiYellow;
        return icon;
    }

    /// <summary>The flag of a language; without its art a coloured plate with the language code.</summary>
    private static Image FlagIcon(Transform parent, Language l, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var icon = UIFactory.Icon(parent, Art.FlagOf(l), anchor, pos, size);
        icon.SceneObject.Name = "Flag";
        if (!ReferenceEquals(icon.Sprite, SpriteFactory.Rounded)) return icon;
        icon.PreserveAspect = false;
        icon.Type = ImageType.Sliced;
        icon.PixelsPerUnitMultiplier = 3f;
        icon.Color = l switch
        {
            Language.Turkish => new Color(0.89f, 0.04f, 0.09f, 1f),
            Language.Spanish => new Color(0.96f, 0.73f, 0.1f, 1f),
            _ => new Color(0.05f, 0.2f, 0.55f, 1f),
        };
        var code = UIFactory.Label(icon.Transform, Loc.CodeOf(l).ToUpperInvariant(), (int)(size.Y * 0.5f), Color.White);
        UIFactory.Stretch(code.RectTransform);
        UIFactory.AddOutline(code, new Color(0f, 0f, 0.1f, 0.45f), 2f);
        return icon;
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static string Int(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
