using System.Globalization;

namespace Tallyvale.Web.Tests;

/// <summary>The languages and sizes every page is checked in, and how a visitor reads numbers in each language.</summary>
public static class Cases
{
    public static TheoryData<string, int, int> LanguagesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "tr", "en", "es" })
            foreach (var size in new[] { Size.Phone, Size.Desktop })
                data.Add(lang, size.Width, size.Height);
        return data;
    }

    public static string Number(string lang, long n)
    {
        var text = n.ToString("N0", CultureInfo.InvariantCulture);
        return lang == "en" ? text : text.Replace(',', '.');
    }
}
