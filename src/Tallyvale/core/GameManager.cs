using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// The one component that owns the game: it builds the scene and the services at creation, then runs the state
/// machine of a run (menu, playing, continue offer, game over) and the per-frame loop of the road.
/// </summary>
public sealed class GameManager : Component, IRunMood, IRunFlow, IRunScene, IRunZone
{
    public const string BestKey = "tv_best";
    public const string PendingKey = ScoreOutbox.PendingKey;
    public const string InterruptedKey = ScoreOutbox.InterruptedKey;
    public const int MaxBoostPerRun = WalletCatalog.MaxBoostPerRun;
    public const float SlowDuration = 6f;
    public const float ShieldDuration = 20f;
    public const float SlowSpeed = 0.5f;
    public const float MenuRunSpeed = 5f;

    /// <summary>
    /// Holds the live manager per engine context instead of in a static field, so two contexts do
    /// not share one.
    /// </summary>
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
    private float speed;
    private float speedFactor = 1f;
    private float distance;
    private float runTime;
    private string runId = "";
    private bool runTicketed;
    private readonly RunCues cues;
    private readonly RunTally tally;
    private readonly RunBoosts boosts;
    private readonly RunBattle battle;
    private readonly RunGates gates;
    private readonly RunEnd end;
    private readonly RunRoad road;
    private readonly RunSteering steering;
    private readonly RunLearning learning;
    /// <summary>
    /// Set only by the instance that passes the duplicate check in Awake. Start, Update and the
    /// pause and quit handlers do nothing without it, since the scene fields they need would be
    /// null.
    /// </summary>
    private bool created;

    public GameManager()
    {
        // Each part gets what it uses; a wiped-out crowd reaches the end of the run through a callback, as the run's
        // end also stops a battle.
        cues = new RunCues(() => Screens);
        tally = new RunTally(cues);
        road = new RunRoad(this);
        steering = new RunSteering(this);
        learning = new RunLearning(this);
        boosts = new RunBoosts(this, () => Wallet, cues);
        battle = new RunBattle(this, this, this, cues, tally, road, () => end!.Die());
        end = new RunEnd(this, cues, battle, boosts);
        gates = new RunGates(this, this, this, cues, tally, boosts, road, end, learning);
    }

    public int Score => tally.BonusPoints + (int)MathF.Floor(distance);
    public bool ShieldActive => boosts.ShieldActive;
    bool IRunMood.RunPlaying => State == GameState.Playing;
    bool IRunMood.RunReviving => State == GameState.Reviving;

    /// <summary>Uses one boost from the wallet, within the per-run limit; false (with a message) when it cannot.</summary>
    public bool UseBoost(PowerUp p) => boosts.Use(p);
    public int BoostUsesLeft(PowerUp p) => boosts.UsesLeft(p);
    public bool BoostActive(PowerUp p) => boosts.Active(p);
    public int RunCoins => tally.Coins;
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
    /// <summary>What the player has shown of each fact, stored with the player's settings.</summary>
    public LearnerModel Learner => learning.Model;
    /// <summary>Whether questions are chosen for the learner within the tier; answers are recorded either way.</summary>
    public bool Adaptive { get => learning.Adaptive; set => learning.Adaptive = value; }
    internal RunLearning Learning => learning;
    /// <summary>The player's practice choices; after changing them call <see cref="SavePractice"/>.</summary>
    public PracticeOptions Practice => learning.Practice;
    public void SavePractice() => learning.ApplyPractice(Store);
    internal RunGates Gates => gates;
    internal List<GateRow> RoadRows => road.Rows;
    public IReadOnlyList<GateRow> Rows => road.Rows;
    public IReadOnlyList<EnemySquad> Enemies => road.Enemies;
    public int Tier => gates.Tier;
    public int Streak => gates.Streak;
    public int MaxStreak => gates.MaxStreak;
    public int CorrectCount => gates.Correct;
    public int GatesPassed => gates.Passed;
    public int GatesSpawned => road.Spawned;
    public int BonusPoints => tally.BonusPoints;
    public float Distance => distance;
    public float RunTime => runTime;
    public float Speed => speed;
    public float SpeedFactor => speedFactor;
    public float SlowMul => boosts.SlowMul;
    public float NextSpawnZ => road.NextSpawnZ;
    public float SteerX => steering.X;
    public bool InBattle => battle.InBattle;
    public bool ContinueUsed => end.ContinueUsed;
    public int BattlesWon => battle.BattlesWon;
    public string RunId => runId;

    /// <summary>True when the server handed this run its ticket, so its score may go to the board.</summary>
    public bool RunTicketed => runTicketed;
    public Transform? ShieldBubble => boosts.ShieldBubble;
    public Transform WorldRoot => world;
    /// <summary>The sound player (mute and volumes for the screens); null before creation.</summary>
    public Sfx? Audio => sfx;

    /// <summary>
    /// Where the run's calls to the screens go: the interface the game was set up with, unless something was put in
    /// front of it; null for a run without screens.
    /// </summary>
    public IRunScreens? Screens { get; set; }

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

        StoredValues.CheckAtStart(Store);
        Config = GameConfig.Load();
        PlayerSettings.ApplyToDevice();
        questions = new QuestionGenerator(GameServices.Current.QuestionSeed);
        Best = Store.GetInt(BestKey, 0);
        learning.Load(Store);

        cam = SceneSetup.CreateCamera();
        var sun = SceneSetup.CreateLighting();

        worldTheme = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        worldTheme.Build(sun);
        PostFx.Setup(cam);

        track = new SceneObject("Track").AddComponent<Track>();
        track.Build(Config.roadWidth);

        world = new SceneObject("World").Transform;

        fx = AddComponent<Effects>();
        sfx = AddComponent<Sfx>();
        sfx.Run = this;
        cues.Sfx = sfx;
        cues.Fx = fx;

        crowd = new SceneObject("PlayerCrowd").AddComponent<Crowd>();
        crowd.Init(Config, Palette.Player, Palette.PlayerHead, false, cam);
        worldTheme.Crowd = crowd.Look;
        worldTheme.Crowd?.Paint(worldTheme.Current.Crowd, worldTheme.Current.CrowdHead);
        crowd.SetCount(Math.Max(0, Config.startCrowd), false);
        crowd.RefreshLabel();

        camRig = cam.GetComponent<CameraRig>() ?? cam.AddComponent<CameraRig>();
        camRig.Init(crowd);
        cues.Rig = camRig;

        boosts.BuildShieldBubble(crowd);

        var hostObj = new SceneObject("Backend", Transform);
        var host = hostObj.AddComponent<RoutineHost>();
        hostObj.AddComponent<SaveRetry>();
        Backend = GameServices.Current.Backend
            ?? (Config.useServer ? new HttpBackendService(Config.serverUrl, host) : new OfflineBackendService());
        Wallet = Backend is HttpBackendService http ? new ServerWalletService(http, host) : new LocalWalletService();

        ButtonSound.Click = PlayClick;

        Ads = AdServiceFactory.Create(Config, host, PresentAd);
        Ads.Initialize();
    }

    /// <summary>Places an enemy squad of n at z ahead of the crowd, as the road's spawning does.</summary>
    public EnemySquad PlaceSquad(int n, float z) => road.Place(n, z);

    public override void Start()
    {
        if (!created) return;
        // Recovery comes before RestoreSession, so SubmitPendingScore in the callback runs after
        // it even if the callback fires at once.
        end.RecoverInterrupted();
        GoToMenu();
        Backend.RestoreSession(ok =>
        {
            // Account display and wallet are refreshed whether or not the session came back;
            // pending scores go out only when it did.
            Screens?.RefreshAccount();
            if (ok) end.SubmitPendingScore();
            Wallet.Refresh();
        });
    }

    public override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends up here and must not clear the live instance or
        // its click hook.
        if (Instance != this) return;
        Instance = null;
        ButtonSound.Click = null;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!created || !paused) return;
        if (State == GameState.Playing) SetPaused(true);
        end.SaveInterrupted();
        learning.CountPlayTime();
    }

    public override void OnApplicationQuit()
    {
        if (!created) return;
        end.SaveInterrupted();
        learning.CountPlayTime();
    }

    /// <summary>Keeps everything of this player before the game goes on for another one, as quitting does.</summary>
    public void SaveBeforeLeaving()
    {
        if (!created) return;
        end.SaveInterrupted();
        learning.CountPlayTime();
        Store.SaveIfUnsaved();
    }

    private static Engine.Storage.SettingsStore Store => EngineContext.Current.Settings;

    public void GoToMenu()
    {
        if (State != GameState.Menu) learning.CountPlayTime();
        end.SubmitLeftRunScore();
        end.Report();
        StopAllRoutines();
        Time.TimeScale = 1f;
        Paused = false;
        battle.Stop();
        State = GameState.Menu;

        road.Clear();
        SetZone(0, true);
        boosts.Reset();

        crowd.BadgeHidden = true;
        crowd.SetCount(Math.Max(0, Config.startCrowd), false);
        crowd.RefreshLabel();
        crowd.SnapTo(0f);
        crowd.Pose = RunnerPose.Run;
        crowd.Cadence = 11.75f;

        camRig?.SetMenuMode(true);
        Screens?.ShowMenu();
    }

    public void StartRun()
    {
        if (State != GameState.Menu) learning.CountPlayTime();
        end.SubmitLeftRunScore();
        end.Report();
        StopAllRoutines();
        Time.TimeScale = 1f;
        Paused = false;

        road.Begin(Config.firstGateDistance);
        distance = runTime = 0f;
        learning.BeginRun();
        tally.Reset();
        gates.Reset();
        battle.Reset();
        steering.Reset();
        speedFactor = 1f;
        speed = Config.startSpeed * RunScoring.RunStartSpeedShare;

        runId = Guid.NewGuid().ToString("N");
        end.Begin();

        boosts.Reset();
        SetZone(0, true);
        Ads.LoadRewarded();

        crowd.BadgeHidden = false;
        crowd.SetCount(Math.Max(0, Config.startCrowd), true);
        crowd.RefreshLabel();
        crowd.SnapTo(0f);
        crowd.Pose = RunnerPose.Run;
        camRig?.SetMenuMode(false);

        Screens?.ShowHud();
        Screens?.SetTier(0);
        Screens?.SetScore(0);
        Screens?.SetStreak(0);
        Screens?.SetRunCoins(0);
        Screens?.RefreshBoosts();

        road.SpawnAhead();
        State = GameState.Playing;
        Play(Sound.LevelUp, 0.6f, 0.04f);
        AskForTicket();
    }

    /// <summary>
    /// A run started online asks the server for its ticket: from its answer on, the run goes by the ticket's id (its
    /// score, report and boosts) and its questions by the ticket's seed. Without one the run stays off the board.
    /// </summary>
    private void AskForTicket()
    {
        runTicketed = false;
        if (!Config.useServer) return;
        string local = runId;
        Backend.StartRun(r =>
        {
            if (!r.Ok || r.Data is not { runId.Length: > 0 } ticket || runId != local) return;
            if (State is not (GameState.Playing or GameState.Reviving)) return;
            runId = ticket.runId;
            runTicketed = true;
            questions = new QuestionGenerator(ticket.seed) { Coach = questions.Coach };
            gates.RerollQuestions(road.Rows);
        });
    }

    public void SetPaused(bool paused)
    {
        // A pause holds only while playing. In other states a request to pause acts like a resume:
        // Paused is false and time runs at normal scale.
        bool effective = paused && State == GameState.Playing;
        bool was = Paused;
        Paused = effective;
        Time.TimeScale = effective ? 0f : 1f;
        Screens?.ShowPause(effective);
        // Resuming swaps the questions, so one studied during the pause is not the one to be
        // answered. The state check skips this when the pause ends because the run is over.
        if (was && !effective && State == GameState.Playing) gates.RerollQuestions(road.Rows);
    }

    public override void Update()
    {
        if (!created) return;
        // Only a run in play needs every frame drawn; menus, the pause and the end screens can be drawn at leisure.
        EngineContext.Current.Device.CalmScreen = State != GameState.Playing || Paused;
        // the pause key does not resume under the settings opened from the pause card
        if (InputReader.PausePressed && State == GameState.Playing && !(Paused && Screens is { ModalOpen: true })) SetPaused(!Paused);

        if (State == GameState.Menu)
        {
            if (InputReader.StartPressed && Screens is not { ModalOpen: true }) StartRun();
            if (State == GameState.Menu) track.Scroll(Time.DeltaTime * MenuRunSpeed);
        }

        if (State != GameState.Playing || Paused) return;

        float dt = Time.DeltaTime;
        runTime += dt;

        steering.Update(dt);

        if (InputReader.ShieldPressed) UseBoost(PowerUp.Shield);
        if (InputReader.SlowPressed) UseBoost(PowerUp.SlowMotion);

        boosts.Update(dt);

        speed = Mathf.MoveTowards(speed, Difficulty.Speed(gates.Tier, Config), Config.acceleration * dt);
        speedFactor = Mathf.MoveTowards(speedFactor, battle.InBattle ? 0f : 1f, 4f * dt);

        crowd.Pose = battle.InBattle ? RunnerPose.Idle : RunnerPose.Run;
        crowd.Cadence = boosts.SlowMul * speed * 0.55f + 9f;

        float range = Config.maxSpeed - Config.startSpeed;
        camRig?.SetSpeed01(range == 0f ? 0f : Math.Clamp((speed - Config.startSpeed) / range, 0f, 1f));

        float dz = dt * speed * speedFactor * boosts.SlowMul * learning.Practice.SpeedFactor;
        if (dz > 0f)
        {
            track.Scroll(dz);
            road.Scroll(dz);
        }
        distance += dz;

        gates.Check();
        if (State == GameState.Playing) battle.Check(road.Enemies);

        road.SpawnAhead();
        road.CleanupBehind();

        gates.UpdateQuestionHud();
        Screens?.SetScore(Score);
    }

    void IRunZone.SetZone(int index, bool instant) => SetZone(index, instant);
    RunLearning IRunFlow.Learning => learning;
    void IRunFlow.AdoptBest(int score, bool save) => AdoptBest(score, save);
    void IRunFlow.EnterState(GameState state) => EnterState(state);
    void IRunFlow.ClearRoadForContinue() => ClearRoadForContinue();

    internal void SetZone(int index, bool instant)
    {
        worldTheme.SetTheme(index, instant);
        track.SetTheme(index, instant);
    }

    private void Play(Sound s, float volume, float jitter) => cues.Play(s, volume, jitter);

    // The run's end moves the state machine.
    internal void EnterState(GameState state) => State = state;

    internal void AdoptBest(int score, bool save = true)
    {
        Best = score;
        Store.SetInt(BestKey, score);
        if (save) Store.Save();
    }

    /// <summary>After a continue: squads close by go, the next row moves away, the crowd stands again at a low speed.</summary>
    internal void ClearRoadForContinue()
    {
        road.ClearAhead();

        battle.Stop();
        speed = Config.startSpeed * RunScoring.ReviveSpeedShare;
        crowd.SetCount(RunScoring.ReviveCrowd(gates.Tier, Config), true);
        crowd.RefreshLabel();
        crowd.Pose = RunnerPose.Run;

        fx?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), PlayerSettings.Confetti(70));
        Play(Sound.LevelUp, 0.9f, 0f);
    }

    public void WatchAdToContinue() => end.WatchAdToContinue();

    internal ScoreRequest CurrentScoreRequest() => end.CurrentScoreRequest();

    private void PresentAd(float seconds, Action<bool> done)
    {
        // Without screens no ad can be shown, so the callback gets false at once instead of
        // leaving its caller waiting.
        if (Screens is not null) Screens.ShowSimulatedAd(seconds, done);
        else done(false);
    }

    public void RequestLoginCode(string email, Action<Result<CodeSentResponse>>? done) => Backend.RequestLoginCode(email, done);

    public void VerifyLoginCode(string email, string code, Action<Result<AuthResponse>>? done)
    {
        Backend.VerifyLoginCode(email, code, r =>
        {
            if (r.Ok && r.Data is not null)
            {
                // The best is settled before pending scores go out and the wallet is refreshed.
                // The caller's callback runs last, on failure too, so it sees the updated state.
                if (r.Data.best > Best) AdoptBest(r.Data.best);
                end.SubmitPendingScore();
                Wallet.Refresh();
            }
            done?.Invoke(r);
        });
    }

    public void ChangeUsername(string username, Action<Result<AuthResponse>>? done) => Backend.ChangeUsername(username, done);

    public void Logout()
    {
        Backend.Logout();
        // Refreshed after the logout, so the wallet is read again without the account.
        Wallet.Refresh();
    }

    public void PlayClick() => Play(Sound.Click, 0.6f, 0.04f);

    public void PlaySfx(Sound sound, float volume) => Play(sound, volume, 0.04f);

    public static void Vibrate()
    {
        // Static, so it can be called when no engine context exists; it then does nothing.
        if (EngineContext.HasCurrent) EngineContext.Current.Device.Vibrate();
    }
}
