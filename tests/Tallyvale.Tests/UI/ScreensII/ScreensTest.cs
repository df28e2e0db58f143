using System.Collections.Concurrent;
using System.Globalization;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Tests.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>
/// Base for the shop, board and login screens: the whole game headless with the shipped strings table, on a manual
/// wall clock (Wednesday 2025-01-15 09:00 local, UTC+3), either offline with the local wallet or online against a
/// local Kestrel server that answers the wire contract route by route.
/// </summary>
public abstract class ScreensTest : IDisposable
{
    public static readonly DateTime StartLocal = new(2025, 1, 15, 9, 0, 0);
    public static readonly TimeSpan Offset = TimeSpan.FromHours(3);
    public const string Token = "tok-screens-0123456789abcdef";

    private readonly string root;

    protected ScreensTest(bool shippedArt = false)
    {
        root = Path.Combine(Path.GetTempPath(), "tallyvale-scr-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualWallClock(StartLocal - Offset, Offset);
        var options = EngineOptions.ForTests(Path.Combine(root, "data"));
        options.WallClock = Clock;
        // unless asked, these screens are checked as they look without the shipped fonts and art
        if (!shippedArt) options.ResourceRoots = BareResources.Roots(options.DataFolder!);
        Host = new HeadlessHost(options);
        Context.Device.Language = "en";
    }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;
    protected ManualWallClock Clock { get; }
    protected FakeHttpServer? Server { get; private set; }
    protected GameManager Game { get; private set; } = null!;
    protected UIManager Ui { get; private set; } = null!;

    /// <summary>Answers by path (query left off); a missing route answers 404 "not_found".</summary>
    protected ConcurrentDictionary<string, Func<Seen, Reply>> Routes { get; } = new();

    /// <summary>The game offline: local wallet, offline backend.</summary>
    protected void BootLocal() => Boot("{\"useServer\":false}");

    /// <summary>The game in server mode with no server listening at its address.</summary>
    protected void BootUnreachable()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Boot("{\"useServer\":true,\"serverUrl\":\"http://127.0.0.1:" + port + "\"}");
    }

    /// <summary>The game online against the local server; signed in as "ada" when asked; <paramref name="publicUrl"/> as configured.</summary>
    protected void BootServer(bool signedIn, string? wallet = null, string publicUrl = "")
    {
        Server = new FakeHttpServer();
        Routes.TryAdd("/api/me", _ => Ok(AuthJson("ada", created: false)));
        string w = wallet ?? WalletJson();
        Routes.TryAdd("/api/wallet", _ => Ok(w));
        Server.Handler = s =>
        {
            string path = s.Target.Split('?')[0];
            return Routes.TryGetValue(path, out var f) ? f(s) : new Reply(404, "{\"error\":\"not_found\"}");
        };
        if (signedIn)
        {
            Context.Credentials.Set(HttpBackendService.TokenKey, Token);
            Context.Settings.SetString(HttpBackendService.UserKey, "ada");
            Context.Settings.SetString(HttpBackendService.UserIdKey, "7");
        }
        Boot("{\"useServer\":true,\"serverUrl\":\"" + Server.Url + "\",\"publicUrl\":\"" + publicUrl + "\"}");
        // the start-up exchange (account, wallet) is over before a test begins
        StepUntil(() => Seen("/api/wallet") > 0);
        Settle(0.2);
    }

    private void Boot(string config)
    {
        string file = Path.Combine(Context.Options.DataFolder!, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, config);
        Context.Resources.ClearCache();
        Game = GameSetup.Create();
        Ui = Game.Interface!;
        Host.Step();
    }

    protected static Reply Ok(string body) => new(200, body);

    protected static Reply Error(int status, string code, string extra = "") =>
        new(status, "{\"error\":\"" + code + "\"" + extra + "}");

    protected static string AuthJson(string name, bool created) =>
        "{\"token\":\"tok-new-abcdefghijklmnop\",\"user\":{\"id\":42,\"username\":\"" + name +
        "\",\"email\":\"a@b.co\",\"emailVerified\":true},\"best\":0,\"rank\":0,\"created\":" + (created ? "true" : "false") + "}";

    protected static string WalletJson(int coins = 500, int shield = 0, int slow = 0, bool daily = true, int index = 0,
        int progress = 0, bool claimed = false) =>
        "{\"wallet\":" + WalletDtoJson(coins, shield, slow, daily, index, progress, claimed) + "}";

    protected static string WalletDtoJson(int coins = 500, int shield = 0, int slow = 0, bool daily = true, int index = 0,
        int progress = 0, bool claimed = false) => string.Format(CultureInfo.InvariantCulture,
        "{{\"coins\":{0},\"shield\":{1},\"slow\":{2},\"daily\":{{\"available\":{3},\"index\":{4},\"nextInSec\":54000}}," +
        "\"weekly\":{{\"progress\":{5},\"goal\":60,\"claimed\":{6},\"available\":{7},\"resetInSec\":399600}}}}",
        coins, shield, slow, daily ? "true" : "false", index, progress, claimed ? "true" : "false",
        !claimed && progress >= 60 ? "true" : "false");

    /// <summary>How many requests the server has seen for a path (query left off).</summary>
    protected int Seen(string path) => Server?.Requests.Count(r => r.Target.Split('?')[0] == path) ?? 0;

    protected UIScreen Screen(string name) => UiProbe.Screen(Ui, name);

    /// <summary>A tap as the player makes it: nothing happens on a disabled or hidden button.</summary>
    protected static void Tap(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.IsInteractable()) return;
        b.OnClick.Invoke();
    }

    /// <summary>A key pressed and let go over two frames, as a player types it.</summary>
    protected void Press(Key key)
    {
        Context.Input.SetKey(key, true);
        Host.Step();
        Context.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>A server that sends a code, signs in a new player as "player4821" and takes the name "Ada".</summary>
    protected void RouteNewPlayerSignIn()
    {
        Routes["/api/auth/email/start"] = _ => Ok("{\"ok\":true}");
        Routes["/api/auth/email/verify"] = _ => Ok(AuthJson("player4821", created: true));
        Routes["/api/me/username"] = _ => Ok(AuthJson("Ada", created: false));
    }

    protected static string Label(Button b) => UIFactory.ButtonLabel(b)!.Value;

    protected void StepUntil(Func<bool> condition, double seconds = 10) => Host.StepUntil(condition, seconds);

    protected void Settle(double seconds = 0.3) => Host.Settle(seconds);

    public virtual void Dispose()
    {
        Host.Dispose();
        Server?.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
