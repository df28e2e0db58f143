using System.Globalization;
using System.Text.Json;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Services;

/// <summary>
/// The players of one data folder. The first player's files are where a single player's always were (the data
/// folder itself), so a game from before players were kept apart becomes the first player without a file moved; each
/// later player has a folder of its own under profiles/. Names and colours are kept beside each player's files
/// (profile.json); the small index at the root only says who plays and the next free id, so a damaged index costs
/// nothing but that choice.
/// </summary>
public sealed class ProfileBook
{
    public const string IndexFile = "profiles.json";
    public const string FolderName = "profiles";
    public const string IdentityFile = "profile.json";
    public const int MaxProfiles = 8;
    public const int MaxNameLength = 16;
    public const int Colours = 8;

    // what a single player's game kept in the data folder itself
    private static readonly string[] PlayerFiles = { "settings.json", "settings.json.bak", "credentials.json", IdentityFile };
    private const string ReportsFolder = "reports";
    private const string DeletedPrefix = ".deleted-";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly List<PlayerProfile> profiles = new();
    private int next = 2;

    private ProfileBook(string root) => Root = root;

    public string Root { get; }
    public IReadOnlyList<PlayerProfile> Profiles => profiles;
    /// <summary>The player who plays.</summary>
    public string ChosenId { get; private set; } = "p1";
    public PlayerProfile Chosen => Find(ChosenId)!;

    /// <summary>False when the index was damaged and was made again from the players' files.</summary>
    public bool IndexWasSound { get; private set; } = true;

    public PlayerProfile? Find(string? id) => id is null ? null : profiles.Find(p => p.Id == id);

    /// <summary>
    /// Reads the players of a data folder. A folder without any (a first start, or a single player's game) gets the
    /// first player, keeping the files already there.
    /// </summary>
    public static ProfileBook Open(string root)
    {
        var book = new ProfileBook(root);
        book.Read();
        return book;
    }

    /// <summary>The engine's store chooser for a data folder kept by players: the chosen player's folder and scope.</summary>
    public static StoreLocation? ChooseStores(string root)
    {
        try
        {
            var chosen = Open(root).Chosen;
            return new StoreLocation(chosen.Folder, chosen.Scope);
        }
        catch (Exception e) when (StorageFaults.IsStorageError(e) || e is JsonException)
        {
            // a folder whose players cannot be read plays the first one, as a single player's game did
            return new StoreLocation(root, "");
        }
    }

    /// <summary>A name as stored: trimmed, without control characters, at most <see cref="MaxNameLength"/> letters.</summary>
    public static string CleanName(string? name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in (name ?? "").Trim())
            if (!char.IsControl(c) && !char.IsSurrogate(c) && sb.Length < MaxNameLength) sb.Append(c);
        return sb.ToString().Trim();
    }

    /// <summary>Makes a new player (not yet chosen); null when the name is empty or there are already eight.</summary>
    public PlayerProfile? Create(string name, int colour)
    {
        name = CleanName(name);
        if (name.Length == 0 || profiles.Count >= MaxProfiles) return null;
        while (Directory.Exists(FolderOf(IdOf(next))) || Directory.Exists(Path.Combine(ProfilesPath, DeletedPrefix + IdOf(next)))) next++;
        string id = IdOf(next++);
        var made = new PlayerProfile(id, name, Math.Clamp(colour, 0, Colours - 1), FolderOf(id));
        MakeOwnerFolder(ProfilesPath);
        MakeOwnerFolder(made.Folder);
        WriteIndex();
        WriteIdentity(made);
        profiles.Add(made);
        return made;
    }

    /// <summary>Gives a player a new name and colour; false for an unknown id or an empty name.</summary>
    public bool Rename(string id, string name, int colour)
    {
        var p = Find(id);
        name = CleanName(name);
        if (p is null || name.Length == 0) return false;
        var changed = p with { Name = name, Colour = Math.Clamp(colour, 0, Colours - 1) };
        WriteIdentity(changed);
        profiles[profiles.IndexOf(p)] = changed;
        return true;
    }

    /// <summary>Makes this player the one who plays (from the next context on); false for an unknown id.</summary>
    public bool Choose(string id)
    {
        if (Find(id) is null) return false;
        ChosenId = id;
        WriteIndex();
        return true;
    }

    /// <summary>
    /// Removes a player who is not playing now, and only that player's files and keyring entries. They are first
    /// moved out of the way together, so what a deletion cut off half-way leaves is never taken for a player.
    /// </summary>
    public bool Delete(string id, bool allowKeyring = false)
    {
        var p = Find(id);
        if (p is null || id == ChosenId) return false;
        new CredentialStore(Path.Combine(p.Folder, "credentials.json"), allowKeyring, new PlatformLog(null, false), p.Scope).Clear();
        string gone = Path.Combine(ProfilesPath, DeletedPrefix + id);
        MakeOwnerFolder(ProfilesPath);
        if (p.Number == 1)
        {
            // the first player's files share the data folder with the log and the lock: only theirs go
            MakeOwnerFolder(gone);
            foreach (string f in FirstPlayerFiles()) File.Move(f, Path.Combine(gone, Path.GetFileName(f)));
            string reports = Path.Combine(Root, ReportsFolder);
            if (Directory.Exists(reports)) Directory.Move(reports, Path.Combine(gone, ReportsFolder));
        }
        else Directory.Move(p.Folder, gone);
        profiles.Remove(p);
        RemoveQuietly(gone);
        return true;
    }

    internal static int NumberOf(string id) =>
        id.Length > 1 && id[0] == 'p' && int.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;

    private string IndexPath => Path.Combine(Root, IndexFile);
    private string ProfilesPath => Path.Combine(Root, FolderName);
    private string FolderOf(string id) => NumberOf(id) == 1 ? Root : Path.Combine(ProfilesPath, id);
    private static string IdOf(int n) => "p" + n.ToString(CultureInfo.InvariantCulture);

    private IEnumerable<string> FirstPlayerFiles()
    {
        foreach (string f in PlayerFiles)
            if (File.Exists(Path.Combine(Root, f))) yield return Path.Combine(Root, f);
        if (!Directory.Exists(Root)) yield break;
        foreach (string aside in Directory.EnumerateFiles(Root, "settings.json.unreadable-*")) yield return aside;
    }

    private void Read()
    {
        profiles.Clear();
        bool indexed = File.Exists(IndexPath);
        if (Directory.Exists(ProfilesPath))
        {
            foreach (string dir in Directory.EnumerateDirectories(ProfilesPath))
            {
                string name = Path.GetFileName(dir);
                if (name.StartsWith(DeletedPrefix, StringComparison.Ordinal)) { RemoveQuietly(dir); continue; }
                if (NumberOf(name) > 1) profiles.Add(ReadIdentity(name, dir));
            }
        }
        // the first player is there while any of their files is, and always in a folder with no other player
        if (FirstPlayerFiles().Any() || Directory.Exists(Path.Combine(Root, ReportsFolder)))
            profiles.Add(ReadIdentity(IdOf(1), Root));
        else if (profiles.Count == 0)
        {
            // a first start: the first player's name file marks them there before anything else is saved
            var first = ReadIdentity(IdOf(1), Root);
            try { WriteIdentity(first); }
            catch (Exception e) when (StorageFaults.IsStorageError(e)) { }
            profiles.Add(first);
        }
        profiles.Sort((a, b) => a.Number.CompareTo(b.Number));
        string? chosen = null;
        if (indexed)
        {
            try
            {
                var index = JsonSerializer.Deserialize<IndexRecord>(File.ReadAllText(IndexPath)) ?? throw new JsonException("empty");
                chosen = index.chosen;
                next = Math.Max(next, index.next);
            }
            catch (JsonException) { IndexWasSound = false; }
        }
        next = Math.Max(next, profiles[^1].Number + 1);
        ChosenId = Find(chosen)?.Id ?? profiles[0].Id;
        if (!indexed || !IndexWasSound || chosen != ChosenId) TryWriteIndex();
    }

    private static PlayerProfile ReadIdentity(string id, string dir)
    {
        string name = "", path = Path.Combine(dir, IdentityFile);
        int colour = NumberOf(id) - 1;
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<IdentityRecord>(File.ReadAllText(path)) is { } rec)
            {
                name = CleanName(rec.name);
                colour = rec.colour;
            }
        }
        catch (Exception e) when (e is JsonException || StorageFaults.IsStorageError(e)) { }
        // a player whose name was lost (or never given) keeps everything else, shown by number
        return new PlayerProfile(id, name, ((colour % Colours) + Colours) % Colours, dir);
    }

    private static void WriteIdentity(PlayerProfile p) =>
        AtomicFile.WriteAllText(Path.Combine(p.Folder, IdentityFile), JsonSerializer.Serialize(new IdentityRecord { name = p.Name, colour = p.Colour }), OwnerOnly);

    private void WriteIndex() =>
        AtomicFile.WriteAllText(IndexPath, JsonSerializer.Serialize(new IndexRecord { version = 1, chosen = ChosenId, next = next }), OwnerOnly);

    private void TryWriteIndex()
    {
        try { WriteIndex(); }
        catch (Exception e) when (StorageFaults.IsStorageError(e)) { }
    }

    private static void MakeOwnerFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(folder); return; }
        bool existed = Directory.Exists(folder);
        Directory.CreateDirectory(folder, OwnerOnlyFolder);
        if (!existed) File.SetUnixFileMode(folder, OwnerOnlyFolder);
    }

    private static void RemoveQuietly(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (StorageFaults.IsStorageError(e)) { }
    }

    private sealed class IndexRecord
    {
        public int version { get; set; }
        public string? chosen { get; set; }
        public int next { get; set; }
    }

    private sealed class IdentityRecord
    {
        public string? name { get; set; }
        public int colour { get; set; }
    }
}
