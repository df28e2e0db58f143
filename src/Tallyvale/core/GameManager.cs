using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// The one component that owns the game: it builds the scene and the services at creation, then runs the state
/// machine of a run (menu, playing, continue offer, game over) and the per-frame loop of the road.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string BestKey = "tv_best";
    public const string PendingKey = ScoreOutbox.PendingKey;
    public const string InterruptedKey = ScoreOutbox.InterruptedKey;
    public const int MaxBoostPerRun = 3;
    public const float SlowDuration = 6f;
    public const float ShieldDuration = 20f;
    public const float SlowSpeed = 0.5f;
    public const float MenuRunSpeed = 5f;

    /// <summary>Rows and squads further behind the crowd than this are removed.</summary>
    private const float BehindLimit = -18f;

    private sealed class Slot { public GameManager? Live; }

    /// <summary>The live run controller of the current context, or null.</summary>
    public static GameManager? Instance
    {
        get => EngineContext.HasCurrent ? EngineContext.Current.Get<Slot>().Live : null;
        private set { if (EngineContext.HasCurrent) EngineContext.Current.Get<Slot>().Live = value; }
    }

    public GameConfig Config { get; private set; } = new();
    public IBackendService Backend { get; private set; } = new OfflineBackendService();
    public IWalletService Wallet { get; private set; } = null!;
    public IAdService Ads { get; private set; } = new NoAdService();
    public GameState State { get; private set; } = GameState.Menu;
    public bool Paused { get; private set; }
    public int Best { get; private set; }

    private Camera? cam;
    private CameraRig? camRig;
    private Track track = null!;
    private WorldTheme worldTheme = null!;
    private Crowd crowd = null!;
    private Sfx? sfx;
    private Effects? fx;
    private QuestionGenerator questions = null!;
    private Transform world = null!;
    private readonly List<GateRow> rows = new();
    private readonly List<EnemySquad> enemies = new();
    private float speed;
    private float speedFactor = 1f;
    private float distance;
    private float runTime;
    private float nextSpawnZ;
    private float steerX;
    private int bonusPoints;
    private int gatesSpawned;
    private int gatesPassed;
    private int correctCount;
    private int streak;
    private int maxStreak;
    private int tier;
    private bool dragging;
    private bool continueUsed;
    private Vector2 lastPointer;
    private GateRow? shownQuestionRow;
    private int runCoins;
    private string runId = "";
    private bool runReported = true;
    private bool scoreSubmitted = true;
    private bool runNewBest;
    private readonly RunBoosts boosts;
    private readonly RunBattle battle;
    private bool created;
    private RoutineHost? serviceHost;

    public GameManager()
    {
        boosts = new RunBoosts(this);
        battle = new RunBattle(this);
    }

    internal Effects? Fx => fx;

    internal void AddBonusPoints(int points) => bonusPoints += points;

    internal void RemoveEnemy(EnemySquad squad) => enemies.Remove(squad);

    public int Score => bonusPoints + (int)MathF.Floor(distance);
    public bool ShieldActive => boosts.ShieldActive;

    /// <summary>Uses one boost from the wallet, within the per-run limit; false (with a message) when it cannot.</summary>
    public bool UseBoost(PowerUp p) => boosts.Use(p);
    public int BoostUsesLeft(PowerUp p) => boosts.UsesLeft(p);
    public bool BoostActive(PowerUp p) => boosts.Active(p);
    public int RunCoins => runCoins;
    public float SlowRemaining01 => boosts.SlowRemaining01;
    public float ShieldRemaining01 => boosts.ShieldRemaining01;

    // Read-only views for the interface, the sound player and tests.
    public Crowd PlayerCrowd => crowd;
    public CameraRig? CameraRig => camRig;
    public Camera? Camera => cam;
    /// <summary>The visual zone (theme index) the world shows or is blending to.</summary>
    public int Zone => worldTheme.Index;
    public Track Track => track;
    public WorldTheme WorldTheme => worldTheme;
    public QuestionGenerator Questions => questions;
    public IReadOnlyList<GateRow> Rows => rows;
    public IReadOnlyList<EnemySquad> Enemies => enemies;
    public int Tier => tier;
    public int Streak => streak;
    public int MaxStreak => maxStreak;
    public int CorrectCount => correctCount;
    public int GatesPassed => gatesPassed;
    public int GatesSpawned => gatesSpawned;
    public int BonusPoints => bonusPoints;
    public float Distance => distance;
    public float RunTime => runTime;
    public float Speed => speed;
    public float SpeedFactor => speedFactor;
    public float SlowMul => boosts.SlowMul;
    public float NextSpawnZ => nextSpawnZ;
    public float SteerX => steerX;
    public bool InBattle => battle.InBattle;
    public bool ContinueUsed => continueUsed;
    public int BattlesWon => battle.BattlesWon;
    public string RunId => runId;
    public Transform? ShieldBubble => boosts.ShieldBubble;
    public Transform WorldRoot => world;

    public override void Awake()
    {
        if (Instance is not null && Instance.IsAlive && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        created = true;

        var device = EngineContext.Current.Device;
        device.TargetFrameRate = 60;
        device.PortraitLocked = true;
        device.KeepAwake = true;

        Config = GameConfig.Load();
        questions = new QuestionGenerator();
        Best = Store.GetInt(BestKey, 0);

        cam = SceneSetup.CreateCamera();
        var sun = SceneSetup.CreateLighting();

        worldTheme = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        worldTheme.Build(sun);
        PostFx.Setup(cam);

        track = new SceneObject("Track").AddComponent<Track>();
        track.Build(Config);

        world = new SceneObject("World").Transform;

        fx = AddComponent<Effects>();
        sfx = AddComponent<Sfx>();

        crowd = new SceneObject("PlayerCrowd").AddComponent<Crowd>();
        crowd.Init(Config, Palette.Player, Palette.PlayerHead, false, cam);
        crowd.SetCount(Math.Max(0, Config.startCrowd), false);
        crowd.RefreshLabel();

        camRig = cam.GetComponent<CameraRig>() ?? cam.AddComponent<CameraRig>();
        camRig.Init(crowd);

        boosts.BuildShieldBubble(crowd);

        var hostObj = new SceneObject("Backend", Transform);
        var host = hostObj.AddComponent<RoutineHost>();
        serviceHost = host;
        Backend = Config.useServer ? new HttpBackendService(Config.serverUrl, host) : new OfflineBackendService();
        Wallet = Backend is HttpBackendService http ? new ServerWalletService(http, host) : new LocalWalletService();

        BuildUi();

        Ads = AdServiceFactory.Create(Config, host, PresentAd);
        Ads.Initialize();
    }

    /// <summary>Swaps the account service before the first frame (tests, tools); the wallet follows it as at creation.</summary>
    internal void UseBackend(IBackendService backend)
    {
        Backend = backend;
        Wallet = backend is HttpBackendService http && serviceHost is not null ? new ServerWalletService(http, serviceHost) : new LocalWalletService();
    }

    /// <summary>Places an enemy squad of n at z, as spawning would (tests, benchmarks).</summary>
    internal EnemySquad SpawnSquad(int n, float z)
    {
        var squad = EnemySquad.Create(world, Config, cam, n, z);
        enemies.Add(squad);
        return squad;
    }

    public override void Start()
    {
        if (!created) return;
        RecoverInterruptedRun();
        GoToMenu();
        Backend.RestoreSession(ok =>
        {
            UiRefreshAccount();
            if (ok) SubmitPendingScore();
            Wallet.Refresh();
        });
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!created || !paused) return;
        if (State == GameState.Playing) SetPaused(true);
        SaveInterruptedRun();
    }

    public override void OnApplicationQuit()
    {
        if (created) SaveInterruptedRun();
    }

    private static Engine.Storage.SettingsStore Store => EngineContext.Current.Settings;

    public void GoToMenu()
    {
        SubmitLeftRunScore();
        ReportRun();
        StopAllRoutines();
        Time.TimeScale = 1f;
        Paused = false;
        battle.Stop();
        State = GameState.Menu;

        ClearWorld();
        SetZone(0, true);
        boosts.Reset();

        crowd.SetCount(Math.Max(0, Config.startCrowd), false);
        crowd.RefreshLabel();
        crowd.SnapTo(0f);
        crowd.Pose = RunnerPose.Run;
        crowd.Cadence = 11.75f;

        camRig?.SetMenuMode(true);
        UiShowMenu();
    }

    public void StartRun()
    {
        SubmitLeftRunScore();
        ReportRun();
        StopAllRoutines();
        Time.TimeScale = 1f;
        Paused = false;

        ClearWorld();

        distance = runTime = 0f;
        bonusPoints = gatesSpawned = gatesPassed = correctCount = streak = maxStreak = tier = 0;
        battle.Reset();
        steerX = 0f;
        speedFactor = 1f;
        shownQuestionRow = null;
        speed = Config.startSpeed * 0.5f;
        runCoins = 0;

        runId = Guid.NewGuid().ToString("N");
        runReported = scoreSubmitted = runNewBest = continueUsed = false;

        boosts.Reset();
        SetZone(0, true);
        Ads.LoadRewarded();

        nextSpawnZ = Config.firstGateDistance;
        crowd.SetCount(Math.Max(0, Config.startCrowd), true);
        crowd.RefreshLabel();
        crowd.SnapTo(0f);
        crowd.Pose = RunnerPose.Run;
        camRig?.SetMenuMode(false);

        UiShowHud();
        UiSetTier(0);
        UiSetScore(0);
        UiSetStreak(0);
        UiSetRunCoins(0);
        UiRefreshBoosts();

        SpawnAhead();
        State = GameState.Playing;
        Play(Sound.LevelUp, 0.6f, 0.04f);
    }

    public void SetPaused(bool paused)
    {
        bool effective = paused && State == GameState.Playing;
        bool was = Paused;
        Paused = effective;
        Time.TimeScale = effective ? 0f : 1f;
        UiShowPause(effective);
        if (was && !effective && State == GameState.Playing) RerollQuestions();
    }

    public override void Update()
    {
        if (!created) return;
        if (InputReader.PausePressed && State == GameState.Playing) SetPaused(!Paused);

        if (State == GameState.Menu)
        {
            if (InputReader.StartPressed && !UiModalOpen) StartRun();
            if (State == GameState.Menu) ScrollTrack(Time.DeltaTime * MenuRunSpeed);
        }

        if (State != GameState.Playing || Paused) return;

        float dt = Time.DeltaTime;
        runTime += dt;

        HandleSteering(dt);

        if (InputReader.ShieldPressed) UseBoost(PowerUp.Shield);
        if (InputReader.SlowPressed) UseBoost(PowerUp.SlowMotion);

        boosts.Update(dt);

        speed = Mathf.MoveTowards(speed, Difficulty.Speed(tier, Config), Config.acceleration * dt);
        speedFactor = Mathf.MoveTowards(speedFactor, battle.InBattle ? 0f : 1f, 4f * dt);

        crowd.Pose = battle.InBattle ? RunnerPose.Idle : RunnerPose.Run;
        crowd.Cadence = boosts.SlowMul * speed * 0.55f + 9f;

        float range = Config.maxSpeed - Config.startSpeed;
        camRig?.SetSpeed01(range == 0f ? 0f : Math.Clamp((speed - Config.startSpeed) / range, 0f, 1f));

        float dz = dt * speed * speedFactor * boosts.SlowMul;
        Scroll(dz);
        distance += dz;

        CheckGates();
        if (State == GameState.Playing) battle.Check(enemies);

        SpawnAhead();
        CleanupBehind();

        UpdateQuestionHud();
        UiSetScore(Score);
    }

    internal void HandleSteering(float dt)
    {
        float limit = Config.roadWidth * 0.5f - 0.6f;
        Vector2 p = InputReader.PointerPosition;
        if (InputReader.PointerPressedThisFrame && !InputReader.PointerOverUI())
        {
            lastPointer = p;
            dragging = true;
        }
        if (!InputReader.PointerHeld) dragging = false;
        else if (dragging)
        {
            float width = Math.Max(1, EngineContext.Current.Screen.Width);
            steerX += (p.X - lastPointer.X) / width * Config.roadWidth * Config.steerSensitivity;
            lastPointer = p;
        }
        steerX += InputReader.KeyboardAxis * Config.keyboardSteerSpeed * dt;
        steerX = Math.Clamp(steerX, -limit, limit);
        crowd.TargetX = steerX;
    }

    private void Scroll(float dz)
    {
        if (dz <= 0f) return;
        ScrollTrack(dz);
        for (int i = 0; i < rows.Count; i++) if (rows[i].IsAlive) rows[i].MoveZ(-dz);
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] is { IsAlive: true } e) e.MoveZ(-dz);
        nextSpawnZ -= dz;
    }

    private void SpawnAhead()
    {
        while (nextSpawnZ < Config.spawnAhead)
        {
            int t = Difficulty.TierForGate(gatesSpawned, Config);
            var q = questions.Generate(t, Difficulty.GateCount(t));
            var row = GateRow.Create(world, q, Config.roadWidth, gatesSpawned, t);
            row.Transform.LocalPosition = new Vector3(0f, 0f, nextSpawnZ);
            rows.Add(row);
            float gap = Difficulty.Speed(t, Config) * Difficulty.GapSeconds(t, Config);
            if (Difficulty.EnemyAfterGate(gatesSpawned, t))
            {
                int n = Difficulty.EnemyCount(t, crowd.Count, Config, questions.Rng);
                enemies.Add(EnemySquad.Create(world, Config, cam, n, nextSpawnZ + gap * 0.45f));
                gap *= 1.25f;
            }
            gatesSpawned++;
            nextSpawnZ += gap;
        }
    }

    private GateRow? NextRow()
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].IsAlive && !rows[i].Resolved) return rows[i];
        return null;
    }

    private void CleanupBehind()
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (e is null || !e.IsAlive) { enemies.RemoveAt(i); continue; }
            if (!e.Engaged && e.Z < BehindLimit)
            {
                SceneObject.Destroy(e.SceneObject);
                enemies.RemoveAt(i);
            }
        }
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            var r = rows[i];
            if (r is null || !r.IsAlive) { rows.RemoveAt(i); continue; }
            if (r.Z < BehindLimit)
            {
                SceneObject.Destroy(r.SceneObject);
                rows.RemoveAt(i);
            }
        }
    }

    private void ClearWorld()
    {
        foreach (var r in rows) if (r is not null && r.IsAlive) SceneObject.Destroy(r.SceneObject);
        foreach (var e in enemies) if (e is not null && e.IsAlive) SceneObject.Destroy(e.SceneObject);
        rows.Clear();
        enemies.Clear();
    }

    private void SetZone(int index, bool instant)
    {
        worldTheme.SetTheme(index, instant);
        track.SetTheme(index, instant);
    }

    private int CurrentZone => worldTheme.Index;

    private void ScrollTrack(float dz) => track.Scroll(dz);

    internal void Play(Sound s, float volume, float jitter)
    {
        if (sfx is not null && sfx.IsAlive) sfx.Play(s, volume, jitter);
    }

    internal void Shake(float amplitude, float duration) => camRig?.Shake(amplitude, duration);

    /// <summary>Pushes the unresolved rows and the free squads ahead by s; used by resume and continue.</summary>
    private void PushWorld(float s)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].IsAlive && !rows[i].Resolved) rows[i].MoveZ(s);
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] is { IsAlive: true, Engaged: false } e) e.MoveZ(s);
        nextSpawnZ += s;
    }
}
