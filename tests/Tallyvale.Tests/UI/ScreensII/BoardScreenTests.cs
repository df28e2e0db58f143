/*
 * Drives the world and friends boards through canned JSON answers and checks the rows, status
 * line, buttons and the requests that went out. A test boots with or without a server, puts a
 * handler in `Routes` for each path it expects, opens a board and steps frames until the status
 * leaves "Loading...". `Board`, `Friends` and `FriendsWith` build the answer bodies, in which
 * "ada" is the signed-in player. Handlers must be in place before the call or tap that sends the
 * request, and expected strings are the English ones.
 */
using System.Globalization;
using System.Text;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.UI.Panels;
using Tallyvale.Widgets;
using Tallyvale.World;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The world and friends boards against the local server: stale answers, medals, rows, invite codes.</summary>
public class BoardScreenTests : ScreensTest
{
    private IReadOnlyList<BoardRowView> Rows => Ui.Leaderboard!.Rows;
    private string Status => Ui.Leaderboard!.StatusText!.Value;
    private InputField FriendInput => Ui.Friends!.FriendInput!;

    private static bool Shown(BoardRowView r) => r.Shown;

    /// <summary>
    /// Builds a world answer; (1, "zed", 900) becomes {"rank":1,"username":"zed","score":900}, the
    /// doubled braces in the format giving single ones. Commas go only between rows, so no rows
    /// give an empty array. Names are put in unescaped and must therefore hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Board(params (int Rank, string Name, int Score)[] rows)
    {
        var sb = new StringBuilder("{\"entries\":[");
        sb.AppendJoin(',', rows.Select(r => string.Format(CultureInfo.InvariantCulture,
            "{{\"rank\":{0},\"username\":\"{1}\",\"score\":{2}}}", r.Rank, r.Name, r.Score)));
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The answer for a plain list or a removal: nobody added and nothing rewarded.
    /// </summary>
    private static string Friends(string code, int reward, params (int Rank, string Name, int Score, bool Me)[] rows) =>
        FriendsWith(code, reward, "", 0, rows);

    /// <summary>
    /// The full friends answer, with the invite code, the coins per invite, the rows, the name just
    /// added and the coins paid for it. `me` is written out by hand because a formatted bool would
    /// read True, which is not valid JSON.
    /// </summary>
    private static string FriendsWith(string code, int reward, string added, int rewarded, params (int Rank, string Name, int Score, bool Me)[] rows)
    {
        var sb = new StringBuilder("{\"code\":\"" + code + "\",\"inviteReward\":" + reward + ",\"friends\":[");
        sb.AppendJoin(',', rows.Select(r => string.Format(CultureInfo.InvariantCulture,
            "{{\"rank\":{0},\"username\":\"{1}\",\"score\":{2},\"me\":{3}}}", r.Rank, r.Name, r.Score, r.Me ? "true" : "false")));
        return sb.Append("],\"added\":\"" + added + "\",\"rewarded\":" + rewarded + "}").ToString();
    }

    /// <summary>
    /// Searches hidden buttons too and takes the first whose label matches exactly, throwing if
    /// there is none. Labels are compared as shown, so a changed English string breaks the lookup.
    /// </summary>
    private static Button FindButton(RectTransform under, string label)
    {
        var all = new List<Button>();
        under.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.First(b => UIFactory.ButtonLabel(b)?.Value == label);
    }

    [Theory]
    [InlineData(true, "Your best: 0")]
    [InlineData(false, "Sign in to appear on the board.")]
    public void WorldBoardOfThreeWearsMedalsAndTellsTheStatus(bool signedIn, string status)
    {
        BootServer(signedIn);
        Routes["/api/leaderboard"] = _ => Ok(Board((1, "zed", 900), (2, "ada", 800), (3, "bo", 100)));

        Ui.ShowLeaderboard();
        Assert.Equal("Loading...", Status);
        // "Loading..." is set within the call that opens the board, so leaving that text marks the
        // arrival of the answer.
        StepUntil(() => Status != "Loading...");

        Assert.Equal(status, Status);
        Assert.Contains(Server!.Requests, r => r.Target == "/api/leaderboard?limit=12");
        Assert.Equal([true, true, true], Rows.Take(3).Select(Shown));
        // The list has a fixed set of row views; those beyond the three entries are hidden instead
        // of missing.
        Assert.All(Rows.Skip(3), r => Assert.False(Shown(r)));
        Assert.Equal(new Color(1f, 0.76f, 0.1f, 1f), Rows[0].Medal.Color);
        Assert.Equal(new Color(0.62f, 0.66f, 0.8f, 1f), Rows[1].Medal.Color);
        Assert.Equal(new Color(0.85f, 0.52f, 0.25f, 1f), Rows[2].Medal.Color);
        Assert.Equal("800", Rows[1].Score.Value);
        // Removing belongs to the friends board, so world rows show no such button.
        Assert.All(Rows.Take(3), r => Assert.False(r.Remove.SceneObject.ActiveSelf));
        // the signed-in player's own row stands out
        Assert.Equal(signedIn ? LeaderboardPanel.RowMe : LeaderboardPanel.RowB, Rows[1].Bg.Color);
        Assert.Equal(signedIn ? "<b>ada</b> (you)" : "ada", Rows[1].Name.Value);
        // Backgrounds alternate, `RowA` at index 2 and `RowB` at index 1, unless the row is the
        // player's own, which takes `RowMe`.
        Assert.Equal(LeaderboardPanel.RowA, Rows[2].Bg.Color);
    }

    [Fact]
    public void FriendsAnswerArrivingAfterSwitchingBackToWorldIsDropped()
    {
        BootServer(signedIn: true);
        Routes["/api/leaderboard"] = _ => Ok(Board((1, "zed", 900)));
        // The handler's sleep keeps the friends answer under way while the test switches tabs, so
        // it arrives after the world board has been chosen.
        Routes["/api/friends"] = _ =>
        {
            Thread.Sleep(250);
            return Ok(Friends("ABC123", 100, (1, "ada", 50, true), (2, "kim", 40, false), (3, "lou", 30, false)));
        };

        Ui.ShowFriends();
        Assert.True(Ui.Friends!.FriendPanel!.SceneObject.ActiveSelf);
        Tap(Ui.Leaderboard!.WorldTab!);
        Assert.False(Ui.Friends!.FriendPanel!.SceneObject.ActiveSelf);
        StepUntil(() => Seen("/api/friends") == 1 && Seen("/api/leaderboard") == 1);
        // Gives the delayed answer time to come in; without this wait the checks below would pass
        // even if a late answer overwrote the board.
        Settle(0.6);

        Assert.False(Ui.Leaderboard!.FriendsMode);
        Assert.Equal("zed", Rows[0].Name.Value);
        // The world answer has one row and the friends answer three, so a second visible row would
        // betray the stale list.
        Assert.False(Shown(Rows[1]));
        Assert.Equal("Your best: 0", Status);
        // The late answer is dropped whole: its code ABC123 must not replace the placeholder
        // either.
        Assert.Equal("------", Ui.Friends!.FriendCodeText!.Value);
    }

    [Fact]
    public void PlayerRankedBeyondEightTakesTheEighthRow()
    {
        BootServer(signedIn: true);
        // Eleven friends hold ranks 1 to 11 with scores from 1000 down to 990, and the player
        // follows at rank 150, far outside the eight rows the friends board fills.
        var list = Enumerable.Range(0, 11).Select(i => (i + 1, "f" + i, 1000 - i, false)).ToList();
        list.Add((150, "ada", 3, true));
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, list.ToArray()));

        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");

        // Eight of the twelve row views are used. The first seven keep f0 to f6, and the player
        // takes the last place, pushing out f7, who would otherwise stand there.
        Assert.Equal(Enumerable.Repeat(true, 8).Concat(Enumerable.Repeat(false, 4)), Rows.Select(Shown));
        Assert.Equal(["f0", "f1", "f2", "f3", "f4", "f5", "f6"], Rows.Take(7).Select(r => r.Name.Value));
        var me = Rows[7];
        Assert.Equal("<b>ada</b> (you)", me.Name.Value);
        Assert.Equal("150", me.Rank.Value);
        // The rank 150 is written at size 22, while the single digit of the first row gets 30.
        Assert.Equal(22, me.Rank.FontSize);
        Assert.Equal(LeaderboardPanel.RowMe, me.Bg.Color);
        Assert.False(me.Remove.SceneObject.ActiveSelf);
        // Without a remove button the score sits 24 from the edge; a friend's row moves it to 76
        // to make room for the button.
        Assert.Equal(-24f, me.Score.RectTransform.AnchoredPosition.X);
        Assert.True(Rows[0].Remove.SceneObject.ActiveSelf);
        Assert.Equal(-76f, Rows[0].Score.RectTransform.AnchoredPosition.X);
        Assert.Equal(30, Rows[0].Rank.FontSize);
        // Index 3 holds rank 4, the first without a gold, silver or bronze medal colour.
        Assert.Equal(Palette.UiBlue, Rows[3].Medal.Color);
        Assert.Equal("", Status);
        Assert.Equal("ABC123", Ui.Friends!.FriendCodeText!.Value);
        Assert.Equal("100 coins for every friend who joins with your code!", Ui.Friends!.FriendHintText!.Value);
    }

    [Fact]
    public void OnlyThePlayerCountsAsNoFriends()
    {
        BootServer(signedIn: true);
        // The list is not empty, but its one entry is the player, who does not count as a friend,
        // so the row is shown together with the hint to share the code.
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 250, (4, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");

        Assert.True(Shown(Rows[0]));
        Assert.False(Shown(Rows[1]));
        Assert.Equal("No friends yet. Share your code!", Status);
        Assert.Equal("250 coins for every friend who joins with your code!", Ui.Friends!.FriendHintText!.Value);
    }

    [Fact]
    public void TypedCodesTurnUpperCaseAndFiveCharactersAreRefusedWithoutARequest()
    {
        BootServer(signedIn: true);
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, (1, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");

        FriendInput.Text = "abc12";
        // Upper case is applied as the text is set, with no frame needed in between.
        Assert.Equal("ABC12", FriendInput.Text);
        Tap(FindButton(Ui.Friends!.FriendPanel!, "ADD"));
        // Lets frames pass so that a request sent by mistake would have been seen before the count
        // is checked.
        Settle();

        Assert.Equal("Invite codes have 6 characters.", Status);
        Assert.Equal(0, Seen("/api/friends/add"));
    }

    [Fact]
    public void CodesTurnUpperCaseTheSameWayOnATurkishPhone()
    {
        // The culture belongs to the thread and outlives the test, so it is kept here and put back
        // in `finally` even when a check fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            Assert.Equal("İ", "i".ToUpper()); // the culture's own rule, which a code must not follow
            BootServer(signedIn: true);
            Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, (1, "ada", 10, true)));
            Routes["/api/friends/add"] = _ => Ok(FriendsWith("ABC123", 100, "kim", 0, (1, "kim", 90, false), (2, "ada", 10, true)));
            Ui.ShowFriends();
            StepUntil(() => Status != "Loading...");

            // Chosen for its two letters i: Turkish rules would give KİWİ12, which is not the code
            // the friend handed out.
            FriendInput.Text = "kiwi12";
            Assert.Equal("KIWI12", FriendInput.Text);
            Tap(FindButton(Ui.Friends!.FriendPanel!, "ADD"));
            StepUntil(() => Status != "Loading...");

            Assert.Equal("{\"code\":\"KIWI12\"}", Server!.Requests.Single(r => r.Target == "/api/friends/add").Body);
            // With `rewarded` at 0 the message names the friend but no coins.
            Assert.Equal("kim added as a friend!", Status);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void AddingAFriendWithARewardClearsTheFieldAndSaysSo()
    {
        BootServer(signedIn: true);
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, (1, "ada", 10, true)));
        Routes["/api/friends/add"] = _ => Ok(FriendsWith("ABC123", 100, "kim", 100, (1, "kim", 90, false), (2, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");

        FriendInput.Text = "xyz789";
        Assert.Equal("XYZ789", FriendInput.Text);
        Tap(FindButton(Ui.Friends!.FriendPanel!, "ADD"));
        StepUntil(() => Status != "Loading...");

        Assert.Equal("kim added! +100 coins", Status);
        Assert.Equal("{\"code\":\"XYZ789\"}", Server!.Requests.Single(r => r.Target == "/api/friends/add").Body);
        Assert.Equal("", FriendInput.Text);
        // The route for the plain list still answers with ada alone, so kim can only have come
        // from the answer to the add request.
        Assert.Equal("kim", Rows[0].Name.Value);
        Assert.True(Shown(Rows[1]));
    }

    [Fact]
    public void RemovalNeedsASecondTapWithinThreeSeconds()
    {
        BootServer(signedIn: true);
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, (1, "kim", 90, false), (2, "ada", 10, true)));
        Routes["/api/friends/remove"] = _ => Ok(Friends("ABC123", 100, (1, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");
        var kim = Rows[0];

        // The first tap only arms the button, which shows a red question mark and sends nothing.
        Tap(kim.Remove);
        Assert.Equal("?", Label(kim.Remove));
        Assert.Equal(Palette.UiRed, kim.Remove.TargetGraphic!.Color);
        // Just past the three-second window, after which the button falls back to its x.
        Host.StepSeconds(3.1f);
        Assert.Equal("x", Label(kim.Remove));

        // a tap after the window starts a new confirmation, not a removal
        Tap(kim.Remove);
        Assert.Equal("?", Label(kim.Remove));
        // One second into the new window the question mark still stands and no request has gone
        // out, so the next tap is the confirming one.
        Host.StepSeconds(1f);
        Assert.Equal(0, Seen("/api/friends/remove"));
        Tap(kim.Remove);
        // The button is locked as soon as the request starts, so further taps cannot send a second
        // removal.
        Assert.False(kim.Remove.Interactable);
        // While kim is listed the status is blank. It fills only once the answer leaves the player
        // alone on the board, so the text marks the new list.
        StepUntil(() => Seen("/api/friends/remove") == 1 && Status != "");
        Settle();

        Assert.Equal("{\"username\":\"kim\"}", Server!.Requests.Single(r => r.Target == "/api/friends/remove").Body);
        Assert.Equal("<b>ada</b> (you)", Rows[0].Name.Value);
        Assert.Equal("No friends yet. Share your code!", Status);
    }

    [Fact]
    public void FailedRemovalKeepsTheListAndTheButton()
    {
        BootServer(signedIn: true);
        Routes["/api/friends"] = _ => Ok(Friends("ABC123", 100, (1, "kim", 90, false), (2, "ada", 10, true)));
        Routes["/api/friends/remove"] = _ => Error(404, "friend_not_found");
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");
        var kim = Rows[0];

        // Two taps with no frame between them fall within the window and go straight to the
        // request.
        Tap(kim.Remove);
        Tap(kim.Remove);
        StepUntil(() => Status != "");

        Assert.Equal("That friend was not found.", Status);
        // After a refusal the button is released, so the player can try again, and the row keeps
        // its friend.
        Assert.True(kim.Remove.Interactable);
        Assert.Equal("kim", kim.Name.Value);
    }

    [Fact]
    public void CopyAndShareNeedACodeThenCopyItOrFallBackToTheClipboard()
    {
        BootServer(signedIn: true);
        Routes["/api/friends"] = _ => Ok(Friends("", 100, (1, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");
        var panel = Ui.Friends!.FriendPanel!;
        // A known text on the clipboard shows whether either button wrote to it while there was no
        // code.
        Context.Device.Clipboard = "before";

        Assert.Equal("------", Ui.Friends!.FriendCodeText!.Value);
        Tap(FindButton(panel, "COPY"));
        Tap(FindButton(panel, "INVITE"));
        Assert.Equal("before", Context.Device.Clipboard);
        Assert.Equal("No friends yet. Share your code!", Status);

        Routes["/api/friends"] = _ => Ok(Friends("QWE456", 150, (1, "ada", 10, true)));
        // Opening the board again fetches a new list, which now carries a code and a reward of
        // 150.
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");
        Tap(FindButton(panel, "COPY"));
        Assert.Equal("QWE456", Context.Device.Clipboard);
        Assert.Equal("Code copied: QWE456", Status);

        // no share sheet on this platform: the invite text goes to the clipboard
        Tap(FindButton(panel, "INVITE"));
        Assert.Equal("Invite copied to the clipboard.", Status);
        Assert.Contains("QWE456", Context.Device.Clipboard);
        Assert.Contains("150", Context.Device.Clipboard);
    }

    /// <summary>
    /// The address ends in a slash and the link has just one before "invite", followed by the code.
    /// With an empty address the message ends after its last sentence, with no link and no trailing
    /// space.
    /// </summary>
    [Theory]
    [InlineData("https://play.tallyvale.app/", "Join me in Tallyvale! My invite code: QWE456. We both get 150 coins when you join. https://play.tallyvale.app/invite/QWE456")]
    [InlineData("", "Join me in Tallyvale! My invite code: QWE456. We both get 150 coins when you join.")]
    public void TheSharedInviteCarriesTheInvitePageWhenThePublicAddressIsSet(string publicUrl, string shared)
    {
        BootServer(signedIn: true, publicUrl: publicUrl);
        Routes["/api/friends"] = _ => Ok(Friends("QWE456", 150, (1, "ada", 10, true)));
        Ui.ShowFriends();
        StepUntil(() => Status != "Loading...");
        Tap(FindButton(Ui.Friends!.FriendPanel!, "INVITE"));
        Assert.Equal(shared, Context.Device.Clipboard);
    }

    [Fact]
    public void SignedOutFriendsTabAsksForASignInAndLeadsToLogin()
    {
        BootServer(signedIn: false);
        Ui.ShowFriends();
        // Leaves time for a request to go out, so that the count of 0 means the signed-out board
        // really asks for nothing.
        Settle();

        Assert.Equal(0, Seen("/api/friends"));
        Assert.False(Ui.Friends!.FriendPanel!.SceneObject.ActiveSelf);
        var signIn = Ui.Friends!.FriendLoginPanel!;
        Assert.True(signIn.SceneObject.ActiveSelf);
        Assert.Equal("", Status);

        // The button leaves the board altogether: the login screen replaces it instead of opening
        // on top.
        Tap(FindButton(signIn, "SIGN IN"));
        Assert.False(Screen("leaderboard").Visible);
        Assert.True(Screen("login").Visible);
    }

    [Fact]
    public void OfflineBackendShowsTheOfflineText()
    {
        BootLocal();
        Ui.ShowLeaderboard();
        // Read with no frame stepped: offline there is no answer to wait for, so the text is set
        // within the opening call.
        Assert.Equal("You are playing offline.", Status);
        Assert.All(Rows, r => Assert.False(Shown(r)));
    }
}
