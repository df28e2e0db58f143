using System.Collections.Concurrent;
using Tallyvale.Server.Accounts;

namespace Tallyvale.Server.Tests;

/// <summary>Keeps the last code sent to each address instead of mailing it.</summary>
public sealed class CapturedMail : ILoginCodeSender
{
    private readonly ConcurrentDictionary<string, string> last = new();

    public int Sent;

    /// <summary>When set, every send fails with it, as an unreachable mail server would.</summary>
    public Exception? Fail { get; set; }

    public Task SendAsync(string email, string code, string lang, int validMinutes, CancellationToken ct)
    {
        if (Fail is not null)
            return Task.FromException(Fail);
        last[email] = code;
        Interlocked.Increment(ref Sent);
        return Task.CompletedTask;
    }

    public string CodeFor(string email) => last[email.Trim().ToLowerInvariant()];
}
