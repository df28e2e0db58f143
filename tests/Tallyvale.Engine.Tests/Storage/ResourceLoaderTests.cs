/*
 * Runs ResourceLoader against a temporary tree holding a user folder, a shipped folder and one
 * file beside them. The constructor writes the tree and Dispose removes it. xUnit builds a new
 * instance for each case, so no files carry over.
 */
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

public class ResourceLoaderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tv-res-" + Guid.NewGuid().ToString("N"));
    private string User => Path.Combine(root, "user");
    private string Shipped => Path.Combine(root, "shipped");

    public ResourceLoaderTests()
    {
        Write(Shipped, "Tallyvale/Localization/strings.tsv", "shipped table");
        Write(Shipped, "TallyvaleConfig.json", "{\"a\":1}");
        Write(User, "TallyvaleConfig.json", "{\"a\":2}");
        // Lies one level above both search folders, where "../secret" would land. The file exists,
        // so null for that path means the loader refused it and did not merely miss.
        Write(root, "secret.txt", "outside");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Write(string dir, string rel, string text)
    {
        string p = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void Resources_are_found_without_extension_and_the_user_folder_wins()
    {
        var r = new ResourceLoader(User, Shipped);
        Assert.Equal("shipped table", r.LoadText("Tallyvale/Localization/strings"));
        // Both folders hold this name, so the 2 shows which copy was read.
        Assert.Equal("{\"a\":2}", r.LoadText("TallyvaleConfig"));
    }

    [Theory]
    [InlineData("Tallyvale/missing")]
    [InlineData("../secret")]
    [InlineData("Tallyvale/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("Tallyvale\\..\\..\\secret")]
    public void Missing_or_escaping_paths_give_null(string path)
    {
        var r = new ResourceLoader(User, Shipped);
        Assert.Null(r.LoadText(path));
        Assert.Null(r.LoadBytes(path));
    }

    [Fact]
    public void Results_are_cached_until_cleared()
    {
        var r = new ResourceLoader(User, Shipped);
        Assert.Null(r.LoadText("Tallyvale/late"));
        Write(Shipped, "Tallyvale/late.txt", "now here");
        // The earlier miss is cached too: the file exists by now, yet the answer stays null until
        // ClearCache.
        Assert.Null(r.LoadText("Tallyvale/late"));
        r.ClearCache();
        Assert.Equal("now here", r.LoadText("Tallyvale/late"));
    }
}
