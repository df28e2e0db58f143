namespace Tallyvale.Engine.Storage;

/// <summary>One stored setting: its kind and the value of that kind.</summary>
internal readonly record struct SettingValue(SettingKind Kind, long I, float F, string? S)
{
    public static SettingValue Int(long v) => new(SettingKind.Int, Math.Clamp(v, int.MinValue, int.MaxValue), 0f, null);
    public static SettingValue Float(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue String(string v) => new(SettingKind.String, 0, 0f, v);
}
