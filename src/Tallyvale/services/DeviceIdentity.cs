using System.Text.RegularExpressions;
using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>The device identifier and time-zone offset sent with every backend request.</summary>
public static partial class DeviceIdentity
{
    public const string Key = "tv_device_id";

    public static readonly Regex Valid = ValidPattern();

    /// <summary>The platform identifier when usable, else a stored generated one; worked out once per context.</summary>
    public static string Id
    {
        get
        {
            var cache = EngineContext.Current.Get<Cache>();
            return cache.Id ??= Resolve();
        }
    }

    /// <summary>Offset of local time from UTC in minutes, positive east of UTC, halves to even.</summary>
    public static int TzOffsetMinutes => (int)Math.Round(Time.LocalOffset.TotalMinutes, MidpointRounding.ToEven);

    private static string Resolve()
    {
        var settings = EngineContext.Current.Settings;
        // A renewed id outranks the platform's, which can never change.
        string renewed = settings.GetString(RenewedKey, "");
        if (Valid.IsMatch(renewed)) return renewed;
        string platform = EngineContext.Current.Device.UniqueId ?? "";
        if (platform.Length > 0 && platform != "n/a" && Valid.IsMatch(platform)) return platform;
        string stored = settings.GetString(Key, "");
        if (Valid.IsMatch(stored)) return stored;
        string made = "gen-" + Guid.NewGuid().ToString("N");
        settings.SetString(Key, made);
        settings.Save();
        return made;
    }

    public const string RenewedKey = "tv_device_id_renewed";

    /// <summary>
    /// A fresh id for this device, from now on. Once the device's signed-out wallet has moved into a new account, the
    /// old id opens nothing of its own, so a copy of it taken from this device is worth nothing.
    /// </summary>
    public static string Renew()
    {
        string made = "gen-" + Guid.NewGuid().ToString("N");
        var settings = EngineContext.Current.Settings;
        settings.SetString(RenewedKey, made);
        settings.SetString(Key, made);
        settings.Save();
        EngineContext.Current.Get<Cache>().Id = made;
        return made;
    }

    [GeneratedRegex("^[A-Za-z0-9._:-]{8,128}$")]
    private static partial Regex ValidPattern();

    internal sealed class Cache
    {
        public string? Id;
    }
}
