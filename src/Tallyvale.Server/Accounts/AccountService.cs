using Microsoft.Extensions.Options;
using Tallyvale.Server.Friends;
using Tallyvale.Server.Http;
using Tallyvale.Server.Leaderboard;
using Tallyvale.Server.Security;
using Tallyvale.Server.Storage;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Accounts;

/// <summary>Sign-in by one-time e-mail code, the account record and its name.</summary>
public sealed class AccountService(
    IGameStore store,
    ILoginCodeSender sender,
    RateGuard rates,
    TimeProvider clock,
    IOptions<AuthOptions> options,
    BoardCache board,
    ILogger<AccountService> log)
{
    private AuthOptions O => options.Value;
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<CodeSentResponse> StartAsync(EmailRequest request, string address, CancellationToken ct)
    {
        rates.Check("code-ip", address, rates.Rules.CodeStartPerAddress);
        var email = EmailAddress.Normalize(request.Email) ?? throw ApiException.BadRequest(ErrorCodes.InvalidEmail);
        rates.Check("code-email", email, rates.Rules.CodeStartPerEmail);

        var code = Secrets.NewLoginCode();
        var salt = Secrets.NewSalt();
        var now = NowMs;
        var row = new LoginCodeRow(email, Secrets.CodeHash(code, salt, O.CodePepper), salt, now + O.CodeLifetimeSeconds * 1000L, 0, now);
        if (!await store.PutLoginCodeAsync(row, O.CodeCooldownSeconds * 1000L))
        {
            var live = await store.GetLoginCodeAsync(email);
            var waitMs = live is null ? 1000 : live.SentAtMs + O.CodeCooldownSeconds * 1000L - now;
            throw ApiException.TooMany(ErrorCodes.CodeCooldown, (int)Math.Max(1, (waitMs + 999) / 1000));
        }

        var minutes = Math.Max(1, (O.CodeLifetimeSeconds + 59) / 60);
        try
        {
            await sender.SendAsync(email, code, request.Lang, minutes, ct);
        }
        catch (Exception e) when (e is not ApiException)
        {
            // An undelivered code must not hold the address in its cooldown.
            await store.DeleteLoginCodeAsync(email);
            log.LogError("Login code mail to {Email} failed: {Error}", Redact.Email(email), e.GetType().Name);
            throw new ApiException(StatusCodes.Status500InternalServerError, ErrorCodes.MailFailed);
        }
        catch (ApiException)
        {
            await store.DeleteLoginCodeAsync(email);
            throw;
        }
        log.LogInformation("Login code sent to {Email}", Redact.Email(email));
        return new CodeSentResponse { Ok = true, ExpiresInMin = minutes };
    }

    public async Task<AuthResponse> VerifyAsync(VerifyCodeRequest request, string address, string? deviceId)
    {
        rates.Check("verify-ip", address, rates.Rules.VerifyPerAddress);
        var email = EmailAddress.Normalize(request.Email) ?? throw ApiException.BadRequest(ErrorCodes.InvalidEmail);
        rates.Check("verify-email", email, rates.Rules.VerifyPerEmail);

        var attempt = await store.CountCodeAttemptAsync(email, O.MaxCodeAttempts);
        if (attempt.Status == CodeAttemptStatus.NoCode)
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);
        if (attempt.Status == CodeAttemptStatus.Exhausted)
            throw ApiException.TooMany(ErrorCodes.TooManyAttempts);
        var row = attempt.Row!;
        if (NowMs >= row.ExpiresAtMs)
        {
            await store.DeleteLoginCodeAsync(email);
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);
        }

        var typed = (request.Code ?? "").Trim();
        var matches = typed.Length == 6 && Secrets.SameHash(Secrets.CodeHash(typed, row.Salt, O.CodePepper), row.CodeHash);
        if (!matches)
        {
            var left = O.MaxCodeAttempts - row.Attempts;
            if (left <= 0)
                throw ApiException.TooMany(ErrorCodes.TooManyAttempts);
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.InvalidCode, attemptsLeft: left);
        }
        if (!await store.ConsumeLoginCodeAsync(email, row.CodeHash))
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);

        var (account, created) = await FindOrCreateAsync(email, deviceId);
        if (deviceId is not null)
            await store.NoteDeviceSignInAsync(deviceId, account.Id, NowMs);
        var token = Secrets.NewToken();
        await store.SaveTokenAsync(Secrets.TokenHash(token), account.Id, NowMs);
        log.LogInformation("Account {Id} signed in{Created}", account.Id, created ? " (new)" : "");
        return await ResponseAsync(account, token, created);
    }

    public async Task<AuthResponse> MeAsync(AccountRow account, string token) => await ResponseAsync(account, token, false);

    public async Task<AuthResponse> RenameAsync(AccountRow account, string token, UsernameRequest request)
    {
        rates.Check("rename", account.Id.ToString(), rates.Rules.RenamePerAccount);
        var name = Username.Normalize(request.Username) ?? throw ApiException.BadRequest(ErrorCodes.InvalidUsername);
        if (name != account.Username && !await store.RenameAccountAsync(account.Id, name, Username.Key(name)))
            throw ApiException.Conflict(ErrorCodes.UsernameTaken);
        board.Renamed(account.Id, name);
        return await ResponseAsync(account with { Username = name }, token, false);
    }

    private async Task<(AccountRow Account, bool Created)> FindOrCreateAsync(string email, string? deviceId)
    {
        for (var tries = 0; tries < 20; tries++)
        {
            var existing = await store.FindAccountByEmailAsync(email);
            if (existing is not null)
                return (existing, false);
            var name = Username.Generate(tries / 8);
            var (result, account) = await store.CreateAccountAsync(
                new NewAccount(email, name, Username.Key(name), InviteCode.Generate(), deviceId, NowMs));
            if (result == CreateAccountResult.Created)
                return (account!, true);
            // A taken e-mail means a parallel sign-in created it: the next round finds it. Taken names and codes are drawn again.
        }
        throw new InvalidOperationException("Could not create an account after repeated collisions.");
    }

    private async Task<AuthResponse> ResponseAsync(AccountRow account, string token, bool created) => new()
    {
        Token = token,
        User = new UserDto { Id = (int)account.Id, Username = account.Username, Email = account.Email, EmailVerified = true },
        Best = account.Best,
        Rank = account.HasBest ? await store.RankOfAsync(account.Best) : 0,
        Created = created,
    };
}
