/*
 * Stamps each message with UTC time and level, then sends it to standard error, a file and
 * subscribers, as configured. Write does all the work; the lock covers just the in-memory list,
 * which holds the bare message without its stamp.
 */
namespace Tallyvale.Engine;

/// <summary>Warnings and errors to standard error and to the per-user log file; the last ones are kept for tests.</summary>
public sealed class PlatformLog
{
    private const int Kept = 200;
    private readonly string? filePath;
    private readonly bool echo;
    private readonly List<string> warnings = new();
    private readonly object gate = new();

    public PlatformLog(string? filePath, bool echoToStderr)
    {
        this.filePath = filePath;
        echo = echoToStderr;
    }

    /// <summary>The most recent warnings and errors, oldest first.</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return warnings.ToArray(); } }

    public event Action<string>? Written;

    public void Warning(string message) => Write("warning", message);
    public void Error(string message) => Write("error", message);

    public void Clear() { lock (gate) warnings.Clear(); }

    private void Write(string level, string message)
    {
        lock (gate)
        {
            warnings.Add(message);
            // One message is added per call, so removing a single oldest entry keeps the list at
            // 200.
            if (warnings.Count > Kept) warnings.RemoveAt(0);
        }
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level}: {message}";
        if (echo) Console.Error.WriteLine(line);
        if (filePath is not null)
        {
            // A file that can't be written loses the line but doesn't stop the caller.
            try { File.AppendAllText(filePath, line + Environment.NewLine); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // Runs on the logging thread after the lock is released.
        Written?.Invoke(message);
    }
}
