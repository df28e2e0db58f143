using System.Security.Cryptography;

namespace Tallyvale.Server.Accounts;

/// <summary>
/// The server's secret part of every login code hash, so that a copied database alone does not give pending codes
/// away. Taken from the settings when set there; otherwise read from a file that the first start creates with random
/// content, readable by the server's user only.
/// </summary>
public sealed class CodePepper
{
    private const int MinLength = 32;

    public string Value { get; }

    private CodePepper(string value) => Value = value;

    /// <summary>The configured pepper, else the one in <paramref name="path"/>, written there first when missing.</summary>
    public static CodePepper Load(string configured, string path, ILogger log)
    {
        if (!string.IsNullOrEmpty(configured))
            return new CodePepper(configured);
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
            Create(full, log);
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(full) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
            log.LogWarning("The code pepper file {File} is readable by other users; it should be readable by the server's user only.", full);
        var value = File.ReadAllText(full).Trim();
        if (value.Length < MinLength)
            throw new InvalidOperationException($"The code pepper file {full} holds no usable secret; remove it to have a new one made.");
        return new CodePepper(value);
    }

    private static void Create(string full, ILogger log)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));
            writer.Flush();
            stream.Flush(true);
        }
        try
        {
            // Whichever instance moves its file first wins; the others read that one.
            File.Move(temp, full, overwrite: false);
            log.LogWarning("Generated a login code pepper in {File}; keep it out of copies of the database.", full);
        }
        catch (IOException) when (File.Exists(full))
        {
            File.Delete(temp);
        }
    }
}
