/*
 * Builds one card with two tabs, a fixed set of rows, an offline card and a status line, and fills
 * it from the backend. Build has to run first, because Show returns at once while there is no
 * Screen. Show and both tab buttons lead to ShowBoard, which clears the rows, tries the offline
 * card, and then either hands over to FriendsPanel or requests the world entries and fills the
 * rows in the callback. Both boards share the rows and the status line, so a callback checks that
 * its request is still current before it writes to them.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The leaderboard screen: the world board and, behind the second tab, the friends board (<see cref="FriendsPanel"/>)
/// on the same rows, and the offline card. Every answer carries the number of the request that asked for it; a late
/// answer of an earlier tab is dropped.
/// </summary>
public sealed class LeaderboardPanel : PanelBase
{
    /// <summary>
    /// Sets both the number of rows built and the number of entries requested, so a full answer
    /// fits the card.
    /// </summary>
    public const int WorldRows = 12;

    public static readonly Color RowA = new(0.93f, 0.94f, 1f, 1f);
    public static readonly Color RowB = new(0.97f, 0.97f, 1f, 1f);
    public static readonly Color RowMe = new(1f, 0.93f, 0.62f, 1f);
    public static readonly Color TabIdle = new(0.9f, 0.91f, 0.97f, 1f);

    private readonly FriendsPanel friends;
    private BoardRowView[] boardRows = [];
    private Text? lbStatus;
    private Button? worldTab, friendsTab;
    private bool friendsMode;
    /// <summary>
    /// Goes up with each board shown, the offline card included; a callback compares the value it
    /// captured with this one.
    /// </summary>
    private int boardRequest;
    // With the offline backend the boards have nothing to list: both tabs show one card saying so, instead of an
    // empty board or a sign-in that cannot succeed.
    private RectTransform? boardOffline;
    private Text? boardOfflineBest;

    public LeaderboardPanel(UIManager ui, FriendsPanel friends) : base(ui) => this.friends = friends;

    /// <summary>The board's rows, top first; rows past the entries shown are hidden.</summary>
    internal IReadOnlyList<BoardRowView> Rows => boardRows;
    public Text? StatusText => lbStatus;
    public Button? WorldTab => worldTab;
    /// <summary>True while the friends tab is on show.</summary>
    public bool FriendsMode => friendsMode;

    /// <summary>
    /// Null once the run controller is gone; ShowBoard then returns before it changes the tabs or
    /// the rows.
    /// </summary>
    private IBackendService? BoardBackend => gm is not null && gm.IsAlive ? gm.Backend : null;

    public void Show(bool friendsTab) => OpenBoard(friendsTab);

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
        // The close handlers capture this local, so they hide the screen they were built for even
        // if Build later assigns another one to Screen.
        var screen = leaderboard;
        UIFactory.CloseButton(c, Vector2.One, new Vector2(-30, -30), 104, () => screen.Hide(0.2f));
        screen.Keys!.OnCancel = () => screen.Hide(0.2f);
        worldTab = UIFactory.Button(c, Loc.T("lb.world"), TabIdle, Palette.UiDark, 40, Top, new Vector2(-200, -205),
            new Vector2(380, 96), () => ShowBoard(false));
        friendsTab = UIFactory.Button(c, Loc.T("lb.friends"), TabIdle, Palette.UiDark, 40, Top, new Vector2(200, -205),
            new Vector2(380, 96), () => ShowBoard(true));
        FitLabel(worldTab, 28);
        FitLabel(friendsTab, 28);

        boardRows = new BoardRowView[WorldRows];
        // The rows get the friends panel's remove handler even though the world board uses them
        // too, because one set serves both tabs.
        for (int i = 0; i < WorldRows; i++) boardRows[i] = BoardRowView.Build(c, i, friends.OnRemove);
        friends.Build(this, c);
        BuildBoardOffline(c);

        lbStatus = UIFactory.Label(c, "", 36, Palette.UiGray, Bottom, new Vector2(0, 70), new Vector2(820, 60),
            TextAnchor.MiddleCenter, FontStyle.Normal);
    }

    /// <summary>The line under the board, in the board's grey.</summary>
    internal void SetStatus(string text) => UIParts.SetStatus(lbStatus, text, Palette.UiGray);

    private void OpenBoard(bool friendsTab)
    {
        if (Screen is null) return;
        Screen.Show(0.28f);
        ShowBoard(friendsTab);
    }

    private void ShowBoard(bool friendsTab)
    {
        var backend = BoardBackend;
        if (backend is null || Screen is null) return;
        friendsMode = friendsTab;
        if (worldTab is not null) SetTab(worldTab, !friendsTab);
        if (this.friendsTab is not null) SetTab(this.friendsTab, friendsTab);
        // Hiding comes before the request: the other tab's entries must not stay up while the
        // answer is on its way, and rows that the answer does not reach stay hidden.
        foreach (var row in boardRows) row.Hide();
        if (ShowBoardOffline(backend)) return;

        // The number is needed besides the tab: go world (5), friends (6), world (7), and the late
        // answer to 5 matches the tab again but not the number.
        int req = ++boardRequest;
        // Build assigns a new array, so a changed reference tells the callback that its rows
        // belong to an earlier card.
        var rows = boardRows;
        // an answer counts only for the request that is still current, on the board it was asked for
        bool Current(bool wantFriends) => rows == boardRows && boardRequest == req && friendsMode == wantFriends;

        if (friendsTab)
        {
            // The check is passed as a delegate so that it is evaluated when it is called, not
            // now, when it would be true.
            friends.Show(backend, () => Current(true));
            return;
        }
        friends.HidePanels();
        SetStatus(Loc.T("lb.loading"));
        backend.GetLeaderboard(WorldRows, r =>
        {
            if (!Current(false)) return;
            // A successful answer without data takes the error path too, so the code below can
            // rely on r.Data.
            if (!r.Ok || r.Data is null)
            {
                SetStatus(ServiceText.Error(r.Error));
                return;
            }
            var entries = r.Data.entries ?? [];
            string myName = backend.Username ?? "";
            // Stops at the shorter of the two: 3 entries fill rows 0 to 2, and rows 3 to 11 stay
            // hidden.
            for (int i = 0; i < WorldRows && i < entries.Length; i++)
            {
                var e = entries[i];
                if (e is null) continue;
                // The length test keeps an entry with an empty name from being marked as the
                // player's when the backend has no user name.
                bool mine = myName.Length > 0 && myName == e.username;
                rows[i].Fill(i, e.rank, e.username ?? "", e.score, mine, false, true);
            }
            // The order matters: an empty board says so whether or not the player is signed in,
            // and only a filled one shows the best score or the sign-in hint.
            string status = entries.Length == 0 ? Loc.T("lb.empty")
                : backend.IsLoggedIn ? Loc.F("lb.yourBest", gm?.Best ?? 0)
                : Loc.T("lb.signIn");
            SetStatus(status);
        });
    }

    private static void SetTab(Button b, bool on)
    {
        if (on) UISkins.SetButtonColor(b, Palette.UiPurple, Color.White);
        else UISkins.SetButtonColor(b, TabIdle, Palette.UiDark);
    }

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
        // Decided by the backend's type, not by a failed request; an error from another backend
        // shows up in the status line instead.
        bool offline = backend is OfflineBackendService;
        boardOffline?.SceneObject.SetActive(offline);
        if (!offline) return false;
        friends.HidePanels();
        // Written each time the card is shown, since the best score may have changed since the
        // last time.
        if (boardOfflineBest is not null) boardOfflineBest.Value = Loc.F("lb.yourBest", gm?.Best ?? 0);
        // No request follows, but the new number makes any answer still under way stale, so it
        // cannot fill rows behind the offline card.
        ++boardRequest;
        SetStatus(ServiceText.Error(Errors.Offline));
        return true;
    }
}
