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
/// The friends tab of the leaderboard: the player and up to seven friends on the board's rows, the player's invite
/// code with copy and share, a field for a friend's code, removal by two taps, and for a signed-out player a panel
/// that leads to the sign-in.
/// </summary>
public sealed class FriendsPanel : PanelBase
{
    public const int FriendRows = 8;
    public const int InviteCodeLength = 6;
    /// <summary>Unscaled seconds in which a second tap on a row's remove button confirms.</summary>
    public const float RemoveConfirmSeconds = 3f;

    private static readonly Color CodePanel = new(0.36f, 0.27f, 0.85f, 1f);
    private static readonly Color CodeCaption = new(1f, 1f, 1f, 0.8f);

    private LeaderboardPanel? board;
    private RectTransform? friendPanel, friendLoginPanel;
    private Text? friendCode, friendHint;
    private InputField? friendInput;
    private string myInviteCode = "";
    private int inviteReward = 100;

    public FriendsPanel(UIManager ui) : base(ui) { }

    /// <summary>The invite code panel (signed in) and the sign-in panel (signed out).</summary>
    public RectTransform? FriendPanel => friendPanel;
    public RectTransform? FriendLoginPanel => friendLoginPanel;
    public Text? FriendCodeText => friendCode;
    public Text? FriendHintText => friendHint;
    public InputField? FriendInput => friendInput;

    private IBackendService? Backend => gm is not null && gm.IsAlive ? gm.Backend : null;
    private IWalletService? Wallet => gm is not null && gm.IsAlive ? gm.Wallet : null;

    /// <summary>Builds the tab's panels on the board's card, hidden; the tab shows on the board's screen.</summary>
    internal void Build(LeaderboardPanel owner, RectTransform c)
    {
        board = owner;
        Screen = owner.Screen;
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

        HidePanels();
    }

    /// <summary>The world tab or the offline card is on show: neither friends panel is.</summary>
    internal void HidePanels()
    {
        friendPanel?.SceneObject.SetActive(false);
        friendLoginPanel?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The tab was chosen with the board's rows hidden: signed in, asks for the friends and fills the rows while
    /// <paramref name="current"/> says the request is still the board's; signed out, shows the sign-in panel.
    /// </summary>
    internal void Show(IBackendService backend, Func<bool> current)
    {
        bool signedIn = backend.IsLoggedIn;
        friendPanel?.SceneObject.SetActive(signedIn);
        friendLoginPanel?.SceneObject.SetActive(!signedIn);
        if (!signedIn)
        {
            Status("");
            return;
        }
        Status(Loc.T("lb.loading"));
        backend.GetFriends(r =>
        {
            if (!current()) return;
            if (r.Ok && r.Data is not null) ApplyFriends(r.Data, true);
            else Status(ServiceText.Error(r.Error));
        });
    }

    private void Status(string text) => board?.SetStatus(text);

    private void ApplyFriends(FriendsResponse data, bool animate)
    {
        if (board is null) return;
        myInviteCode = data.code ?? "";
        Wallet?.Refresh(); // an accepted invite may have paid coins
        if (data.inviteReward > 0) inviteReward = data.inviteReward;
        if (friendCode is not null) friendCode.Value = myInviteCode.Length > 0 ? myInviteCode : "------";
        if (friendHint is not null) friendHint.Value = Loc.P("friends.rewardHint", inviteReward);

        var list = data.friends ?? [];
        int n = list.Length;
        int meIdx = Array.FindIndex(list, e => e is not null && e.me);
        int shown = Math.Min(n, FriendRows);
        var rows = board.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Hide();
            if (i >= shown) continue;
            // the player's own entry beyond the last row takes the last row
            var e = meIdx >= FriendRows && i == FriendRows - 1 ? list[meIdx] : list[i];
            if (e is null) continue;
            row.Fill(i, e.rank, e.username ?? "", e.score, e.me, !e.me, animate);
        }
        Status(n > 1 ? "" : Loc.T("friends.empty"));
    }

    /// <summary>The first tap asks for confirmation; a second within the window sends the removal.</summary>
    internal void OnRemove(BoardRowView row)
    {
        var backend = Backend;
        if (backend is null || board is null) return;
        float now = Time.UnscaledSeconds;
        if (now > row.ConfirmUntil)
        {
            row.ConfirmUntil = now + RemoveConfirmSeconds;
            row.SetRemoveLook(true);
            Tween.Run(row.Bg.RectTransform, RemoveConfirmSeconds, _ => { }, done: () =>
            {
                if (Time.UnscaledSeconds >= row.ConfirmUntil) row.SetRemoveLook(false);
            }, unscaled: true);
            return;
        }
        row.Remove.Interactable = false;
        var owner = board;
        var rows = owner.Rows;
        backend.RemoveFriend(row.Username, r =>
        {
            if (!row.Remove.IsAlive) return;
            row.Remove.Interactable = true;
            if (!owner.FriendsMode || rows != owner.Rows) return;
            if (r.Ok && r.Data is not null) ApplyFriends(r.Data, false);
            else Status(ServiceText.Error(r.Error));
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
        var backend = Backend;
        if (backend is null || friendInput is null) return;
        string? code = InviteCodeFrom(friendInput.Text);
        if (code is null)
        {
            Status(Loc.T("err.invalid_invite"));
            return;
        }
        Status(Loc.T("lb.loading"));
        var field = friendInput;
        backend.AddFriend(code, r =>
        {
            if (field != friendInput) return;
            if (!r.Ok || r.Data is null)
            {
                Status(ServiceText.Error(r.Error));
                return;
            }
            var data = r.Data;
            field.Text = "";
            ApplyFriends(data, true);
            if (data.rewarded > 0)
            {
                Status(Loc.F("friends.addedReward", data.added, data.rewarded));
                Wallet?.Refresh();
                PlaySound(Sound.Coin, 1f);
            }
            else Status(Loc.F("friends.added", data.added));
        });
    }

    private void CopyInviteCode()
    {
        if (myInviteCode.Length == 0 || friendCode is null) return;
        EngineContext.Current.Device.Clipboard = myInviteCode;
        Status(Loc.F("friends.codeCopied", myInviteCode));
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
        if (!NativeShare.Text(text, Loc.T("friends.invite"))) Status(Loc.T("friends.copied"));
    }
}
