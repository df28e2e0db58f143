using System.Globalization;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Core;

/// <summary>
/// A player's practice choices: the times tables products come from (none chosen: all), the game speed for
/// players who need more time, and whether a wrong answer shows the worked step. Kept in the settings store.
/// </summary>
public sealed class PracticeOptions
{
    public const string TablesKey = "tv_practice_tables";
    public const string SpeedKey = "tv_practice_speed";
    public const string StepsKey = "tv_practice_steps";
    public const int MinSpeed = 60, MaxSpeed = 100, SpeedStep = 10;
    public const int FirstTable = 2, LastTable = 12;

    public HashSet<int> Tables { get; } = new();
    public int SpeedPercent { get; private set; } = MaxSpeed;
    public bool ShowWorkedStep { get; set; }

    public float SpeedFactor => SpeedPercent / 100f;

    public void SetSpeed(int percent) => SpeedPercent = Math.Clamp(percent, MinSpeed, MaxSpeed);

    public void Toggle(int table)
    {
        if (table < FirstTable || table > LastTable) return;
        if (!Tables.Remove(table)) Tables.Add(table);
    }

    public static PracticeOptions Load(SettingsStore store)
    {
        var o = new PracticeOptions();
        foreach (var part in store.GetString(TablesKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) && t >= FirstTable && t <= LastTable)
                o.Tables.Add(t);
        }
        o.SetSpeed(store.GetInt(SpeedKey, MaxSpeed));
        o.ShowWorkedStep = store.GetInt(StepsKey, 0) != 0;
        return o;
    }

    public void Save(SettingsStore store)
    {
        store.SetString(TablesKey, string.Join(",", Tables.Order().Select(t => t.ToString(CultureInfo.InvariantCulture))));
        store.SetInt(SpeedKey, SpeedPercent);
        store.SetInt(StepsKey, ShowWorkedStep ? 1 : 0);
        store.Save();
    }
}
