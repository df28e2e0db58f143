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
    CodePepper pepper,
    DeviceKeys devices,
    BoardCache board,
    ILogger<AccountService> log)
{
    private AuthOptions O => options.Value;
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Mails a code to the address for this client. Budgets count per client and per network for the address, under a
    /// ceiling for the address; the cooldown is per client, so nobody else's requests hold this client back.
    /// </summary>
    public async Task<CodeSentResponse> StartAsync(EmailRequest request, HttpContext context)
    {
        var email = EmailAddress.Normalize(request.email) ?? throw ApiException.BadRequest(ErrorCodes.InvalidEmail);
        var client = Secrets.KeyedHash(ClientHeaders.Client(context), pepper.Value);
        var now = NowMs;
        var cooldownMs = O.CodeCooldownSeconds * 1000L;
        // A second tap within the cooldown costs no budget.
        if (await store.GetLoginCodeAsync(email, client) is { } pending && now - pending.SentAtMs < cooldownMs)
            throw Cooldown(pending, now);
        var network = ClientHeaders.Network(context);
        await rates.CheckAsync("code-ip", network, rates.Rules.CodeStartPerAddress);
        // The address's budgets count its mailbox: plus-tags and case do not make another address.
        var mailbox = EmailAddress.Mailbox(email);
        await rates.CheckAsync("code-client", mailbox + "\u001f" + client, rates.Rules.CodeStartPerClient);
        await rates.CheckAsync("code-email-ip", mailbox + "\u001f" + network, rates.Rules.CodeStartPerEmailAddress);
        await rates.CheckAsync("code-email", mailbox, rates.Rules.CodeStartPerEmail);

        var code = Secrets.NewLoginCode();
        var salt = Secrets.NewSalt();
        var row = new LoginCodeRow(email, client, Secrets.CodeHash(code, salt, pepper.Value), salt, now + O.CodeLifetimeSeconds * 1000L, 0, now);
        if (!await store.PutLoginCodeAsync(row, cooldownMs))
            throw Cooldown(await store.GetLoginCodeAsync(email, client), now);

        var minutes = Math.Max(1, (O.CodeLifetimeSeconds + 59) / 60);
        try
        {
            await sender.SendAsync(email, code, request.lang, minutes, context.RequestAborted);
        }
        catch (Exception e) when (e is not ApiException)
        {
            // An undelivered code must not hold the client in its cooldown.
            await store.DeleteLoginCodeAsync(email, client);
            log.LogError("Login code mail to {Email} failed: {Error}", Redact.Email(email), e.GetType().Name);
            throw new ApiException(StatusCodes.Status500InternalServerError, ErrorCodes.MailFailed);
        }
        catch (ApiException)
        {
            await store.DeleteLoginCodeAsync(email, client);
            throw;
        }
        log.LogInformation("Login code sent to {Email}", Redact.Email(email));
        return new CodeSentResponse { ok = true, expiresInMin = minutes };
    }

    private ApiException Cooldown(LoginCodeRow? live, long now)
    {
        var waitMs = live is null ? 1000 : live.SentAtMs + O.CodeCooldownSeconds * 1000L - now;
        return ApiException.TooMany(ErrorCodes.CodeCooldown, (int)Math.Max(1, (waitMs + 999) / 1000));
    }

    /// <summary>
    /// Checks a code against the one mailed to this client. Each code's first try is always checked; later tries also
    /// spend the address's small guessing budget, so guesses made elsewhere never refuse a fresh code.
    /// </summary>
    public async Task<AuthResponse> VerifyAsync(VerifyCodeRequest request, HttpContext context)
    {
        await rates.CheckAsync("verify-ip", ClientHeaders.Network(context), rates.Rules.VerifyPerAddress);
        var email = EmailAddress.Normalize(request.email) ?? throw ApiException.BadRequest(ErrorCodes.InvalidEmail);
        var client = Secrets.KeyedHash(ClientHeaders.Client(context), pepper.Value);

        var attempt = await store.CountCodeAttemptAsync(email, client, O.MaxCodeAttempts);
        if (attempt.Status == CodeAttemptStatus.NoCode)
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);
        if (attempt.Status == CodeAttemptStatus.Exhausted)
            throw ApiException.TooMany(ErrorCodes.TooManyAttempts);
        var row = attempt.Row!;
        // An expired code stays until the sweep; it can no longer be tried.
        if (NowMs >= row.ExpiresAtMs)
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);
        if (row.Attempts > 1)
            await rates.CheckAsync("guess-email", EmailAddress.Mailbox(email), rates.Rules.GuessesPerEmail, ErrorCodes.TooManyAttempts);

        var typed = (request.code ?? "").Trim();
        var matches = typed.Length == 6 && Secrets.SameHash(Secrets.CodeHash(typed, row.Salt, pepper.Value), row.CodeHash);
        if (!matches)
        {
            var left = O.MaxCodeAttempts - row.Attempts;
            if (left <= 0)
                throw ApiException.TooMany(ErrorCodes.TooManyAttempts);
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.InvalidCode, attemptsLeft: left);
        }
        if (!await store.ConsumeLoginCodeAsync(email, client, row.CodeHash))
            throw ApiException.BadRequest(ErrorCodes.CodeExpired);

        var deviceId = devices.Of(context.Request);
        var (account, created) = await FindOrCreateAsync(email, deviceId);
        if (deviceId is not null)
            await store.NoteDeviceSignInAsync(deviceId, account.Id, NowMs);
        var token = Secrets.NewToken();
        await store.SaveTokenAsync(Secrets.TokenHash(token), account.Id, NowMs);
        log.LogInformation("Account {Id} signed in{Created}", account.Id, created ? " (new)" : "");
        return await ResponseAsync(account, token, created);
    }

    /// <summary>Revokes the presented token; the account's other sessions stay signed in.</summary>
    public async Task<OkResponse> LogoutAsync(AccountRow account, string token)
    {
        await store.RevokeTokenAsync(Secrets.TokenHash(token));
        log.LogInformation("Account {Id} signed out", account.Id);
        return new OkResponse { ok = true };
    }

    /// <summary>Everything kept about the account; it was found by its token a moment ago, so a miss means it just left.</summary>
    public async Task<AccountExport> ExportAsync(AccountRow account) =>
        await store.ExportAccountAsync(account.Id) ?? throw ApiException.Unauthorized();

    /// <summary>Removes the account with everything of it; its tokens stop working with the same commit.</summary>
    public async Task<OkResponse> DeleteAsync(AccountRow account)
    {
        if (!await store.DeleteAccountAsync(account.Id))
            throw ApiException.Unauthorized();
        board.Removed(account.Id);
        log.LogInformation("Account {Id} deleted", account.Id);
        return new OkResponse { ok = true };
    }

    public async Task<AuthResponse> MeAsync(AccountRow account, string token) => await ResponseAsync(account, token, false);

    public async Task<AuthResponse> RenameAsync(AccountRow account, string token, UsernameRequest request)
    {
        await rates.CheckAsync("rename", account.Id.ToString(), rates.Rules.RenamePerAccount);
        var name = Username.Normalize(request.username) ?? throw ApiException.BadRequest(ErrorCodes.InvalidUsername);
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
        token = token,
        user = new UserDto { id = (int)account.Id, username = account.Username, email = account.Email, emailVerified = true },
        best = account.Best,
        rank = account.HasBest ? await store.RankOfAsync(account.Best) : 0,
        created = created,
    };
}
