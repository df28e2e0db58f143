using Tallyvale.Server.Security;

namespace Tallyvale.Server.Accounts;

/// <summary>Development only: the code is written to the server's log so a local player can sign in without mail.</summary>
public sealed class LogOutboxLoginCodeSender(ILogger<LogOutboxLoginCodeSender> log) : ILoginCodeSender
{
    public Task SendAsync(string email, string code, string lang, int validMinutes, CancellationToken ct)
    {
        log.LogWarning("Development outbox: login code {Code} for {Email} (valid {Minutes} min)", code, Redact.Email(email), validMinutes);
        return Task.CompletedTask;
    }
}
