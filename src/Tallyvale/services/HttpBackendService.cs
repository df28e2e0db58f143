/*
 * Talks to the game server over HTTP and keeps the signed-in session in step with its answers.
 * Public calls go through Start, or through Authed when they need an account, and Start runs Send
 * as a routine on the host. Send adds the headers, checks the answer and hands done a Result; only
 * the sign-out's Revoke builds its own request. The token, Username and UserId are shared state:
 * SaveSession and Forget change them together with their stored copies, and Send reads the token
 * when it builds a request.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;

namespace Tallyvale.Services;

/// <summary>
/// The online backend: account, scores, leaderboard and friends, and the one request routine through which every
/// exchange with the server goes (the server wallet's too). The token lives in the credential store only.
/// </summary>
public sealed partial class HttpBackendService : IBackendService
{
    /// <summary>
    /// Names the token's entry in the credential store and also the older one in settings, which
    /// LoadToken empties. The two user keys below exist in settings only.
    /// </summary>
    public const string TokenKey = "tv_token";
    public const string UserKey = "tv_username";
    public const string UserIdKey = "tv_user_id";

    // Enough of a broken answer to diagnose it without flooding the log.
    private const int LoggedBodyLimit = 1000;

    private readonly string baseUrl;
    private readonly RoutineHost host;
    /// <summary>
    /// Empty means signed out; IsLoggedIn and the Authorization header both depend on that.
    /// </summary>
    private string token;

    /// <summary>The interface language's code, sent with a login code request so that its mail reads in it.</summary>
    public Func<string> Language { get; set; } = () => "en";

    public HttpBackendService(string baseUrl, RoutineHost host)
    {
        // Request paths begin with a slash, so a trailing one here would double it.
        this.baseUrl = (baseUrl ?? "").TrimEnd('/');
        this.host = host;
        var settings = EngineContext.Current.Settings;
        token = LoadToken();
        Username = settings.GetString(UserKey, "");
        UserId = settings.GetString(UserIdKey, "");
    }

    public string BaseUrl => baseUrl;
    public bool IsLoggedIn => token.Length > 0;
    public string Username { get; private set; }
    public string UserId { get; private set; }

    /// <summary>
    /// Asks the server who the stored token belongs to; done receives whether a session is still
    /// held afterwards. A Network error leaves the session as it was, so a player without a
    /// connection stays signed in, while any other error signs out. After a 401, Send has already
    /// emptied the token, so Logout sends no revoke request.
    /// </summary>
    public void RestoreSession(Action<bool>? done)
    {
        if (!IsLoggedIn) { done?.Invoke(false); return; }
        Start<object, AuthResponse>("GET", "/api/me", null, r =>
        {
            // The token already held is saved again; only the user's name and id are taken from
            // this answer.
            if (r.Ok) SaveSession(token, r.Data!.user);
            else if (r.Error != Errors.Network) Logout();
            done?.Invoke(IsLoggedIn);
        });
    }

    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) =>
        Start("POST", "/api/auth/email/start", new EmailRequest { email = (email ?? "").Trim(), lang = Language() }, done);

    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
    {
        var body = new VerifyCodeRequest { email = (email ?? "").Trim(), code = (code ?? "").Trim() };
        Start<VerifyCodeRequest, AuthResponse>("POST", "/api/auth/email/verify", body, r =>
        {
            // Saved before done runs, so the callback already sees the new IsLoggedIn, Username
            // and UserId.
            if (r.Ok) SaveSession(r.Data!.token, r.Data.user);
            // A new account took this device's wallet: the device goes on under a fresh id.
            if (r.Ok && r.Data!.created) DeviceIdentity.Renew();
            done?.Invoke(r);
        });
    }

    public void ChangeUsername(string username, Action<Result<AuthResponse>>? done)
    {
        var body = new UsernameRequest { username = (username ?? "").Trim() };
        Authed<UsernameRequest, AuthResponse>("POST", "/api/me/username", body, r =>
        {
            // The answer brings a token too, and it replaces the one held.
            if (r.Ok) SaveSession(r.Data!.token, r.Data.user);
            done?.Invoke(r);
        });
    }

    /// <summary>Signs out here at once and asks the server to revoke the token; its answer changes nothing here.</summary>
    public void Logout()
    {
        // Copied first because Forget empties the field. If the host cannot run routines, the
        // sign-out stays local and no revoke request is sent.
        var old = token;
        Forget();
        if (old.Length > 0 && host.IsAlive && host.SceneObject.ActiveInHierarchy) host.StartRoutine(Revoke(old));
    }

    /// <summary>
    /// Takes the token as an argument because the field is already empty when this runs. Going
    /// through Send would leave out the Authorization header, and a 401 there would call Forget and
    /// could end a session begun in the meantime.
    /// </summary>
    private IEnumerator Revoke(string oldToken)
    {
        var request = new HttpRequest("POST", baseUrl + "/api/auth/logout");
        request.WithHeader("Authorization", "Bearer " + oldToken);
        request.WithHeader("X-Device-Id", DeviceIdentity.Id);
        request.WithHeader("X-Tz-Offset", DeviceIdentity.TzOffsetMinutes.ToString(CultureInfo.InvariantCulture));
        yield return Http.Current.Send(request, _ => { });
    }

    // A token the server refused is not sent back to be revoked.
    private void Forget()
    {
        token = "";
        Username = "";
        UserId = "";
        var ctx = EngineContext.Current;
        ctx.Credentials.Delete(TokenKey);
        // A token left in settings would be picked up by LoadToken at the next construction and
        // sign the player in again.
        ctx.Settings.DeleteKey(TokenKey);
        ctx.Settings.DeleteKey(UserKey);
        ctx.Settings.DeleteKey(UserIdKey);
        ctx.Settings.Save();
    }

    /// <summary>
    /// Uses Start rather than Authed, so a run can begin signed out; the device id header is sent
    /// either way. AnswerShape accepts the ticket only with a non-empty runId and a numeric seed.
    /// </summary>
    public void StartRun(Action<Result<RunTicket>>? done) => Start<object, RunTicket>("POST", "/api/runs/start", null, done);

    /// <summary>
    /// A null score becomes an empty request object, since a null body would send no body at all.
    /// </summary>
    public void SubmitScore(ScoreRequest score, Action<Result<ScoreResponse>>? done) =>
        Authed("POST", "/api/scores", score ?? new ScoreRequest(), done);

    public void GetLeaderboard(int limit, Action<Result<LeaderboardResponse>>? done) =>
        Start<object, LeaderboardResponse>("GET", "/api/leaderboard?limit=" + limit.ToString(CultureInfo.InvariantCulture), null, done);

    public void GetFriends(Action<Result<FriendsResponse>>? done) => Authed<object, FriendsResponse>("GET", "/api/friends", null, done);

    public void AddFriend(string code, Action<Result<FriendsResponse>>? done) =>
        Authed("POST", "/api/friends/add", new AddFriendRequest { code = code ?? "" }, done);

    public void RemoveFriend(string username, Action<Result<FriendsResponse>>? done) =>
        Authed("POST", "/api/friends/remove", new RemoveFriendRequest { username = username ?? "" }, done);

    /// <summary>Sends one request whether or not an account is signed in; a null body sends no body at all.</summary>
    public void Request<TReq, TRes>(string method, string path, TReq? body, Action<Result<TRes>>? done)
        where TReq : class where TRes : class => Start(method, path, body, done);

    /// <summary>A request without a body.</summary>
    public void Request<TRes>(string method, string path, Action<Result<TRes>>? done) where TRes : class =>
        Start<object, TRes>(method, path, null, done);

    /// <summary>
    /// When signed out, done gets NotLoggedIn before this method returns and nothing is sent.
    /// </summary>
    private void Authed<TReq, TRes>(string method, string path, TReq? body, Action<Result<TRes>>? done)
        where TReq : class where TRes : class
    {
        if (!IsLoggedIn) { done?.Invoke(Result<TRes>.Fail(Errors.NotLoggedIn)); return; }
        Start(method, path, body, done);
    }

    /// <summary>
    /// An inactive or dead host is reported as a Network error at once, so done may run before the
    /// caller's next statement; otherwise it runs later, from the routine.
    /// </summary>
    private void Start<TReq, TRes>(string method, string path, TReq? body, Action<Result<TRes>>? done)
        where TReq : class where TRes : class
    {
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            done?.Invoke(Result<TRes>.Fail(Errors.Network));
            return;
        }
        host.StartRoutine(Send(method, path, body, done));
    }

    /// <summary>
    /// Replaces the whole session, in memory and in storage. A missing user clears the name and id,
    /// and an id of zero or below is stored as empty text.
    /// </summary>
    private void SaveSession(string? newToken, UserDto? user)
    {
        token = newToken ?? "";
        Username = user?.username ?? "";
        UserId = user is not null && user.id > 0 ? user.id.ToString(CultureInfo.InvariantCulture) : "";
        var ctx = EngineContext.Current;
        if (token.Length > 0) ctx.Credentials.Set(TokenKey, token);
        else ctx.Credentials.Delete(TokenKey);
        ctx.Settings.DeleteKey(TokenKey);
        ctx.Settings.SetString(UserKey, Username);
        ctx.Settings.SetString(UserIdKey, UserId);
        ctx.Settings.Save();
    }

    // The credential store holds the token; one left in the settings file by an older install is moved there.
    private static string LoadToken()
    {
        var ctx = EngineContext.Current;
        string stored = ctx.Credentials.Get(TokenKey) ?? "";
        if (ctx.Settings.HasKey(TokenKey))
        {
            string old = ctx.Settings.GetString(TokenKey, "");
            // The credential store wins: the settings copy is moved only when the store has none,
            // but is deleted from settings in both cases.
            if (stored.Length == 0 && old.Length > 0)
            {
                ctx.Credentials.Set(TokenKey, old);
                stored = old;
            }
            ctx.Settings.DeleteKey(TokenKey);
            ctx.Settings.Save();
        }
        return stored;
    }

    /// <summary>
    /// Sends one request and sorts the outcome: no usable exchange gives Network, a success with an
    /// unfit body gives BadResponse, and any other status gives the server's own code. Callers
    /// receive these as a failed Result.
    /// </summary>
    private IEnumerator Send<TReq, TRes>(string method, string path, TReq? body, Action<Result<TRes>>? done)
        where TReq : class where TRes : class
    {
        var request = new HttpRequest(method, baseUrl + path);
        if (body is not null) request.WithBody(Encoding.UTF8.GetBytes(Json.Write(body)), "application/json");
        if (IsLoggedIn) request.WithHeader("Authorization", "Bearer " + token);
        request.WithHeader("X-Device-Id", DeviceIdentity.Id);
        request.WithHeader("X-Tz-Offset", DeviceIdentity.TzOffsetMinutes.ToString(CultureInfo.InvariantCulture));

        HttpAnswer? answer = null;
        // The lambda fills answer while the routine is suspended, so answer can be read only after
        // the yield.
        yield return Http.Current.Send(request, a => answer = a);
        if (answer is null) yield break;

        if (answer.Failed)
        {
            done?.Invoke(Result<TRes>.Fail(Errors.Network));
            yield break;
        }
        if (answer.IsSuccess)
        {
            // With nobody waiting, the body is not parsed and no warning is logged.
            if (done is null) yield break;
            // a body that reads but lacks the record's fields is not the answer the call waits for
            if (Json.TryRead<TRes>(answer.Text, out var record, out var error) && record is not null &&
                AnswerShape.Holds(typeof(TRes), answer.Text, out error))
            {
                done(Result<TRes>.Success(record!));
            }
            else
            {
                Log.Warning("[Tallyvale] Sunucu cevabı okunamadı: " + error + "\n" + Redact(answer.Text));
                done(Result<TRes>.Fail(Errors.BadResponse));
            }
            yield break;
        }
        Json.TryRead<ErrorResponse>(answer.Text, out var detail, out _);
        // A body that holds no error code, such as a proxy's HTML page, becomes Unknown, which
        // Errors.IsTransient counts as worth retrying.
        string code = detail is { error.Length: > 0 } ? detail.error : Errors.Unknown;
        // Runs before done, so the callback already sees IsLoggedIn as false.
        if (answer.Status == 401) Forget();
        var fail = Result<TRes>.Fail(code);
        // Carries retryAfter and attemptsLeft along with the code; null when the body could not be
        // read as an error.
        fail.Detail = detail;
        done?.Invoke(fail);
    }

    // The logged answer must not carry a token or an e-mail address in full.
    private string Redact(string text)
    {
        if (text.Length > LoggedBodyLimit) text = text[..LoggedBodyLimit] + "…";
        // Masks the session's own token wherever it appears, whatever the member around it is
        // called.
        if (token.Length > 0) text = text.Replace(token, Mask(token), StringComparison.Ordinal);
        // Catches tokens not held yet, as in a login answer: a "token" member with the value
        // abcdef is logged as ab***.
        text = SecretMember().Replace(text, m => m.Groups[1].Value + Mask(m.Groups[2].Value) + "\"");
        return EmailLike().Replace(text, m => Mask(m.Value));
    }

    /// <summary>
    /// Keeps two characters so that log entries can be told apart; a value of two or fewer is
    /// hidden whole.
    /// </summary>
    private static string Mask(string s) => s.Length <= 2 ? "***" : s[..2] + "***";

    /// <summary>
    /// Group 1 runs from the member's name through the value's opening quote and group 2 is the
    /// value, so Redact puts back only the closing quote.
    /// </summary>
    [GeneratedRegex("(\"(?:token|email)\"\\s*:\\s*\")([^\"]*)\"")]
    private static partial Regex SecretMember();

    [GeneratedRegex("[^\\s\"'<>@]+@[^\\s\"'<>@]+")]
    private static partial Regex EmailLike();
}
