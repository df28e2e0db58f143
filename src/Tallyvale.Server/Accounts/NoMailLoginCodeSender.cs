using Tallyvale.Server.Http;

namespace Tallyvale.Server.Accounts;

/// <summary>Outside development without SMTP: sign-in is refused rather than the code going anywhere unsafe.</summary>
public sealed class NoMailLoginCodeSender : ILoginCodeSender
{
    public Task SendAsync(string email, string code, string lang, int validMinutes, CancellationToken ct) =>
        throw new ApiException(StatusCodes.Status500InternalServerError, ErrorCodes.MailUnavailable);
}
