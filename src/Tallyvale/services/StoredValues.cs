using System.Globalization;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Services;

/// <summary>
/// The type and range of every stored number the game keeps. A value stored with the wrong type is converted when it
/// can be and dropped when not; a number out of range is clamped. Each bad value costs only itself.
/// </summary>
public static class StoredValues
{
    private readonly record struct Rule(string Key, SettingKind Kind, double Min, double Max);

    private const int Big = int.MaxValue;

    private static readonly Rule[] Rules =
    {
        new("tv_best", SettingKind.Int, 0, Big),
        new(LocalWalletService.CoinKey, SettingKind.Int, 0, Big),
        new(LocalWalletService.ItemKey + PowerUp.Shield, SettingKind.Int, 0, Big),
        new(LocalWalletService.ItemKey + PowerUp.SlowMotion, SettingKind.Int, 0, Big),
        new(LocalWalletService.DailyStreakKey, SettingKind.Int, 0, Big),
        new(LocalWalletService.WeekProgressKey, SettingKind.Int, 0, Big),
        new(LocalWalletService.WeekClaimedKey, SettingKind.Int, 0, 1),
        new("tv_lang", SettingKind.Int, 0, 3),
        new("tv_muted", SettingKind.Int, 0, 1),
        new("tv_music_muted", SettingKind.Int, 0, 1),
        new("tv_music_vol", SettingKind.Float, 0, 1),
        new(LocalWalletService.DailyLastKey, SettingKind.String, 0, 0),
        new(LocalWalletService.WeekKey, SettingKind.String, 0, 0),
        new(LocalWalletService.SeenTimeKey, SettingKind.String, 0, 0),
        new(DeviceIdentity.Key, SettingKind.String, 0, 0),
        new(HttpBackendService.UserKey, SettingKind.String, 0, 0),
        new(HttpBackendService.UserIdKey, SettingKind.String, 0, 0),
    };

    /// <summary>Brings every known value to its type and range; the number of values that had to change.</summary>
    public static int Check(SettingsStore store)
    {
        int fixedCount = 0;
        foreach (var rule in Rules)
        {
            if (store.KindOf(rule.Key) is not { } kind) continue;
            if (Fix(store, rule, kind)) fixedCount++;
        }
        return fixedCount;
    }

    private static bool Fix(SettingsStore store, Rule rule, SettingKind kind)
    {
        double? number = kind switch
        {
            SettingKind.Int => store.GetInt(rule.Key),
            SettingKind.Float => store.GetFloat(rule.Key),
            _ => double.TryParse(store.GetString(rule.Key), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null,
        };
        switch (rule.Kind)
        {
            case SettingKind.Int:
                if (number is not { } n || !double.IsFinite(n)) { store.DeleteKey(rule.Key); return true; }
                int clamped = (int)Math.Clamp(Math.Round(n), rule.Min, rule.Max);
                if (kind == SettingKind.Int && clamped == store.GetInt(rule.Key)) return false;
                store.SetInt(rule.Key, clamped);
                return true;
            case SettingKind.Float:
                if (number is not { } f || !double.IsFinite(f)) { store.DeleteKey(rule.Key); return true; }
                float c = (float)Math.Clamp(f, rule.Min, rule.Max);
                if (kind == SettingKind.Float && c == store.GetFloat(rule.Key)) return false;
                store.SetFloat(rule.Key, c);
                return true;
            default:
                if (kind == SettingKind.String) return false;
                // a number where text belongs has lost what the text was
                store.DeleteKey(rule.Key);
                return true;
        }
    }

    /// <summary>
    /// Checks the store once at start and posts the notice that tells the player what was recovered or reset.
    /// </summary>
    public static void CheckAtStart(SettingsStore store)
    {
        int fixedCount = Check(store);
        if (fixedCount > 0) store.Save();
        string? notice = store.Recovery switch
        {
            SettingsRecovery.Reset => Notices.SettingsReset,
            SettingsRecovery.Restored => Notices.SettingsRestored,
            SettingsRecovery.Repaired => Notices.SettingsRepaired,
            _ => fixedCount > 0 ? Notices.SettingsRepaired : null,
        };
        if (notice is not null) Notices.Current.Post(notice);
    }
}
