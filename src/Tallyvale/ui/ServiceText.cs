using Tallyvale.Services;

namespace Tallyvale.UI;

/// <summary>How the services' codes and numbers read on screen, in the interface language.</summary>
public static class ServiceText
{
    /// <summary>The localised message of "err." + code, or that of "err.unknown" when the table has none.</summary>
    public static string Error(string? code)
    {
        string key = "err." + (code ?? "");
        return Loc.Has(key) ? Loc.T(key) : Loc.T("err.unknown");
    }

    /// <summary>Days and hours, else hours and minutes, else minutes (at least one).</summary>
    public static string Span(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        if (t.TotalDays >= 1) return Loc.F("time.dh", (int)t.TotalDays, t.Hours);
        if (t.TotalHours >= 1) return Loc.F("time.hm", (int)t.TotalHours, t.Minutes);
        return Loc.F("time.m", Math.Max(1, t.Minutes));
    }

    extension(Reward reward)
    {
        /// <summary>"coins", then shields and slows when there are any, joined with " + ".</summary>
        public string Describe()
        {
            string text = Loc.P("reward.coins", reward.Coins);
            if (reward.Shields > 0) text += " + " + Loc.F("reward.shields", reward.Shields);
            if (reward.Slows > 0) text += " + " + Loc.F("reward.slows", reward.Slows);
            return text;
        }
    }

    extension(ShopItem item)
    {
        public string Title => Loc.T(item.TitleKey);
        /// <summary>The title's key, for texts that agree with it in gender and number.</summary>
        public string TitleKey => "item." + item.Id + ".title";
        public string Description => Loc.T("item." + item.Id + ".desc");
    }
}
