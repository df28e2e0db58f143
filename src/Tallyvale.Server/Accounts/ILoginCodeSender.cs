namespace Tallyvale.Server.Accounts;

/// <summary>Delivers a login code to its address.</summary>
public interface ILoginCodeSender
{
    Task SendAsync(string email, string code, string lang, int validMinutes, CancellationToken ct);
}
