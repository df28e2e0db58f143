using System.Runtime.ExceptionServices;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine;

/// <summary>
/// Everything one running game shares: clock, scene, storage, resources, input, screen, device and log, plus
/// per-context singletons (caches, subsystems). Each host (desktop window, headless runner) owns one; the static
/// shortcuts (<see cref="Time"/>, <see cref="Log"/>, <see cref="Resources"/>) reach the context current in the
/// calling thread's flow, so several hosts can run side by side in one process.
/// </summary>
public sealed class EngineContext
{
    // Flows with the execution context: threads and tasks a host starts see the host's context.
    private static readonly AsyncLocal<EngineContext?> current = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<IFrameHook> hooks = new();
    private ExceptionDispatchInfo? pendingError;
    private DataFolderLock? folderLock;

    private EngineContext(EngineOptions options, DataFolderLock? inherited = null)
    {
        Options = options;
        folderLock = inherited;
        string? data = options.DataFolder;
        bool folderMade = true;
        if (data is not null)
        {
            // a folder that cannot be made leaves the game running from memory, never a failed start
            try { PrivateFolder.Make(data); }
            catch (Exception e) when (StorageFaults.IsStorageError(e)) { folderMade = false; }
            if (folderMade && options.LockDataFolder && folderLock is null)
            {
                if (!DataFolderLock.TryAcquire(data, out folderLock)) throw new DataFolderInUseException(data);
            }
        }
        Log = new PlatformLog(data is null ? null : Path.Combine(data, "tallyvale.log"), options.EchoLogToStderr);
        if (!folderMade) Log.Warning("The data folder could not be made; nothing will be saved: " + data);
        Clock = new Clock();
        WallClock = options.WallClock ?? new WallClock();
        Scene = new Scene(Clock, OnComponentError);
        Stores = data is null ? null : options.ChooseStores is { } choose ? (folderMade ? choose(data) : null) : new StoreLocation(data, "");
        Settings = Stores is null ? new SettingsStore() : new SettingsStore(Path.Combine(Stores.Folder, "settings.json"), Log);
        if (!folderMade) Settings.ReportFault(StorageFault.NoFolder);
        Credentials = Stores is null ? new CredentialStore() : new CredentialStore(Path.Combine(Stores.Folder, "credentials.json"), options.AllowKeyring, Log, Stores.Scope);
        var roots = options.ResourceRoots ?? DefaultResourceRoots(data);
        Resources = new ResourceLoader(roots);
        Seeds = new UnseededSeeds(options.UnseededSeed);
    }

    public static EngineContext Current => current.Value ?? throw new InvalidOperationException("No engine context: call EngineContext.Boot first.");
    public static bool HasCurrent => current.Value is not null;

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public WallClock WallClock { get; set; }
    public Scene Scene { get; }
    public SettingsStore Settings { get; }

    /// <summary>Where the settings and credentials live; null when they are kept in memory.</summary>
    public StoreLocation? Stores { get; }
    public CredentialStore Credentials { get; }
    public ResourceLoader Resources { get; }
    public Input Input { get; } = new();
    public Screen Screen { get; } = new();
    public Device Device { get; } = new();
    public PlatformLog Log { get; }

    /// <summary>Where random sources built without a seed in this context take theirs.</summary>
    internal UnseededSeeds Seeds { get; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasEnded { get; private set; }

    /// <summary>The game asked its host to go on over a fresh context on the same options (other stores, say).</summary>
    public bool SuccessorRequested { get; private set; }

    /// <summary>Starts a new context and makes it current in this flow, ending the one current before.</summary>
    public static EngineContext Boot(EngineOptions? options = null)
    {
        Reset();
        return Start(options);
    }

    /// <summary>Makes a new context current in this flow; one current before keeps running until its host ends it.</summary>
    public static EngineContext Start(EngineOptions? options = null)
    {
        var made = new EngineContext(options ?? new EngineOptions());
        current.Value = made;
        return made;
    }

    /// <summary>Asks the host to end this context after the frame and go on over a fresh one (see <see cref="StartSuccessor"/>).</summary>
    public void RequestSuccessor() => SuccessorRequested = true;

    /// <summary>
    /// Ends this context and makes a fresh one current on the same options, handing over the data folder's lock so no
    /// other game can take the folder in between. Nothing else is carried across: scene, caches and stores start anew.
    /// </summary>
    public EngineContext StartSuccessor()
    {
        var handed = folderLock;
        folderLock = null;
        End();
        EngineContext made;
        try { made = new EngineContext(Options, handed); }
        catch
        {
            handed?.Dispose();
            throw;
        }
        current.Value = made;
        return made;
    }

    /// <summary>Ends the context current in this flow, if any.</summary>
    public static void Reset()
    {
        var c = current.Value;
        if (c is null) return;
        c.End();
    }

    /// <summary>Makes this context current in the calling flow (a thread the host did not start from its own).</summary>
    public void MakeCurrent()
    {
        if (HasEnded) throw new InvalidOperationException("This engine context has ended.");
        current.Value = this;
    }

    /// <summary>Destroys the scene and drops every per-context cache; no longer current in the calling flow.</summary>
    public void End()
    {
        if (HasEnded) return;
        HasEnded = true;
        var before = current.Value;
        current.Value = this; // components that clean up reach their own context
        try { Scene.DestroyAll(); }
        finally
        {
            foreach (var s in singletons.Values) (s as IDisposable)?.Dispose();
            singletons.Clear();
            hooks.Clear();
            folderLock?.Dispose();
            folderLock = null;
            current.Value = before == this ? null : before;
        }
    }

    /// <summary>A per-context singleton, made on first use: the home of every cache, so a new context starts clean.</summary>
    public T Get<T>() where T : class, new()
    {
        if (singletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        singletons[typeof(T)] = made;
        if (made is IFrameHook hook) hooks.Add(hook);
        return made;
    }

    /// <summary>The singleton of type T when one was made.</summary>
    public T? Find<T>() where T : class => singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Runs one frame: input, starts, updates, routines, late updates, destruction, layout.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (current.Value != this) MakeCurrent(); // a flow may step several hosts in turn
        Clock.Advance(realDeltaSeconds);
        Input.Commit();
        RunHooks(FrameStage.Input);
        Scene.RunStarts();
        Scene.RunUpdates();
        Scene.RunRoutines();
        Scene.RunLateUpdates();
        Scene.RunDestroys();
        RunHooks(FrameStage.Layout);
        pendingError?.Throw();
    }

    /// <summary>The app lost or regained the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        BroadcastPause(paused);
    }

    // Apart from SetPaused: a lambda's captured state is allocated on entry, so the frame-by-frame call would allocate even when nothing changes.
    private void BroadcastPause(bool paused) => Scene.Broadcast(c => c.OnApplicationPause(paused));

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Scene.Broadcast(c => c.OnApplicationQuit());
    }

    private void RunHooks(FrameStage stage)
    {
        for (int i = 0; i < hooks.Count; i++) hooks[i].OnFrame(stage);
    }

    private void OnComponentError(Exception e, Component c)
    {
        string name = c.IsAlive ? c.SceneObject.Name : "(destroyed)";
        Log.Error($"{c.GetType().Name} on '{name}': {e}");
        if (Options.ThrowOnComponentError && pendingError is null) pendingError = ExceptionDispatchInfo.Capture(e);
    }

    private static string[] DefaultResourceRoots(string? data)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        return data is null ? new[] { shipped } : new[] { Path.Combine(data, "Resources"), shipped };
    }
}
