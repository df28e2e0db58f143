using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>
/// The interface's two faces: a display font for headlines and bold labels, a body font for the rest. Loaded once per
/// context; missing faces fall back to the art's display font, then the platform's or the system's font.
/// </summary>
public static class UIFonts
{
    public const string DisplayFontPath = "Fonts/Baloo2-ExtraBold";
    public const string BodyFontPath = "Fonts/Baloo2-SemiBold";

    private sealed class Fonts
    {
        public Font? Display, Body, Fallback;
        public bool Loaded;
        public System.Globalization.CultureInfo Capitals = System.Globalization.CultureInfo.InvariantCulture;
    }

    private static Fonts Loaded()
    {
        var f = EngineContext.Current.Get<Fonts>();
        if (f.Loaded) return f;
        f.Loaded = true;
        f.Display = Font.Load(DisplayFontPath);
        f.Body = Font.Load(BodyFontPath);
        Font? builtIn = FontLibrary.Current.Default;
        f.Fallback = builtIn ?? Font.FromSystem("Arial", "Roboto", "Helvetica") ?? FontLibrary.Current.Builtin;
        return f;
    }

    /// <summary>Headline font: the art display font, else the bundled display face, else the system font.</summary>
    public static Font Display
    {
        get { var f = Loaded(); return Art.Display ?? f.Display ?? f.Fallback!; }
    }

    /// <summary>Body font; the art display font is never used for body text.</summary>
    public static Font Body
    {
        get { var f = Loaded(); return f.Body ?? f.Display ?? f.Fallback!; }
    }

    /// <summary>The casing rules of the interface's language, by which display-face labels are drawn in capitals.</summary>
    public static System.Globalization.CultureInfo Capitals
    {
        get => EngineContext.Current.Get<Fonts>().Capitals;
        set => EngineContext.Current.Get<Fonts>().Capitals = value;
    }

    /// <summary>A face of our own is present: labels then leave bold and italic to the face itself.</summary>
    public static bool HasCustomFont => Art.Display is not null || Loaded().Display is not null;

    /// <summary>The bundled body face is present (its lines sit closer together).</summary>
    public static bool HasBodyFont => Loaded().Body is not null;
}
