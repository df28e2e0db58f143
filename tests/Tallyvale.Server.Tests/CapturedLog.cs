/*
 * Loggers for different categories append to one concurrent queue on the provider, so lines from
 * parallel requests can be added without locks and read through Lines while the server runs.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tallyvale.Server.Tests;

/// <summary>Every log line the server writes, formatted, with its exception text.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Does nothing, so the lines can still be read after the host has disposed its logging
    /// providers.
    /// </summary>
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(category + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
