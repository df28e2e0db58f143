using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// Reads the development outbox out of the server's log: each "Development outbox" line carries the code and the
/// shortened address it went to. Everything else the server logs is kept for failure messages.
/// </summary>
public sealed class OutboxLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(string Email, string Code)> codes = new();
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>The last code sent to an address shortened as the server shortens it, or null.</summary>
    public string? LastCodeFor(string redactedEmail) =>
        codes.Where(c => c.Email == redactedEmail).Select(c => c.Code).LastOrDefault();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(OutboxLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            owner.lines.Enqueue(category + ": " + text + (exception is null ? "" : " " + exception));
            if (!text.StartsWith("Development outbox", StringComparison.Ordinal) || state is not IReadOnlyList<KeyValuePair<string, object?>> values)
                return;
            string? code = null, email = null;
            foreach (var (key, value) in values)
            {
                if (key == "Code") code = value?.ToString();
                else if (key == "Email") email = value?.ToString();
            }
            if (code is not null && email is not null)
                owner.codes.Enqueue((email, code));
        }
    }
}
