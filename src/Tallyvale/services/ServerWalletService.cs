using System.Collections;
using System.Globalization;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;
using Tallyvale.Engine.Net;

namespace Tallyvale.Services;

/// <summary>
/// The wallet held by the backend. The device keeps the last state received and a persistent queue of runs and boost
/// uses not yet confirmed; what it shows is the cached state plus every queued operation. Queued operations go one
/// at a time, in order, retried every 15 s while the failure is transient. Purchases and claims wait for an empty
/// queue and then go straight to the backend.
/// </summary>
public sealed class ServerWalletService : IWalletService
{
    public const string CacheKey = "tv_wallet_cache";
    public const string CacheTimeKey = "tv_wallet_cache_at";
    public const string QueueKey = "tv_wallet_queue";
    public const float RetrySeconds = 15f;

    // The loop refreshes a due countdown at most this often.
    private const float MinRefreshGap = 60f;

    private readonly HttpBackendService http;
    private WalletDto server;
    private DateTime serverAt;
    private PendingList pending;
    private readonly List<Action?> whenFlushed = new();
    private readonly List<Action<string>?> whenFailed = new();
    private bool busy;
    private bool answered;
    private float lastRefresh;

    public event Action? Changed;

    /// <summary>One queued operation and what it adds to the shown values until the backend confirms it.</summary>
    public sealed class PendingOp
    {
        public string kind = "";
        public RunReport run = new();
        public UseRequest use = new();
        public BuyRequest buy = new();
        /// <summary>The account the operation was made under ("" for the device's own wallet); null in a queue from before owners were kept.</summary>
        public string? account;
        public int dCoins;
        public int dShield;
        public int dSlow;
        public int dWeek;
    }

    /// <summary>The stored queue, oldest first.</summary>
    public sealed class PendingList
    {
        public List<PendingOp> ops = new();
    }

    public ServerWalletService(HttpBackendService http, RoutineHost host)
    {
        server = Complete(new WalletDto());
        serverAt = Time.UtcNow;
        pending = new PendingList();
        lastRefresh = -999f;
        this.http = http;
        Load();
        if (host.IsAlive && host.SceneObject.ActiveInHierarchy) host.StartRoutine(Loop());
    }

    public int Coins => Clamp0(server.coins + Sum(o => o.dCoins));

    public int Owned(PowerUp item) => item == PowerUp.Shield
        ? Clamp0(server.shield + Sum(o => o.dShield))
        : Clamp0(server.slow + Sum(o => o.dSlow));

    public bool DailyAvailable => server.daily!.available;
    public int DailyIndex => Math.Clamp(server.daily!.index, 0, WalletCatalog.DailyRewards.Length - 1);
    public TimeSpan UntilNextDay => Countdown(server.daily!.nextInSec);

    public int WeeklyProgress => (int)Math.Min(WalletCatalog.WeeklyGoal, server.weekly!.progress + Sum(o => o.dWeek));
    public bool WeeklyClaimed => server.weekly!.claimed;
    public bool WeeklyAvailable => RewardCalendar.WeeklyAvailable(WeeklyProgress, WeeklyClaimed);
    public TimeSpan UntilNextWeek => Countdown(server.weekly!.resetInSec);

    /// <summary>The backend answered with the wallet in this run of the app; before that the cache may be days old.</summary>
    public bool StateKnown => answered;

    /// <summary>Operations waiting to be confirmed, oldest first (for display and tests).</summary>
    public int PendingCount => pending.ops.Count;

    /// <summary>Queued operations of the account or device now in use: those of another account wait for its sign-in.</summary>
    public int PendingHereCount
    {
        get
        {
            int n = 0;
            foreach (var op in pending.ops) if (IsHere(op)) n++;
            return n;
        }
    }

    private string CurrentAccount => http.IsLoggedIn ? http.UserId ?? "" : "";

    // An operation goes to the wallet it was earned in: an account's never to the device's, nor to another account's.
    private bool IsHere(PendingOp op) => op.account == CurrentAccount;

    /// <summary>A queued operation is in flight.</summary>
    public bool IsSending => busy;

    public void Refresh()
    {
        lastRefresh = Time.UnscaledSeconds;
        AfterFlush(() => http.Request<WalletResponse>("GET", "/api/wallet", r => { if (r.Ok) Apply(r.Data!.wallet); }), null);
    }

    public bool TryUse(PowerUp item, string runId)
    {
        if (Owned(item) <= 0) return false;
        Enqueue(new PendingOp
        {
            kind = "use",
            use = new UseRequest { item = WalletCatalog.Key(item), runId = runId ?? "", useId = NewOperationId() },
            dShield = item == PowerUp.Shield ? -1 : 0,
            dSlow = item == PowerUp.SlowMotion ? -1 : 0,
        });
        return true;
    }

    public void ReportRun(RunReport report)
    {
        if (report is null || (report.coins <= 0 && report.correct <= 0)) return;
        // A run recovered after a quit may already wait in the queue; the backend counts a run id once anyway.
        if (!string.IsNullOrEmpty(report.runId) && pending.ops.Exists(o => o.kind == "run" && o.run.runId == report.runId)) return;
        // A run is credited to whoever earned it: the account signed in when it ended, else the device.
        Enqueue(new PendingOp { kind = "run", run = report, dCoins = report.coins, dWeek = report.correct });
    }

    public void Buy(ShopItem item, Action<string?>? done)
    {
        var request = new BuyRequest { itemId = item.Id ?? "", purchaseId = NewOperationId() };
        AfterFlush(() => http.Request<BuyRequest, WalletResponse>("POST", "/api/wallet/buy", request, r =>
        {
            if (Answered(r))
            {
                Apply(r.Data!.wallet);
                done?.Invoke(null);
                return;
            }
            string error = r.Ok ? Errors.BadResponse : r.Error ?? Errors.Unknown;
            // The purchase may have gone through with its answer lost: it goes on under its id until the backend answers.
            if (IsTransient(error)) Enqueue(new PendingOp { kind = "buy", buy = request });
            else Refresh();
            done?.Invoke(error);
        }), code => done?.Invoke(code));
    }

    /// <summary>A new id for one wallet operation; the backend applies an id once.</summary>
    private static string NewOperationId() => Guid.NewGuid().ToString("N");

    // A success without the wallet is not the answer: the operation stays and is sent again.
    private static bool Answered(Result<WalletResponse> r) => r.Ok && r.Data?.wallet is not null;

    public void ClaimDaily(Action<Reward, string?>? done) => Claim("/api/wallet/daily", done);

    public void ClaimWeekly(Action<Reward, string?>? done) => Claim("/api/wallet/weekly", done);

    private void Claim(string path, Action<Reward, string?>? done)
    {
        AfterFlush(() => http.Request<WalletResponse>("POST", path, r =>
        {
            if (Answered(r))
            {
                Apply(r.Data!.wallet);
                var g = r.Data.reward;
                done?.Invoke(g is null ? default : new Reward(g.coins, g.shield, g.slow), null);
            }
            else
            {
                Refresh();
                done?.Invoke(default, r.Error);
            }
        }), code => done?.Invoke(default, code));
    }

    private long Sum(Func<PendingOp, int> f)
    {
        long total = 0;
        foreach (var op in pending.ops) if (IsHere(op)) total += f(op);
        return total;
    }

    private static int Clamp0(long v) => (int)Math.Clamp(v, 0, int.MaxValue);

    private double Elapsed => (Time.UtcNow - serverAt).TotalSeconds;

    private TimeSpan Countdown(int seconds) => TimeSpan.FromSeconds(Math.Max(0, seconds - Elapsed));

    private void Enqueue(PendingOp op)
    {
        op.account ??= CurrentAccount;
        pending.ops.Add(op);
        SaveQueue();
        Changed?.Invoke();
        Pump();
    }

    private void SaveQueue()
    {
        var store = EngineContext.Current.Settings;
        store.SetString(QueueKey, Json.Write(pending));
        store.Save();
    }

    private void Pump()
    {
        if (busy) return;
        if (pending.ops.Find(IsHere) is { } op)
        {
            busy = true;
            if (op.kind == "run") http.Request<RunReport, WalletResponse>("POST", "/api/wallet/run", op.run, r => Completed(op, r));
            else if (op.kind == "buy") http.Request<BuyRequest, WalletResponse>("POST", "/api/wallet/buy", op.buy, r => Completed(op, r));
            else http.Request<UseRequest, WalletResponse>("POST", "/api/wallet/use", op.use, r => Completed(op, r));
            return;
        }
        var work = whenFlushed.ToArray();
        whenFlushed.Clear();
        whenFailed.Clear();
        foreach (var action in work) action?.Invoke();
    }

    private void Completed(PendingOp op, Result<WalletResponse> r)
    {
        busy = false;
        if (r.Ok && !Answered(r)) r = Result<WalletResponse>.Fail(Errors.BadResponse);
        if (r.Ok || !IsTransient(r.Error))
        {
            pending.ops.Remove(op);
            SaveQueue();
            if (r.Ok && r.Data!.wallet is not null)
            {
                Apply(r.Data.wallet);
            }
            else
            {
                // Either way the operation's deltas leave the shown values, so the backend's state is fetched again.
                if (!r.Ok) Log.Warning("[Tallyvale] Cüzdan işlemi reddedildi (" + op.kind + "): " + r.Error);
                if (PendingHereCount == 0)
                    whenFlushed.Add(() => http.Request<WalletResponse>("GET", "/api/wallet", w => { if (w.Ok) Apply(w.Data!.wallet); }));
                Changed?.Invoke();
            }
            Pump();
            return;
        }
        var failed = whenFailed.ToArray();
        whenFlushed.Clear();
        whenFailed.Clear();
        foreach (var f in failed) f?.Invoke(Errors.Network);
    }

    private void AfterFlush(Action action, Action<string>? onFail)
    {
        whenFlushed.Add(action);
        whenFailed.Add(onFail);
        Pump();
    }

    // A refused token keeps the operation too: it is sent again once the account is sorted out.
    private static bool IsTransient(string? error) => Errors.IsTransient(error) || error == Errors.Unauthorized;

    private IEnumerator Loop()
    {
        var wait = Wait.Realtime(RetrySeconds);
        while (true)
        {
            yield return wait;
            if (busy) continue;
            bool due = (!server.daily!.available && UntilNextDay <= TimeSpan.Zero) || UntilNextWeek <= TimeSpan.Zero;
            if (PendingHereCount > 0) Pump();
            else if (due && Time.UnscaledSeconds - lastRefresh > MinRefreshGap) Refresh();
        }
    }

    private void Apply(WalletDto? w)
    {
        if (w is null) return;
        server = Complete(w);
        serverAt = Time.UtcNow;
        answered = true;
        var store = EngineContext.Current.Settings;
        store.SetString(CacheKey, Json.Write(server));
        store.SetString(CacheTimeKey, serverAt.Ticks.ToString(CultureInfo.InvariantCulture));
        store.Save();
        Changed?.Invoke();
    }

    // Each stored part is read on its own, so an unreadable cache never costs the queued operations.
    private void Load()
    {
        SettingsStore store = EngineContext.Current.Settings;
        Guarded(() =>
        {
            string text = store.GetString(CacheKey, "");
            if (text.Length == 0) return;
            if (Json.TryRead<WalletDto>(text, out var w, out var error)) server = w!;
            else throw new FormatException(error);
        });
        Guarded(() =>
        {
            string text = store.GetString(CacheTimeKey, "");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
                serverAt = new DateTime(ticks, DateTimeKind.Utc);
        });
        Guarded(() =>
        {
            string text = store.GetString(QueueKey, "");
            if (text.Length == 0) return;
            if (Json.TryRead<PendingList>(text, out var q, out var error)) pending = q!;
            else throw new FormatException(error);
        });
        server = Complete(server);
        pending.ops ??= new List<PendingOp>();
        pending.ops.RemoveAll(o => o is null);
        foreach (var op in pending.ops)
        {
            op.run ??= new RunReport();
            op.use ??= new UseRequest();
            op.buy ??= new BuyRequest();
            op.account ??= CurrentAccount;
            // queued before operations had ids: from now on it has one, kept with it
            if (op.kind == "use" && string.IsNullOrEmpty(op.use.useId)) op.use.useId = NewOperationId();
            if (op.kind == "buy" && string.IsNullOrEmpty(op.buy.purchaseId)) op.buy.purchaseId = NewOperationId();
        }
    }

    private static void Guarded(Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            Log.Warning("[Tallyvale] Cüzdan önbelleği okunamadı: " + e.Message);
        }
    }

    private static WalletDto Complete(WalletDto w)
    {
        w.daily ??= new DailyDto();
        w.weekly ??= new WeeklyDto();
        return w;
    }
}
