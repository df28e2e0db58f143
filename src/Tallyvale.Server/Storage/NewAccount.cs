namespace Tallyvale.Server.Storage;

/// <summary>An account to create; <see cref="DeviceId"/> names the anonymous wallet it takes over, if any.</summary>
public sealed record NewAccount(string Email, string Username, string UsernameKey, string InviteCode, string? DeviceId, long CreatedAtMs);
