using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The wallet and account screens in English, Turkish and Spanish: shop, daily calendar, weekly chest, world board, friends
/// board with the invite panel, the signed-out friends panel and the three sign-in steps. The boards and the sign-in
/// answer from a sample backend inside the tour; the wallet is the device wallet with sample counts.
/// </summary>
public sealed class AccountTour : ITour
{
    public string Name => "account";

    public bool PerLanguage => true;

    private readonly SampleBackend backend = new();

    public IBackendService? Backend => backend;

    public void Script(TourScript s)
    {
        s.Add(g =>
        {
            SeedWallet(g);
        }, null, 5);
        foreach (var (language, tag) in s.Languages) Pass(s, language, tag);
    }

    private void Pass(TourScript s, Language language, string tag)
    {
        s.Add(g =>
        {
            backend.SignedIn = true;
            SeedWallet(g);
            Loc.Set(language);
            g.Interface!.ShowMenu();
        }, null, 30);

        s.Add(g => g.Interface!.ShowShop(), "shop_" + tag, 40);
        // a boost too dear for the purse: the red line with the coins missing
        s.Add(g => TapLabel(g, "Shop", "600"), "shop_short_" + tag, 40);

        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowDaily(); }, "daily_" + tag, 40);
        s.Add(g => TapLabel(g, "Daily", Loc.T("daily.claim")), "daily_claimed_" + tag, 30);

        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowWeekly(); }, "weekly_" + tag, 40);
        // another run takes the week past its goal: the chest can be opened
        s.Add(g =>
        {
            g.Wallet.ReportRun(new RunReport { runId = "tour-" + ++runs, correct = 30 });
            g.Wallet.Refresh();
            g.Interface!.ShowMenu();
            g.Interface!.ShowWeekly();
        }, "weekly_full_" + tag, 40);

        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowLeaderboard(); }, "board_world_" + tag, 50);
        s.Add(g => g.Interface!.ShowFriends(), "board_friends_" + tag, 50);
        s.Add(g =>
        {
            backend.SignedIn = false;
            g.Interface!.ShowMenu();
            g.Interface!.ShowFriends();
        }, "board_signed_out_" + tag, 40);

        s.Add(g =>
        {
            g.Interface!.ShowMenu();
            g.Interface!.ShowLogin();
            var email = Find<InputField>(g, "EmailStep").First();
            email.Text = "ada.yilmaz@example.com";
        }, "login_email_" + tag, 40);
        s.Add(g =>
        {
            backend.Cooldown = false;
            Find<Button>(g, "EmailStep").First().OnClick.Invoke();
            Find<InputField>(g, "CodeStep").First().Text = "1234";
        }, "login_code_" + tag, 40);
        // back to the address and asked again within the minute: the backend says a code is on its way
        s.Add(g =>
        {
            backend.Cooldown = true;
            TapLabel(g, "CodeStep", Loc.T("login.changeEmail"));
            Find<Button>(g, "EmailStep").First().OnClick.Invoke();
        }, "login_cooldown_" + tag, 40);
        s.Add(g => Find<InputField>(g, "CodeStep").First().Text = SampleBackend.WrongCode, "login_wrong_" + tag, 40);
        s.Add(g => Find<InputField>(g, "CodeStep").First().Text = "123456", "login_name_" + tag, 40);
    }

    // Helpers

    /// <summary>480 coins, a few boosts, day 3 waiting after yesterday's claim, 42 of 60 this week.</summary>
    private static int runs;

    private static void SeedWallet(GameManager g)
    {
        var store = EngineContext.Current.Settings;
        var now = Time.LocalNow;
        store.SetInt(LocalWalletService.CoinKey, 480);
        store.SetInt(LocalWalletService.ItemKey + "Shield", 2);
        store.SetInt(LocalWalletService.ItemKey + "SlowMotion", 1);
        store.SetString(LocalWalletService.DailyLastKey, now.AddDays(-1).ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        store.SetInt(LocalWalletService.DailyStreakKey, 2);
        store.SetInt(LocalWalletService.WeekProgressKey, 0);
        store.Save();
        // a run id of its own each time: the wallet counts a run once, and the bar starts again from nothing
        g.Wallet.ReportRun(new RunReport { runId = "tour-" + ++runs, correct = 42 });
        g.Wallet.Refresh();
    }

    /// <summary>The active components of a type below the element of the given name.</summary>
    private static IEnumerable<T> Find<T>(GameManager g, string under) where T : Component
    {
        // The components are collected at the call, while the name test runs as the caller
        // enumerates. Callers that take First therefore get the first match in the order
        // GetComponentsInChildren lists them.
        var all = new List<T>();
        g.Interface!.SceneObject.GetComponentsInChildren(all);
        return all.Where(c => HasAncestor(c.Transform, under));
    }

    /// <summary>
    /// The walk starts at the element itself, so a component sitting directly on the named element
    /// matches too. A null start gives false.
    /// </summary>
    private static bool HasAncestor(Transform? t, string name)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.Name == name) return true;
        return false;
    }

    /// <summary>
    /// The label must equal the text exactly, and the first match is clicked. When nothing matches,
    /// nothing happens and the tour goes on, unlike the First calls in Pass, which throw.
    /// </summary>
    private static void TapLabel(GameManager g, string screen, string label)
    {
        var b = Find<Button>(g, screen).FirstOrDefault(x => UIFactory.ButtonLabel(x)?.Value == label);
        b?.OnClick.Invoke();
    }

    /// <summary>Answers at once with a sample world board, a friends board and a sign-in that creates an account.</summary>
    private sealed class SampleBackend : IBackendService
    {
        public const string WrongCode = "000000";
        public bool SignedIn;
        /// <summary>Answer code requests as if one had just been sent.</summary>
        public bool Cooldown;
        /// <summary>
        /// Becomes player4821 when a code is accepted and whatever ChangeUsername is given; only
        /// Logout puts the first value back.
        /// </summary>
        private string name = "ada";

        public bool IsLoggedIn => SignedIn;
        public string Username => SignedIn ? name : "";
        public string UserId => SignedIn ? "7" : "";

        public void RestoreSession(Action<bool>? done) => done?.Invoke(SignedIn);

        public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) =>
            done?.Invoke(Cooldown ? Result<CodeSentResponse>.Fail("code_cooldown")
                : Result<CodeSentResponse>.Success(new CodeSentResponse { ok = true, expiresInMin = 10 }));

        /// <summary>
        /// State is updated before the callback runs, so a caller that reads IsLoggedIn or Username
        /// inside it sees the new account, and Auth copies the new name. A rejected code leaves
        /// both untouched.
        /// </summary>
        public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
        {
            if (code == WrongCode)
            {
                done?.Invoke(Result<AuthResponse>.Fail("invalid_code"));
                return;
            }
            SignedIn = true;
            name = "player4821";
            done?.Invoke(Result<AuthResponse>.Success(Auth(created: true)));
        }

        public void ChangeUsername(string username, Action<Result<AuthResponse>>? done)
        {
            name = username;
            done?.Invoke(Result<AuthResponse>.Success(Auth(created: false)));
        }

        public void Logout()
        {
            SignedIn = false;
            name = "ada";
        }

        public void StartRun(Action<Result<RunTicket>>? done) =>
            done?.Invoke(Result<RunTicket>.Success(new RunTicket { runId = Guid.NewGuid().ToString("N"), seed = 7 }));

        public void SubmitScore(ScoreRequest score, Action<Result<ScoreResponse>>? done) =>
            done?.Invoke(Result<ScoreResponse>.Success(new ScoreResponse { best = score.score, rank = 40 }));

        /// <summary>
        /// Returns at most 12 rows: a limit of 50 gives 12, and a limit of 5 gives the first 5.
        /// </summary>
        public void GetLeaderboard(int limit, Action<Result<LeaderboardResponse>>? done)
        {
            string[] names = ["Çağla", "mathwiz", "ada", "Işıl_K", "Öykü", "kim99", "Şule", "lou", "Ümit", "RainbowRunner", "bo", "zed"];
            var entries = new LeaderboardEntry[Math.Min(limit, names.Length)];
            // Scores fall faster down the list because of the squared term: 98400, then 92213, and
            // 26273 in the twelfth row. The order by rank and by score stays the same.
            for (int i = 0; i < entries.Length; i++)
                entries[i] = new LeaderboardEntry { rank = i + 1, username = names[i], score = 98400 - i * 6150 - i * i * 37 };
            done?.Invoke(Result<LeaderboardResponse>.Success(new LeaderboardResponse { entries = entries }));
        }

        public void GetFriends(Action<Result<FriendsResponse>>? done) => done?.Invoke(Result<FriendsResponse>.Success(Friends()));

        /// <summary>
        /// The code is not looked at, and RemoveFriend likewise ignores the name; both answer with
        /// the same fixed list as GetFriends.
        /// </summary>
        public void AddFriend(string code, Action<Result<FriendsResponse>>? done) => done?.Invoke(Result<FriendsResponse>.Success(Friends()));

        public void RemoveFriend(string username, Action<Result<FriendsResponse>>? done) =>
            done?.Invoke(Result<FriendsResponse>.Success(Friends()));

        private AuthResponse Auth(bool created) => new()
        {
            token = "sample",
            user = new UserDto { id = 7, username = name, email = "ada.yilmaz@example.com", emailVerified = true },
            created = created,
        };

        // nine friends ahead of the player, who stands 150th in the world
        private FriendsResponse Friends()
        {
            // Ranks run from 3 to 91 in steps of 11 and scores from 91000 down to 31800, so the
            // player's row, at 150 with 12480, belongs at the end.
            string[] names = ["Gökhan", "mathwiz", "Işıl_K", "kim99", "Öykü", "lou", "Şule", "bo", "zed"];
            var list = new List<FriendEntry>();
            for (int i = 0; i < names.Length; i++)
                list.Add(new FriendEntry { rank = 3 + i * 11, username = names[i], score = 91000 - i * 7400 });
            list.Add(new FriendEntry { rank = 150, username = name, score = 12480, me = true });
            return new FriendsResponse { code = "K7QX2M", inviteReward = 100, friends = list.ToArray() };
        }
    }
}
