/*
 * Checks how ProfileBook finds, creates, chooses and deletes players, using real files in a
 * temporary folder that each test owns. The first player, p1, lives in the data folder itself,
 * while later ones get profiles/p2, profiles/p3 and so on. Tests usually change the folder through
 * one book or by hand and then open a second book on it, so that the answers come from disk and
 * not from the first book's memory. SinglePlayersFolder lays down the older layout and has to run
 * before the first Open.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>The players of a data folder on disk: an older single player's folder, new players, a damaged index, deletion.</summary>
public sealed class ProfileBookTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tallyvale-players-" + Guid.NewGuid().ToString("N"));
    private static readonly PlatformLog Quiet = new(null, false);

    public ProfileBookTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private string At(params string[] parts) => Path.Combine(new[] { root }.Concat(parts).ToArray());

    /// <summary>
    /// Writes the stores straight into the data folder, with no index and no profiles folder, as a
    /// single player's data looked before there were several. The values are the ones that later
    /// assertions look for.
    /// </summary>
    private void SinglePlayersFolder()
    {
        var s = new SettingsStore(At("settings.json"), Quiet);
        s.SetInt(LocalWalletService.CoinKey, 1234);
        s.SetInt(LocalWalletService.ItemKey + PowerUp.Shield, 3);
        s.SetInt("tv_best", 5678);
        s.SetString("tv_learner", "7×8|5|4");
        s.SetString(DeviceIdentity.Key, "gen-0123456789abcdef");
        s.Save();
        s.Save(); // a last good copy beside it
        new CredentialStore(At("credentials.json"), false, Quiet).Set(HttpBackendService.TokenKey, "token-of-the-one-player");
        Directory.CreateDirectory(At("reports"));
        File.WriteAllText(At("reports", "tallyvale-report-20261224-101010.html"), "<html></html>");
    }

    [Fact]
    public void a_single_players_folder_becomes_the_first_player_with_every_value_and_file_in_place()
    {
        SinglePlayersFolder();
        // Taken before Open, so the later comparison covers the files that were already there;
        // Open may add files of its own, such as the index.
        var before = Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);

        var book = ProfileBook.Open(root);
        var first = Assert.Single(book.Profiles);
        Assert.Equal("p1", first.Id);
        Assert.Equal("p1", book.ChosenId);
        Assert.Equal("", first.Name);
        Assert.Equal(root, first.Folder);
        Assert.Equal(new StoreLocation(root, ""), ProfileBook.ChooseStores(root));
        // nothing of the player was moved or rewritten
        foreach (var (file, text) in before) Assert.Equal(text, File.ReadAllText(file));

        // and the game opens the same values through the store chooser
        using var host = new HeadlessHost(Profiles.KeepApart(EngineOptions.ForTests(root)));
        var s = host.Context.Settings;
        Assert.Equal(1234, s.GetInt(LocalWalletService.CoinKey));
        Assert.Equal(3, s.GetInt(LocalWalletService.ItemKey + PowerUp.Shield));
        Assert.Equal(5678, s.GetInt("tv_best"));
        Assert.Equal("7×8|5|4", s.GetString("tv_learner"));
        Assert.Equal("gen-0123456789abcdef", s.GetString(DeviceIdentity.Key));
        Assert.Equal("token-of-the-one-player", host.Context.Credentials.Get(HttpBackendService.TokenKey));
    }

    [Fact]
    public void new_players_get_folders_of_their_own_that_only_the_owner_can_open()
    {
        var book = ProfileBook.Open(root);
        // The name is trimmed, loses its control character and is cut to 16 characters, "Ada
        // Lovelace the", and colour 9 is brought down to 7. The id is p2 because p1 exists from
        // the first Open.
        var ada = book.Create("  Ada\u0007 Lovelace the Second  ", 9);
        Assert.NotNull(ada);
        Assert.Equal("p2", ada!.Id);
        Assert.Equal("Ada Lovelace the", ada.Name);
        Assert.Equal(7, ada.Colour);
        Assert.Equal(At("profiles", "p2"), ada.Folder);
        Assert.Equal("p1", book.ChosenId); // made, not yet chosen
        // A name of blanks leaves nothing after trimming, so no player is made.
        Assert.Null(book.Create("   ", 0));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the folder must be 700 and
        // the index 600.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(ada.Folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(At(ProfileBook.IndexFile)));
        }

        Assert.True(book.Choose("p2"));
        // An unknown id is refused and leaves the choice on p2, as the reopened book shows.
        Assert.False(book.Choose("p9"));
        var again = ProfileBook.Open(root);
        Assert.Equal(new[] { "p1", "p2" }, again.Profiles.Select(p => p.Id));
        Assert.Equal("p2", again.ChosenId);
        Assert.Equal(new StoreLocation(ada.Folder, "p2"), ProfileBook.ChooseStores(root));
    }

    [Fact]
    public void at_most_eight_players()
    {
        var book = ProfileBook.Open(root);
        // Starts at 2 because p1 already takes one of the eight places, so seven more fit.
        for (int i = 2; i <= ProfileBook.MaxProfiles; i++) Assert.NotNull(book.Create("P" + i, i));
        Assert.Null(book.Create("Ninth", 0));
        Assert.Equal(8, ProfileBook.Open(root).Profiles.Count);
    }

    /// <summary>
    /// Covers broken JSON, an empty file, a JSON null, and well-formed JSON that names a missing
    /// player and a negative next number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"chosen\":\"p77\",\"next\":-4}")]
    public void a_damaged_index_loses_no_player_and_no_players_file(string damage)
    {
        SinglePlayersFolder();
        var book = ProfileBook.Open(root);
        var bea = book.Create("Bea", 2)!;
        var cem = book.Create("Cem", 3)!;
        book.Choose(cem.Id);
        // Gives Bea a settings file, so the test can later see that repairing the index left it
        // alone.
        Assert.True(new SettingsStore(Path.Combine(bea.Folder, "settings.json"), Quiet).Save());
        File.WriteAllText(At(ProfileBook.IndexFile), damage);

        var again = ProfileBook.Open(root);
        // With the index useless, ids and names are recovered from the players' own folders. The
        // choice is held only in the index, so Cem's is lost and falls back to p1.
        Assert.Equal(new[] { ("p1", ""), ("p2", "Bea"), ("p3", "Cem") }, again.Profiles.Select(p => (p.Id, p.Name)));
        Assert.Equal("p1", again.ChosenId);
        Assert.Equal(1234, new SettingsStore(At("settings.json"), Quiet).GetInt(LocalWalletService.CoinKey));
        Assert.True(File.Exists(Path.Combine(bea.Folder, "settings.json")));
        // the index is whole again, and a new player takes a fresh id
        Assert.Equal("p4", again.Create("Dee", 4)!.Id);
    }

    [Fact]
    public void a_player_whose_name_file_is_damaged_keeps_everything_else()
    {
        var book = ProfileBook.Open(root);
        var bea = book.Create("Bea", 2)!;
        File.WriteAllText(Path.Combine(bea.Folder, "settings.json"), """{"version":1,"ints":{"tv_coins":77},"floats":{},"strings":{}}""");
        // Only the identity file is broken. The folder alone is enough for p2 to be found, with an
        // empty name and the settings untouched.
        File.WriteAllText(Path.Combine(bea.Folder, ProfileBook.IdentityFile), "{ broken");

        var p2 = ProfileBook.Open(root).Find("p2")!;
        Assert.Equal("", p2.Name);
        Assert.Equal(77, new SettingsStore(Path.Combine(p2.Folder, "settings.json"), Quiet).GetInt("tv_coins"));
    }

    [Fact]
    public void deleting_a_player_removes_only_that_players_files_and_never_the_one_playing()
    {
        SinglePlayersFolder();
        var book = ProfileBook.Open(root);
        var bea = book.Create("Bea", 2)!;
        var cem = book.Create("Cem", 3)!;
        foreach (var p in new[] { bea, cem })
        {
            var s = new SettingsStore(Path.Combine(p.Folder, "settings.json"), Quiet);
            // Number follows the id, so p2 gets 20 coins and p3 gets 30, and a mix-up of folders
            // would show.
            s.SetInt("tv_coins", p.Number * 10);
            s.Save();
            new CredentialStore(Path.Combine(p.Folder, "credentials.json"), false, Quiet, p.Scope).Set("tv_token", "t" + p.Id);
        }

        // The chosen player cannot be deleted, so p1 is refused here and goes only after p3 has
        // been chosen below.
        Assert.False(book.Delete("p1")); // playing now
        Assert.True(book.Delete("p2"));
        Assert.False(Directory.Exists(bea.Folder));
        Assert.Equal(30, new SettingsStore(Path.Combine(cem.Folder, "settings.json"), Quiet).GetInt("tv_coins"));
        Assert.Equal(1234, new SettingsStore(At("settings.json"), Quiet).GetInt(LocalWalletService.CoinKey));
        Assert.Equal(new[] { "p1", "p3" }, ProfileBook.Open(root).Profiles.Select(p => p.Id));

        // the first player's files share the data folder with the log, the lock and the resources: only theirs go
        File.WriteAllText(At("tallyvale.log"), "log");
        Directory.CreateDirectory(At("Resources"));
        book.Choose("p3");
        Assert.True(book.Delete("p1"));
        Assert.Equal(new[] { "p3" }, ProfileBook.Open(root).Profiles.Select(p => p.Id));
        Assert.False(File.Exists(At("settings.json")));
        // The backup that the second Save in SinglePlayersFolder leaves must go too, or part of
        // the deleted player would remain on disk.
        Assert.False(File.Exists(At("settings.json.bak")));
        Assert.False(File.Exists(At("credentials.json")));
        Assert.False(Directory.Exists(At("reports")));
        Assert.True(File.Exists(At("tallyvale.log")));
        Assert.True(Directory.Exists(At("Resources")));
        Assert.Equal("tp3", new CredentialStore(Path.Combine(cem.Folder, "credentials.json"), false, Quiet, "p3").Get("tv_token"));
        // Deleting first renames a player's folder to .deleted- plus its id and then removes it;
        // nothing under such a name may be left over.
        Assert.Empty(Directory.GetDirectories(At("profiles"), ".deleted-*"));
    }

    [Fact]
    public void a_deletion_cut_off_after_the_move_is_finished_at_the_next_reading()
    {
        var book = ProfileBook.Open(root);
        var bea = book.Create("Bea", 2)!;
        // Plays a process that stopped between the rename and the removal. The next Open must not
        // list the renamed folder as a player and must finish removing it.
        Directory.Move(bea.Folder, At("profiles", ".deleted-p2"));

        Assert.Equal(new[] { "p1" }, ProfileBook.Open(root).Profiles.Select(p => p.Id));
        Assert.False(Directory.Exists(At("profiles", ".deleted-p2")));
    }
}
