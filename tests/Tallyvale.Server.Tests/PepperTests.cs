/*
 * Exercises CodePepper.Load against real files in a temporary directory of its own for each test.
 * The File helper gives the path and Load calls the code under test with it, passing a logger
 * whose lines end up in log. Tests either let Load create the file or write one first, then check
 * the value, the file and what was logged. Dispose removes the directory again.
 */
using Microsoft.Extensions.Logging;
using Tallyvale.Server.Accounts;

namespace Tallyvale.Server.Tests;

/// <summary>The login code pepper: configured, or made once in a file only the server's user can read.</summary>
public sealed class PepperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps tests from seeing each
    /// other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tallyvale-pepper-" + Guid.NewGuid().ToString("N"));
    private readonly CapturedLog log = new();
    private readonly ILoggerFactory factory;

    public PepperTests() => factory = LoggerFactory.Create(b => b.AddProvider(log));

    public void Dispose()
    {
        factory.Dispose();
        // The directory is missing when a test made no file, as with a configured pepper.
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// "nested" does not exist at first, so Load must create the folders too. The method's name
    /// hides System.IO.File, which is why the tests spell that out in full.
    /// </summary>
    private string File(string name = "code-pepper") => Path.Combine(dir, "nested", name);

    private CodePepper Load(string configured = "") => CodePepper.Load(configured, File(), factory.CreateLogger<CodePepper>());

    [Fact]
    public void The_first_load_makes_the_file_once_and_later_loads_read_it()
    {
        var first = Load();
        // 64 hex digits are 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", first.Value);
        Assert.Equal(first.Value, System.IO.File.ReadAllText(File()));
        // Exactly one file means that no temporary file is left beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File())!));
        Assert.Single(log.Lines, l => l.Contains("Generated a login code pepper in " + File(), StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File()));

        Assert.Equal(first.Value, Load().Value);
        // Still one line, so the second load read the file and did not generate again.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_configured_pepper_wins_and_no_file_is_made()
    {
        Assert.Equal("configured-secret", Load("configured-secret").Value);
        Assert.False(System.IO.File.Exists(File()));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only read access for group or others is reported; group write alone is not, since it does
    /// not reveal the secret.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite, false)]
    [InlineData(UnixFileMode.UserRead, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupWrite, false)]
    public void A_pepper_file_others_can_read_is_reported(UnixFileMode mode, bool reported)
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(File())!);
        // The trailing newline, as an editor leaves it, must not become part of the value.
        System.IO.File.WriteAllText(File(), new string('7', 64) + "\n");
        System.IO.File.SetUnixFileMode(File(), mode);
        Assert.Equal(new string('7', 64), Load().Value);
        Assert.Equal(reported, log.Lines.Any(l => l.Contains("readable by other users", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("0123456789abcdef0123456789abcde")] // 31 characters
    public void A_pepper_file_without_a_usable_secret_stops_the_start(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File())!);
        System.IO.File.WriteAllText(File(), content);
        // Load throws instead of replacing the content, so a damaged file is noticed and not
        // silently overwritten.
        var e = Assert.Throws<InvalidOperationException>(() => Load());
        Assert.Contains("holds no usable secret", e.Message);
    }

    /// <summary>
    /// The lower bound is inclusive: 31 characters are refused above, 32 pass.
    /// </summary>
    [Fact]
    public void Thirty_two_characters_are_enough()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File())!);
        System.IO.File.WriteAllText(File(), "0123456789abcdef0123456789abcdef");
        Assert.Equal("0123456789abcdef0123456789abcdef", Load().Value);
    }
}
