using Tallyvale.Server.Accounts;
using Tallyvale.Server.Http;

namespace Tallyvale.Server.Security;

/// <summary>
/// How a device is known in storage: an HMAC of its id keyed with the pepper, never the id itself, so that a copy of
/// the database gives no id that could be sent to open a wallet. '#' marks the keyed form (no id the game sends has one).
/// </summary>
public sealed class DeviceKeys(CodePepper pepper)
{
    public const char Mark = '#';

    public string Of(string deviceId) => Mark + Secrets.KeyedHash(deviceId, pepper.Value);

    /// <summary>The caller's device key when its X-Device-Id is well formed, else null.</summary>
    public string? Of(HttpRequest request) => ClientHeaders.DeviceId(request) is string id ? Of(id) : null;
}
