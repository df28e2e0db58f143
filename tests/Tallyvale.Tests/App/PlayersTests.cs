/*
 * Starts the game in a headless host over a temporary folder, works the players' card through its
 * buttons and keys, and checks the result both in the running game and on disk. Starting files are
 * written first, by SeedFirstPlayer, ProfileBook or Config, and then Boot starts the game over
 * them. Changing player replaces the engine context, so a test keeps the old Context in a local
 * and passes it to AwaitSwitch before it looks at the next player. The Game, Ui and Players
 * shortcuts are looked up at each use and so follow the switch, while a panel kept in a local does
 * not.
 */
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.Storage;
using Tallyvale.Services;
using Tallyvale.Tests.Services;
using Tallyvale.UI;
using Tallyvale.UI.Panels;

namespace Tallyvale.Tests.App;

/// <summary>
/// Several players on one data folder, as the desktop game keeps them: each player's coins, best score, learner,
/// sign-in and settings are seen by no other, a switch goes on over a fresh context, nothing queued by one player is
/// ever sent as another, a first start asks who is playing, and deleting a player asks twice.
/// </summary>
public sealed class PlayersTests : IDisposable
{
    private static readonly PlatformLog Quiet = new(null, false);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test a folder
    /// of its own and no files carry over.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tallyvale-playing-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;
    /// <summary>
    /// Read by Setup whenever a context is set up, so a test that wants the first-start question
    /// must set it before Boot.
    /// </summary>
    private bool greet;

    /// <summary>
    /// Lays out the resource tree that Boot points the engine at: the real string table and a
    /// config with the server off. A test that needs a server overwrites the config before it
    /// boots.
    /// </summary>
    public PlayersTests()
    {
        // This also creates the Tallyvale folder above it, which Config writes into, so it has to
        // come first.
        Directory.CreateDirectory(Path.Combine(Res, "Tallyvale", "Localization"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale", "Localization", "strings.tsv"),
            Path.Combine(Res, "Tallyvale", "Localization", "strings.tsv"));
        Config("""{ "useServer": false }""");
    }

    private string Data => Path.Combine(root, "data");
    private string Res => Path.Combine(root, "res");
    /// <summary>
    /// Null until Boot has run, so Host, Context and whatever reads them can only be used after it.
    /// </summary>
    private HeadlessHost Host => host!;
    private EngineContext Context => Host.Context;
    private static GameManager Game => GameManager.Instance!;
    private static UIManager Ui => Game.GetComponent<UIManager>()!;
    private static ProfilesPanel Players => Ui.Players!;

    /// <summary>
    /// The host goes first, so that the game has ended before its folder is deleted. Both steps
    /// allow for a test that failed before Boot.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private void Config(string json) => File.WriteAllText(Path.Combine(Res, "Tallyvale", "TallyvaleConfig.json"), json);

    /// <summary>
    /// Setup is called by hand for the first context and handed to the host for its successors, so
    /// the game is built the same way before and after a switch. The few frames at the end let it
    /// start before a test looks at it.
    /// </summary>
    private void Boot()
    {
        var options = Profiles.KeepApart(EngineOptions.ForTests(Data));
        options.ResourceRoots = new[] { Res };
        host = new HeadlessHost(options) { SetupSuccessor = Setup };
        Setup(Context);
        Host.Step(3);
    }

    /// <summary>
    /// The device language is fixed so that a player with no saved language gets English on any
    /// machine. It and the greeting flag are set before GameSetup.Create, so they are in place
    /// while the game is built.
    /// </summary>
    private void Setup(EngineContext ctx)
    {
        ctx.Device.Language = "en";
        GameServices.Current.GreetNewPlayer = greet;
        GameSetup.Create();
    }

    /// <summary>Steps until the game runs over a fresh context (a switch), then lets it start.</summary>
    private void AwaitSwitch(EngineContext from)
    {
        // A switch shows as the host holding another context object, so the caller must take from
        // before asking for the switch.
        Assert.True(Host.StepUntil(() => Host.Context != from, 30), "the switch never happened");
        Assert.True(from.HasEnded);
        Host.Step(3);
    }

    /// <summary>
    /// Opens the settings file itself rather than the running game's Context.Settings, so a test
    /// can prepare a player before Boot or check what really reached the disk.
    /// </summary>
    private static SettingsStore StoreIn(string folder) => new(Path.Combine(folder, "settings.json"), Quiet);

    /// <summary>
    /// Gives the first player 500 coins, a best of 900, reduced motion, one recorded answer and a
    /// sign-in token. They go straight into Data, not a folder under profiles, because that is
    /// where p1 lives. Call it before Boot.
    /// </summary>
    private void SeedFirstPlayer()
    {
        Directory.CreateDirectory(Data);
        var s = StoreIn(Data);
        s.SetInt(LocalWalletService.CoinKey, 500);
        s.SetInt(GameManager.BestKey, 900);
        s.SetInt(PlayerSettings.ReducedMotionKey, 1);
        var learner = new LearnerModel();
        learner.Record(Fact.Mul(7, 8), 1, false, 2.5f, 1_800_000_000);
        // The learner is written into the same store, so s.Save has to follow it.
        LearnerStore.Save(s, learner);
        s.Save();
        new CredentialStore(Path.Combine(Data, "credentials.json"), false, Quiet).Set(HttpBackendService.TokenKey, "token-a");
    }

    /// <summary>
    /// Goes from p1 to a new p2 and back. Each value checked differs between the two players, so
    /// one that leaked across in either direction would show.
    /// </summary>
    [Fact]
    public void each_player_keeps_coins_best_learner_sign_in_and_settings_to_themselves()
    {
        SeedFirstPlayer();
        Boot();
        var first = Context;
        Assert.Equal(900, Game.Best);
        Assert.Equal(500, Game.Wallet.Coins);
        Assert.Equal(1, Game.Learner.TotalAttempts);
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.Equal("token-a", Context.Credentials.Get(HttpBackendService.TokenKey));
        // Taken now because DeviceIdentity.Id is static and answers for whoever is playing when it
        // is read.
        string firstDevice = DeviceIdentity.Id;
        // Differs from the device's English, so the checks can tell a language carried over to Bea
        // from one that is kept for the first player.
        Loc.Set(Language.Spanish);
        Host.Step(2);

        // a new player from the players' card: named, then played as at once
        Players.Show();
        Players.NewButton!.OnClick.Invoke();
        Assert.True(Players.Editor!.Visible);
        Players.Editor.NameField!.Text = "Bea";
        Players.Editor.Swatches[3].OnClick.Invoke();
        Players.Editor.OkButton!.OnClick.Invoke();
        AwaitSwitch(first);

        Assert.Equal("p2", Profiles.Current!.Id);
        Assert.Equal(("Bea", 3), (Profiles.Current.Name, Profiles.Current.Colour));
        Assert.Equal(0, Game.Best);
        Assert.Equal(0, Game.Wallet.Coins);
        Assert.Equal(0, Game.Learner.TotalAttempts);
        Assert.False(PlayerSettings.ReducedMotion);
        Assert.Equal(Language.English, Loc.Current);
        Assert.Null(Context.Credentials.Get(HttpBackendService.TokenKey));
        Assert.NotEqual(firstDevice, DeviceIdentity.Id);
        // Marks Bea's store with a best of 33 and a key the first player never set. After the
        // switch back, 900 and the missing key show that neither reached p1.
        Context.Settings.SetInt(GameManager.BestKey, 33);
        Context.Settings.SetInt(PlayerSettings.AnswerMarksKey, 0);
        Context.Settings.Save();

        // back to the first player: everything theirs, nothing of Bea's
        var second = Context;
        Players.Show();
        Assert.Equal(new[] { "p1", "p2" }, Players.Shown.Select(p => p.Id));
        Assert.False(Players.SwitchButton!.Interactable); // Bea plays now
        // Calls the method directly, past the disabled button, to show that switching to the
        // player already playing requests no new context.
        Ui.Players!.SwitchToSelected();
        Assert.False(Context.SuccessorRequested);
        InvokeRow(0);
        Assert.Equal("p1", Players.Selected);
        Assert.True(Players.SwitchButton.Interactable);
        Players.SwitchButton.OnClick.Invoke();
        AwaitSwitch(second);

        Assert.Equal("p1", Profiles.Current!.Id);
        Assert.Equal(900, Game.Best);
        Assert.Equal(500, Game.Wallet.Coins);
        Assert.Equal(1, Game.Learner.TotalAttempts);
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.Equal(Language.Spanish, Loc.Current);
        Assert.False(Context.Settings.HasKey(PlayerSettings.AnswerMarksKey));
        Assert.Equal("token-a", Context.Credentials.Get(HttpBackendService.TokenKey));
        Assert.Equal(firstDevice, DeviceIdentity.Id);
        // Bea is no longer playing, so her best is read from her own folder on disk.
        Assert.Equal(33, StoreIn(Path.Combine(Data, "profiles", "p2")).GetInt(GameManager.BestKey));
    }

    /// <summary>
    /// Clicks a player's row by zero-based position: index 0 is the object named "Row1". Single
    /// makes the test fail when no active row, or more than one, has that name.
    /// </summary>
    private static void InvokeRow(int index)
    {
        var rows = new List<Tallyvale.Engine.UI.Button>();
        Players.Screen!.Root.SceneObject.GetComponentsInChildren(rows, includeInactive: false);
        rows.Single(b => b.SceneObject.Name == "Row" + (index + 1)).OnClick.Invoke();
    }

    /// <summary>
    /// The first player starts with a queued score and a queued wallet run, and Bea has a token of
    /// her own. Both run ids begin with "run-of-a", so one search finds either of them in a request
    /// body or a store.
    /// </summary>
    [Fact]
    public void nothing_one_player_queued_is_ever_sent_as_another()
    {
        using var server = new FakeHttpServer();
        // The address is known only once the fake server exists, and the config has to be in place
        // before Boot.
        Config($$"""{ "useServer": true, "serverUrl": "{{server.Url}}" }""");
        SeedFirstPlayer();
        var a = StoreIn(Data);
        a.SetString(GameManager.PendingKey, Json.Write(new ScoreRequest { score = 42, durationSec = 5, runId = "run-of-a-score" }));
        a.SetString(ServerWalletService.QueueKey,
            "{\"ops\":[{\"kind\":\"run\",\"run\":{\"runId\":\"run-of-a-wallet\",\"coins\":7,\"correct\":2},\"dCoins\":7,\"dWeek\":2}]}");
        a.Save();
        var bea = ProfileBook.Open(Data).Create("Bea", 1)!;
        new CredentialStore(Path.Combine(bea.Folder, "credentials.json"), false, Quiet, bea.Scope).Set(HttpBackendService.TokenKey, "token-b");
        // the first player's requests are never answered, so what they queued is still queued when the player changes
        server.Handler = s => s.Headers.TryGetValue("Authorization", out var auth) && auth.Contains("token-a", StringComparison.Ordinal)
            ? new FakeHttpServer.Reply(0, Hang: true)
            : new FakeHttpServer.Reply(200, """{"token":"token-b","user":{"id":"u-bea","username":"bea"},"best":0}""");

        Boot();
        // Gives the first player's requests time to go out and hang before the switch.
        Host.Settle(0.5);
        var first = Context;
        Assert.True(Profiles.SwitchTo(bea.Id));
        AwaitSwitch(first);
        Host.Settle(1.5);

        var asBea = server.Requests.Where(r => r.Headers.TryGetValue("Authorization", out var v) && v.Contains("token-b", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this first makes sure that Bea sent something.
        Assert.NotEmpty(asBea);
        Assert.All(asBea, r => Assert.DoesNotContain("run-of-a", r.Body, StringComparison.Ordinal));
        Assert.All(server.Requests.Where(r => r.Body.Contains("run-of-a", StringComparison.Ordinal)),
            r => Assert.Equal("Bearer token-a", r.Headers["Authorization"]));
        Assert.DoesNotContain("run-of-a", Context.Settings.GetString(GameManager.PendingKey), StringComparison.Ordinal);
        Assert.DoesNotContain("run-of-a", Context.Settings.GetString(ServerWalletService.QueueKey), StringComparison.Ordinal);
        // and the first player's are still waiting for them
        var left = StoreIn(Data);
        Assert.Contains("run-of-a-score", left.GetString(GameManager.PendingKey), StringComparison.Ordinal);
        Assert.Contains("run-of-a-wallet", left.GetString(ServerWalletService.QueueKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// No player is seeded and greet is set before Boot, so the name editor is open as soon as the
    /// game has started.
    /// </summary>
    [Fact]
    public void a_first_start_asks_who_is_playing_and_waits_for_a_name()
    {
        greet = true;
        Boot();
        var editor = Players.Editor!;
        Assert.True(editor.Visible);
        Assert.True(editor.FirstStart);
        Assert.True(Ui.ModalOpen);
        Assert.False(editor.OkButton!.Interactable);
        Context.Input.TapKey(Key.Escape);
        Host.Step(20);
        Assert.True(editor.Visible); // the question has to be answered

        // The spaces show that the name is trimmed: it is stored as "Ada".
        editor.NameField!.Text = "  Ada  ";
        Host.Step();
        // The button's state is checked a frame after the text changes, so the editor has had an
        // update in which to see it.
        Assert.True(editor.OkButton.Interactable);
        editor.Swatches[5].OnClick.Invoke();
        editor.OkButton.OnClick.Invoke();
        Host.Step(20);
        Assert.False(editor.Visible);
        Assert.Equal(("Ada", 5), (Profiles.Current!.Name, Profiles.Current.Colour));
        Assert.Equal("p1", Profiles.Current.Id);
        Assert.Equal(Data, Context.Stores!.Folder); // the first player's files stay where a single player's were
    }

    /// <summary>
    /// Follows Deleter.Step, which is 0 with no question open, 1 at the first and 2 at the second.
    /// No at the second returns to 0, and asking again starts from the first. The folder goes only
    /// at the second yes.
    /// </summary>
    [Fact]
    public void deleting_a_player_asks_twice_and_removes_only_them()
    {
        SeedFirstPlayer();
        var bea = ProfileBook.Open(Data).Create("Bea", 1)!;
        var s = StoreIn(bea.Folder);
        s.SetInt(LocalWalletService.CoinKey, 70);
        s.Save();
        Boot();

        Players.Show();
        Assert.False(Players.DeleteButton!.Interactable); // not the one playing
        InvokeRow(1);
        Assert.True(Players.DeleteButton.Interactable);
        var deleter = Players.Deleter!;

        Players.DeleteButton.OnClick.Invoke();
        Assert.Equal(1, deleter.Step);
        Assert.Contains("Bea", deleter.Question!.Value, StringComparison.Ordinal);
        deleter.YesButton!.OnClick.Invoke();
        Assert.Equal(2, deleter.Step);
        Assert.True(Directory.Exists(bea.Folder));
        deleter.NoButton!.OnClick.Invoke(); // kept after all
        Assert.Equal(0, deleter.Step);
        Assert.True(Directory.Exists(bea.Folder));

        Players.DeleteButton.OnClick.Invoke();
        deleter.YesButton.OnClick.Invoke();
        Assert.True(Directory.Exists(bea.Folder));
        deleter.YesButton.OnClick.Invoke();
        Assert.False(Directory.Exists(bea.Folder));
        Assert.Equal(new[] { "p1" }, Players.Shown.Select(p => p.Id));
        // The coins are checked in the running game and on disk, since deleting Bea must touch
        // neither.
        Assert.Equal(500, Game.Wallet.Coins);
        Assert.Equal(500, StoreIn(Data).GetInt(LocalWalletService.CoinKey));
    }

    /// <summary>
    /// Choosing a row by key only selects that player. The best is still 900 at the end, where a
    /// switch to Bea would have shown 0.
    /// </summary>
    [Fact]
    public void the_players_card_works_from_the_keys()
    {
        SeedFirstPlayer();
        ProfileBook.Open(Data).Create("Bea", 1);
        Boot();
        Players.Show();
        Host.Step(20);

        // the first arrow shows the focus on the player playing, the next moves it
        foreach (var key in new[] { Key.Down, Key.Down, Key.Enter })
        {
            // Each key gets frames of its own, so the presses are handled one after another.
            Context.Input.TapKey(key);
            Host.Step(3);
        }
        Assert.Equal("p2", Players.Selected);
        Context.Input.TapKey(Key.Escape);
        Host.Step(20);
        Assert.False(Players.Visible);
        Assert.Equal(900, Game.Best); // nothing switched
    }

    /// <summary>
    /// If Enter answered yes each time, two presses would go from step 1 to 2 and then delete Bea.
    /// Ending at step 0 with both players listed shows that the question was closed instead.
    /// </summary>
    [Fact]
    public void enter_pressed_twice_in_a_hurry_deletes_nobody()
    {
        var bea = ProfileBook.Open(Data).Create("Bea", 1)!;
        Boot();
        Players.Show();
        InvokeRow(1);
        Players.DeleteButton!.OnClick.Invoke();
        Host.Step(20);
        foreach (var key in new[] { Key.Enter, Key.Enter })
        {
            Context.Input.TapKey(key);
            Host.Step(3);
        }
        Assert.True(Directory.Exists(bea.Folder));
        Assert.Equal(0, Players.Deleter!.Step);
        Assert.Equal(new[] { "p1", "p2" }, Players.Shown.Select(p => p.Id));
    }
}
