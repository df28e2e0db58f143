using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// Base for the end-to-end tests: the real server on loopback, and the game's own backend and server wallet on a
/// fresh headless context (wall clock at the real time, UTC+3, so the server places days in that zone). Frames are
/// stepped until the callbacks arrive; <see cref="Restart"/> ends the context and starts the game again on the same
/// data folder.
/// </summary>
public abstract class GameTest : IDisposable
{
    public static readonly TimeSpan Offset = TimeSpan.FromHours(3);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "tallyvale-e2e-game-" + Guid.NewGuid().ToString("N"));

    // A second sign-in to the same address within a test must not wait for the code's cooldown.
    protected GameTest()
    {
        Server = new LiveServer(new Dictionary<string, string?> { ["Tallyvale:Auth:CodeCooldownSeconds"] = "0" });
        Clock = new ManualWallClock(DateTime.UtcNow, Offset);
        Boot();
    }

    protected LiveServer Server { get; }

    /// <summary>Where the game sends its requests: the server itself unless a test puts something in between.</summary>
    protected virtual string BackendUrl => Server.Url + "/";
    protected ManualWallClock Clock { get; }
    protected HeadlessHost Host { get; private set; } = null!;
    protected HttpBackendService Backend { get; private set; } = null!;
    protected ServerWalletService Wallet { get; private set; } = null!;

    /// <summary>The game closed and opened again: a new context, the same stored settings and credentials.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Boot();
    }

    private void Boot()
    {
        var options = EngineOptions.ForTests(dataFolder);
        options.WallClock = Clock;
        Host = new HeadlessHost(options);
        Host.Context.Device.Language = "en";
        var routines = new SceneObject("Backend").AddComponent<RoutineHost>();
        Backend = new HttpBackendService(BackendUrl, routines);
        Wallet = new ServerWalletService(Backend, routines);
    }

    /// <summary>Starts a call and steps frames, letting real time pass, until its callback has run.</summary>
    protected T Call<T>(Action<Action<T>> start)
    {
        T? got = default;
        var done = false;
        start(v => { got = v; done = true; });
        StepUntil(() => done);
        return got!;
    }

    /// <summary>A run ticket from the server through the game's client, in play for 15 minutes already.</summary>
    protected string Ticket()
    {
        var t = Ok<RunTicket>(d => Backend.StartRun(d));
        Server.BackdateTicket(t.runId, TimeSpan.FromMinutes(15));
        return t.runId;
    }

    /// <summary>A call whose result must be a success; fails the test with the error code otherwise.</summary>
    protected T Ok<T>(Action<Action<Result<T>>> start)
    {
        var r = Call(start);
        Assert.True(r.Ok, "expected success, got " + r.Error);
        return r.Data!;
    }

    protected void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("condition not reached in " + seconds + " s; server log:\n" + string.Join("\n", Server.Log.Lines.TakeLast(20)));
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Signs in with the code the server's outbox logged.</summary>
    protected AuthResponse SignIn(string email)
    {
        Ok<CodeSentResponse>(d => Backend.RequestLoginCode(email, d));
        return Ok<AuthResponse>(d => Backend.VerifyLoginCode(email, Server.CodeFor(email), d));
    }

    /// <summary>Fetches the wallet from the server and waits for it to be applied.</summary>
    protected void RefreshWallet()
    {
        var changed = false;
        void OnChanged() => changed = true;
        Wallet.Changed += OnChanged;
        try
        {
            Wallet.Refresh();
            StepUntil(() => changed && !Wallet.IsSending);
        }
        finally { Wallet.Changed -= OnChanged; }
    }

    /// <summary>Waits until every queued wallet operation was confirmed.</summary>
    protected void Flush() => StepUntil(() => Wallet.PendingCount == 0 && !Wallet.IsSending);

    public virtual void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        try { if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
