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
        string platform = EngineContext.Current.Device.UniqueId ?? "";
        if (platform.Length > 0 && platform != "n/a" && Valid.IsMatch(platform)) return platform;
        var settings = EngineContext.Current.Settings;
        string stored = settings.GetString(Key, "");
        if (Valid.IsMatch(stored)) return stored;
        string made = "gen-" + Guid.NewGuid().ToString("N");
        settings.SetString(Key, made);
        settings.Save();
        return made;
    }

    [GeneratedRegex("^[A-Za-z0-9._:-]{8,128}$")]
    private static partial Regex ValidPattern();

    internal sealed class Cache
    {
        public string? Id;
    }
}
