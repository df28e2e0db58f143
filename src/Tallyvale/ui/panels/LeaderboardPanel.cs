using System.Globalization;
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
/// The world board and the friends board behind two tabs, the invite code panel and the signed-out panel. Every
/// answer carries the number of the request that asked for it; a late answer of an earlier tab is dropped.
/// </summary>
public sealed class LeaderboardPanel : PanelBase
{
    public const int WorldRows = 12;
    public const int FriendRows = 8;
    public const float RowTop = -300f;
    public const float RowStep = 74f;
    public const int InviteCodeLength = 6;
    /// <summary>Unscaled seconds in which a second tap on a row's remove button confirms.</summary>
    public const float RemoveConfirmSeconds = 3f;

    public static readonly Color RowA = new(0.93f, 0.94f, 1f, 1f);
    public static readonly Color RowB = new(0.97f, 0.97f, 1f, 1f);
    public static readonly Color RowMe = new(1f, 0.93f, 0.62f, 1f);
    public static readonly Color TabIdle = new(0.9f, 0.91f, 0.97f, 1f);

    private static readonly Color MedalGold = new(1f, 0.76f, 0.1f, 1f);
    private static readonly Color MedalSilver = new(0.62f, 0.66f, 0.8f, 1f);
    private static readonly Color MedalBronze = new(0.85f, 0.52f, 0.25f, 1f);
    private static readonly Color RemoveIdle = new(0.88f, 0.89f, 0.96f, 1f);
    private static readonly Color CodePanel = new(0.36f, 0.27f, 0.85f, 1f);
    private static readonly Color CodeCaption = new(1f, 1f, 1f, 0.8f);

    /// <summary>One row of either board.</summary>
    internal sealed class BoardRow
    {
        public Image Bg = null!;
        public Image Medal = null!;
        public Text Rank = null!;
        public Text Name = null!;
        public Text Score = null!;
        public Button Remove = null!;
        public float ConfirmUntil;
        public string Username = "";
    }

    private BoardRow[] boardRows = [];
    private Text? lbStatus;
    private Button? worldTab, friendsTab;
    private bool friendsMode;
    private int boardRequest;
    private RectTransform? friendPanel, friendLoginPanel;
    private Text? friendCode, friendHint;
    private InputField? friendInput;
    private string myInviteCode = "";
    private int inviteReward = 100;

    public LeaderboardPanel(UIManager ui) : base(ui) { }

    /// <summary>The board's rows, top first; rows past the entries shown are hidden.</summary>
    internal IReadOnlyList<BoardRow> Rows => boardRows;
    public Text? StatusText => lbStatus;
    public Button? WorldTab => worldTab;
    public Button? FriendsTab => friendsTab;
    /// <summary>True while the friends tab is on show.</summary>
    public bool FriendsMode => friendsMode;
    /// <summary>The invite code panel (signed in) and the sign-in panel (signed out) of the friends tab.</summary>
    public RectTransform? FriendPanel => friendPanel;
    public RectTransform? FriendLoginPanel => friendLoginPanel;
    public Text? FriendCodeText => friendCode;
    public Text? FriendHintText => friendHint;
    public InputField? FriendInput => friendInput;

    private IBackendService? BoardBackend => gm is not null && gm.IsAlive ? gm.Backend : null;
    private IWalletService? ShopWallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    public void Show(bool friends) => OpenBoard(friends);

    public void Build()
    {
        var leaderboard = Screen = new UIScreen(SafeArea, "Leaderboard");
        var root = leaderboard.Root;
        var dim = UIFactory.Image(root, Dim);
        UILayout.Stretch(dim.RectTransform, -UIFactory.BackdropBleed);
        dim.RaycastTarget = true;

        var card = UIFactory.Card(root, CardSkin.Cream, Center, Vector2.Zero, new Vector2(920, 1500));
        leaderboard.Card = card.RectTransform;
        var c = card.RectTransform;
        OpaqueCard(c);

        UIFactory.Label(c, Loc.T("lb.title"), 64, Palette.UiDark, Top, new Vector2(0, -100), new Vector2(820, 100),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var screen = leaderboard;
        UIFactory.CloseButton(c, Vector2.One, new Vector2(-30, -30), 104, () => screen.Hide(0.2f));
        screen.Keys!.OnCancel = () => screen.Hide(0.2f);
        worldTab = UIFactory.Button(c, Loc.T("lb.world"), TabIdle, Palette.UiDark, 40, Top, new Vector2(-200, -205),
            new Vector2(380, 96), () => ShowBoard(false));
        friendsTab = UIFactory.Button(c, Loc.T("lb.friends"), TabIdle, Palette.UiDark, 40, Top, new Vector2(200, -205),
            new Vector2(380, 96), () => ShowBoard(true));
        FitLabel(worldTab, 28);
        FitLabel(friendsTab, 28);

        boardRows = new BoardRow[WorldRows];
        for (int i = 0; i < WorldRows; i++) boardRows[i] = BuildRow(c, i);
        BuildFriendPanel(c);
        BuildBoardOffline(c);

        lbStatus = UIFactory.Label(c, "", 36, Palette.UiGray, Bottom, new Vector2(0, 70), new Vector2(820, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
    }

    private BoardRow BuildRow(RectTransform c, int i)
    {
        var row = new BoardRow();
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        row.Bg = UIFactory.Panel(c, i % 2 == 0 ? RowA : RowB, Top, new Vector2(0, RowTop - RowStep * i), new Vector2(800, 66), shadow: false);
        var bg = row.Bg.Transform;

        row.Medal = UIFactory.Image(bg, Palette.UiBlue, SpriteFactory.Circle, "Medal");
        row.Medal.Type = ImageType.Simple;
        UILayout.Place(row.Medal.RectTransform, left, new Vector2(50, 0), new Vector2(52, 52));
        row.Rank = UIFactory.Label(row.Medal.Transform, "", 30, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(row.Rank.RectTransform);

        row.Name = UIFactory.Label(bg, "", 36, Palette.UiDark, left, new Vector2(330, 0), new Vector2(420, 60),
            TextAnchor.MiddleLeft, FontStyle.Normal);

        row.Score = UIFactory.Label(bg, "", 38, Palette.UiBlue, right, new Vector2(-24, 0), new Vector2(220, 60),
            TextAnchor.MiddleRight, FontStyle.Bold);
        row.Score.RectTransform.Pivot = new Vector2(1f, 0.5f);
        row.Score.ResizeTextForBestFit = true;
        row.Score.ResizeTextMinSize = 24;
        row.Score.ResizeTextMaxSize = 38;
        row.Score.HorizontalOverflow = HorizontalWrapMode.Wrap;

        row.Remove = UIFactory.Button(bg, "x", RemoveIdle, Palette.UiGray, 30, right, new Vector2(-34, 2), new Vector2(52, 52),
            () => OnRemove(row));
        row.Remove.SceneObject.SetActive(false);
        row.Bg.SceneObject.SetActive(false);
        return row;
    }

    private void BuildFriendPanel(RectTransform c)
    {
        friendPanel = UILayout.Rect(c, "FriendPanel");
        UILayout.Place(friendPanel, Bottom, new Vector2(0, 290), new Vector2(820, 440));
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);

        var code = UIFactory.Panel(friendPanel, CodePanel, Top, new Vector2(0, -70), new Vector2(800, 140), shadow: false);
        var ct = code.Transform;
        // the code's box ends short of the copy button (which starts at 305) so six wide letters never touch it
        var caption = UIFactory.Label(ct, Loc.T("friends.yourCode"), 28, CodeCaption, left, new Vector2(160, 30), new Vector2(270, 40),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        FitOneLine(caption, 20);
        friendCode = UIFactory.Label(ct, "------", 56, Palette.UiYellow, left, new Vector2(160, -18), new Vector2(270, 70),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(friendCode, 36);
        UIFactory.AddOutline(friendCode, OutlineDark, 3f);
        FitLabel(UIFactory.Button(ct, Loc.T("friends.copy"), Palette.UiOrange, Color.White, 34, right, new Vector2(-395, 0),
            new Vector2(200, 100), CopyInviteCode), 22, 14f);
        FitLabel(UIFactory.Button(ct, Loc.T("friends.invite"), Palette.UiGreen, Color.White, 36, right, new Vector2(-145, 0),
            new Vector2(270, 100), ShareInvite), 24, 16f);

        friendHint = UIFactory.Label(friendPanel, "", 30, Palette.UiGray, Top, new Vector2(0, -178), new Vector2(800, 50),
            TextAnchor.MiddleCenter, FontStyle.Normal);

        var field = UIFactory.Input(friendPanel, Loc.T("friends.enterCode"), ContentType.Alphanumeric, new Vector2(0f, 1f),
            new Vector2(255, -275), new Vector2(510, 110), InviteCodeLength);
        field.OnValueChanged.AddListener(text =>
        {
            string upper = (text ?? "").ToUpperInvariant();
            if (upper != text) field.Text = upper;
        });
        friendInput = field;
        FitLabel(UIFactory.Button(friendPanel, Loc.T("friends.add"), Palette.UiBlue, Color.White, 42, Vector2.One,
            new Vector2(-140, -275), new Vector2(270, 110), AddFriendFromInput), 28);

        friendLoginPanel = UILayout.Rect(c, "FriendLogin");
        UILayout.Place(friendLoginPanel, Center, new Vector2(0, -80), new Vector2(820, 600));
        var info = UIFactory.Label(friendLoginPanel, Loc.T("friends.signIn"), 40, Palette.UiDark, Center, new Vector2(0, 120),
            new Vector2(760, 220), TextAnchor.MiddleCenter, FontStyle.Normal);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        FitLabel(UIFactory.Button(friendLoginPanel, Loc.T("menu.login"), Palette.UiBlue, Color.White, 46, Center, new Vector2(0, -90),
            new Vector2(520, 130), () =>
            {
                Screen?.Hide(0.2f);
                Ui.ShowLogin();
            }), 30);

        friendPanel.SceneObject.SetActive(false);
        friendLoginPanel.SceneObject.SetActive(false);
    }

    private void OpenBoard(bool friends)
    {
        if (Screen is null) return;
        Screen.Show(0.28f);
        ShowBoard(friends);
    }

    private void ShowBoard(bool friends)
    {
        var backend = BoardBackend;
        if (backend is null || Screen is null) return;
        friendsMode = friends;
        if (worldTab is not null) SetTab(worldTab, !friends);
        if (friendsTab is not null) SetTab(friendsTab, friends);
        foreach (var row in boardRows) row.Bg.SceneObject.SetActive(false);
        if (ShowBoardOffline(backend)) return;

        bool signedIn = backend.IsLoggedIn;
        friendPanel?.SceneObject.SetActive(friends && signedIn);
        friendLoginPanel?.SceneObject.SetActive(friends && !signedIn);

        int req = ++boardRequest;
        var rows = boardRows;
        // an answer counts only for the request that is still current, on the board it was asked for
        bool Current(bool wantFriends) => rows == boardRows && boardRequest == req && friendsMode == wantFriends;

        if (friends && signedIn)
        {
            SetStatus(lbStatus, Loc.T("lb.loading"), Palette.UiGray);
            backend.GetFriends(r =>
            {
                if (!Current(true)) return;
                if (r.Ok && r.Data is not null) ApplyFriends(r.Data, true);
                else SetStatus(lbStatus, ServiceText.Error(r.Error), Palette.UiGray);
            });
            return;
        }
        if (friends)
        {
            SetStatus(lbStatus, "", Palette.UiGray);
            return;
        }
        SetStatus(lbStatus, Loc.T("lb.loading"), Palette.UiGray);
        backend.GetLeaderboard(WorldRows, r =>
        {
            if (!Current(false)) return;
            if (!r.Ok || r.Data is null)
            {
                SetStatus(lbStatus, ServiceText.Error(r.Error), Palette.UiGray);
                return;
            }
            var entries = r.Data.entries ?? [];
            string myName = backend.Username ?? "";
            for (int i = 0; i < WorldRows && i < entries.Length; i++)
            {
                var e = entries[i];
                if (e is null) continue;
                bool mine = myName.Length > 0 && myName == e.username;
                FillRow(rows[i], i, e.rank, e.username ?? "", e.score, mine, false, true);
            }
            string status = entries.Length == 0 ? Loc.T("lb.empty")
                : backend.IsLoggedIn ? Loc.F("lb.yourBest", gm?.Best ?? 0)
                : Loc.T("lb.signIn");
            SetStatus(lbStatus, status, Palette.UiGray);
        });
    }

    private static void SetTab(Button b, bool on)
    {
        if (on) UISkins.SetButtonColor(b, Palette.UiPurple, Color.White);
        else UISkins.SetButtonColor(b, TabIdle, Palette.UiDark);
    }

    private void ApplyFriends(FriendsResponse data, bool animate)
    {
        myInviteCode = data.code ?? "";
        ShopWallet?.Refresh(); // an accepted invite may have paid coins
        if (data.inviteReward > 0) inviteReward = data.inviteReward;
        if (friendCode is not null) friendCode.Value = myInviteCode.Length > 0 ? myInviteCode : "------";
        if (friendHint is not null) friendHint.Value = Loc.F("friends.rewardHint", inviteReward);

        var list = data.friends ?? [];
        int n = list.Length;
        int meIdx = Array.FindIndex(list, e => e is not null && e.me);
        int shown = Math.Min(n, FriendRows);
        for (int i = 0; i < boardRows.Length; i++)
        {
            var row = boardRows[i];
            row.Bg.SceneObject.SetActive(false);
            if (i >= shown) continue;
            // the player's own entry beyond the last row takes the last row
            var e = meIdx >= FriendRows && i == FriendRows - 1 ? list[meIdx] : list[i];
            if (e is null) continue;
            FillRow(row, i, e.rank, e.username ?? "", e.score, e.me, !e.me, animate);
        }
        SetStatus(lbStatus, n > 1 ? "" : Loc.T("friends.empty"), Palette.UiGray);
    }

    private void FillRow(BoardRow row, int i, int rank, string username, int score, bool mine, bool removable, bool animate)
    {
        row.Username = username;
        row.ConfirmUntil = 0f;
        row.Bg.SceneObject.SetActive(true);
        row.Bg.Color = mine ? RowMe : i % 2 == 0 ? RowA : RowB;
        row.Medal.Color = MedalColor(rank);
        row.Rank.Value = rank.ToString(CultureInfo.InvariantCulture);
        row.Rank.FontSize = rank < 100 ? 30 : 22;
        row.Name.Value = mine ? "<b>" + username + "</b> " + Loc.T("lb.you") : username;
        row.Score.Value = score.ToString(CultureInfo.InvariantCulture);
        var sp = row.Score.RectTransform.AnchoredPosition;
        row.Score.RectTransform.AnchoredPosition = new Vector2(removable ? -76f : -24f, sp.Y);
        row.Remove.SceneObject.SetActive(removable);
        row.Remove.Interactable = true;
        SetRemoveLook(row, false);
        if (animate)
        {
            var rt = row.Bg.RectTransform;
            rt.LocalScale = new Vector3(0.6f, 1f, 1f);
            Tween.Run(rt, 0.3f, k => rt.LocalScale = new Vector3(0.6f + 0.4f * k, 1f, 1f), Ease.OutBack,
                unscaled: true, delay: 0.03f * i);
        }
        else row.Bg.RectTransform.LocalScale = Vector3.One;
    }

    internal static Color MedalColor(int rank) => rank switch
    {
        1 => MedalGold,
        2 => MedalSilver,
        3 => MedalBronze,
        _ => Palette.UiBlue,
    };

    private static void SetRemoveLook(BoardRow row, bool confirm)
    {
        var label = UIFactory.ButtonLabel(row.Remove);
        if (label is not null) label.Value = confirm ? "?" : "x";
        if (confirm) UISkins.SetButtonColor(row.Remove, Palette.UiRed, Color.White);
        else UISkins.SetButtonColor(row.Remove, RemoveIdle, Palette.UiGray);
    }

    private void OnRemove(BoardRow row)
    {
        var backend = BoardBackend;
        if (backend is null) return;
        float now = Time.UnscaledSeconds;
        if (now > row.ConfirmUntil)
        {
            row.ConfirmUntil = now + RemoveConfirmSeconds;
            SetRemoveLook(row, true);
            Tween.Run(row.Bg.RectTransform, RemoveConfirmSeconds, _ => { }, done: () =>
            {
                if (Time.UnscaledSeconds >= row.ConfirmUntil) SetRemoveLook(row, false);
            }, unscaled: true);
            return;
        }
        row.Remove.Interactable = false;
        var rows = boardRows;
        backend.RemoveFriend(row.Username, r =>
        {
            if (!row.Remove.IsAlive) return;
            row.Remove.Interactable = true;
            if (!friendsMode || rows != boardRows) return;
            if (r.Ok && r.Data is not null) ApplyFriends(r.Data, false);
            else SetStatus(lbStatus, ServiceText.Error(r.Error), Palette.UiGray);
        });
    }

    /// <summary>What the add button sends: the typed code trimmed and upper-cased; null when it is not six characters.</summary>
    internal static string? InviteCodeFrom(string? typed)
    {
        string code = (typed ?? "").Trim().ToUpperInvariant();
        return code.Length == InviteCodeLength ? code : null;
    }

    private void AddFriendFromInput()
    {
        var backend = BoardBackend;
        if (backend is null || friendInput is null) return;
        string? code = InviteCodeFrom(friendInput.Text);
        if (code is null)
        {
            SetStatus(lbStatus, Loc.T("err.invalid_invite"), Palette.UiGray);
            return;
        }
        SetStatus(lbStatus, Loc.T("lb.loading"), Palette.UiGray);
        var field = friendInput;
        backend.AddFriend(code, r =>
        {
            if (field != friendInput) return;
            if (!r.Ok || r.Data is null)
            {
                SetStatus(lbStatus, ServiceText.Error(r.Error), Palette.UiGray);
                return;
            }
            var data = r.Data;
            field.Text = "";
            ApplyFriends(data, true);
            if (data.rewarded > 0)
            {
                SetStatus(lbStatus, Loc.F("friends.addedReward", data.added, data.rewarded), Palette.UiGray);
                ShopWallet?.Refresh();
                PlaySound(Sound.Coin, 1f);
            }
            else SetStatus(lbStatus, Loc.F("friends.added", data.added), Palette.UiGray);
        });
    }

    private void CopyInviteCode()
    {
        if (myInviteCode.Length == 0 || friendCode is null) return;
        EngineContext.Current.Device.Clipboard = myInviteCode;
        SetStatus(lbStatus, Loc.F("friends.codeCopied", myInviteCode), Palette.UiGray);
        var rt = friendCode.RectTransform;
        Tween.Run(rt, 0.4f, k =>
        {
            float s = 1.3f - 0.3f * k;
            rt.LocalScale = new Vector3(s, s, s);
        }, Ease.OutBack, unscaled: true);
    }

    private void ShareInvite()
    {
        if (myInviteCode.Length == 0) return;
        string text = InviteLink.AppendTo(Loc.F("friends.shareText", myInviteCode, inviteReward), gm?.Config.publicUrl, myInviteCode);
        if (!NativeShare.Text(text, Loc.T("friends.invite"))) SetStatus(lbStatus, Loc.T("friends.copied"), Palette.UiGray);
    }

    // With the offline backend the boards have nothing to list: both tabs show one card saying so, instead of an
    // empty board or a sign-in that cannot succeed.
    private RectTransform? boardOffline;
    private Text? boardOfflineBest;

    private void BuildBoardOffline(RectTransform card)
    {
        boardOffline = UILayout.Rect(card, "BoardOffline");
        UILayout.Place(boardOffline, Center, new Vector2(0, -40), new Vector2(820, 760));
        var panel = UIFactory.Panel(boardOffline, RowA, Center, Vector2.Zero, new Vector2(800, 740), shadow: false);
        var p = panel.RectTransform;

        var icon = UIFactory.Image(p, Palette.UiBlue, SpriteFactory.Circle, "OfflineIcon");
        icon.Type = ImageType.Simple;
        UILayout.Place(icon.RectTransform, Top, new Vector2(0, -130), new Vector2(160, 160));
        UIFactory.Label(icon.Transform, "!", 110, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);

        var title = UIFactory.Label(p, Loc.T("lb.offlineTitle"), 54, Palette.UiDark, Top, new Vector2(0, -280),
            new Vector2(740, 80), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(title, 34);
        var body = UIFactory.Label(p, Loc.T("lb.offline"), 38, Palette.UiGray, Top, new Vector2(0, -440),
            new Vector2(720, 220), TextAnchor.MiddleCenter, FontStyle.Normal);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        boardOfflineBest = UIFactory.Label(p, "", 44, Palette.UiBlueInk, Bottom, new Vector2(0, 80), new Vector2(740, 70),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        boardOffline.SceneObject.SetActive(false);
    }

    /// <summary>Shows or hides the offline card; true when the board is offline and nothing else is to be asked.</summary>
    private bool ShowBoardOffline(IBackendService backend)
    {
        bool offline = backend is OfflineBackendService;
        boardOffline?.SceneObject.SetActive(offline);
        if (!offline) return false;
        friendPanel?.SceneObject.SetActive(false);
        friendLoginPanel?.SceneObject.SetActive(false);
        if (boardOfflineBest is not null) boardOfflineBest.Value = Loc.F("lb.yourBest", gm?.Best ?? 0);
        ++boardRequest;
        SetStatus(lbStatus, ServiceText.Error(Errors.Offline), Palette.UiGray);
        return true;
    }
}
