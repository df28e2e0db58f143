namespace Tallyvale.Server.Storage;

/// <summary>Whose wallet: an account's, or, for a player without one, a device's.</summary>
public readonly record struct WalletOwner(long? AccountId, string? DeviceId)
{
    public static WalletOwner Account(long id) => new(id, null);
    public static WalletOwner Device(string id) => new(null, id);

    public override string ToString() => AccountId is long a ? "a:" + a : "d:" + DeviceId;
}
