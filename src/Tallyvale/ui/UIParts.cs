using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;

namespace Tallyvale.UI;

/// <summary>Small building and styling helpers every screen of the interface shares.</summary>
internal static class UIParts
{
    /// <summary>A teal card; without the card art the plain fallback panel is tinted teal instead of white.</summary>
    internal static Image TealCard(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var card = UIFactory.Card(parent, CardSkin.Teal, anchor, pos, size);
        if (card.SceneObject.Name == "Panel") card.Color = TealFallback;
        return card;
    }

    internal static readonly Color TealFallback = new(0.1f, 0.45f, 0.5f, 0.98f);

    /// <summary>A coin icon: the art, else a generated yellow coin.</summary>
    internal static Image CoinIcon(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var art = Art.Coin;
        var icon = UIFactory.Icon(parent, FallbackIcons.Or(art, FallbackIcons.Coin), anchor, pos, size);
        if (!ReferenceEquals(icon.Sprite, art)) icon.Color = Palette.UiYellow;
        return icon;
    }

    /// <summary>The flag art of a language; a plain rounded rectangle without the art.</summary>
    internal static Sprite FlagSprite(Language l) => Art.Get("flag_" + Loc.CodeOf(l), SpriteFactory.Rounded)!;

    /// <summary>The flag of a language; without its art a coloured plate with the language code.</summary>
    internal static Image FlagIcon(Transform parent, Language l, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var icon = UIFactory.Icon(parent, FlagSprite(l), anchor, pos, size);
        icon.SceneObject.Name = "Flag";
        if (!ReferenceEquals(icon.Sprite, SpriteFactory.Rounded)) return icon;
        icon.PreserveAspect = false;
        icon.Type = ImageType.Sliced;
        icon.PixelsPerUnitMultiplier = 3f;
        icon.Color = l switch
        {
            Language.Turkish => new Color(0.89f, 0.04f, 0.09f, 1f),
            Language.Spanish => new Color(0.96f, 0.73f, 0.1f, 1f),
            _ => new Color(0.05f, 0.2f, 0.55f, 1f),
        };
        var code = UIFactory.Label(icon.Transform, Loc.CodeOf(l).ToUpperInvariant(), (int)(size.Y * 0.5f), Color.White);
        UILayout.Stretch(code.RectTransform);
        UIFactory.AddOutline(code, new Color(0f, 0f, 0.1f, 0.45f), 2f);
        return icon;
    }

    internal static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    internal static string Int(int v) => NumberText.Of(v);

    /// <summary>One line at its own size, smaller when it would not fit its box; never wrapped.</summary>
    internal static void ShrinkToFit(Text t, int min)
    {
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = min;
        t.ResizeTextMaxSize = t.FontSize;
    }

    internal static void FitText(Text t, int min, int max)
    {
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = min;
        t.ResizeTextMaxSize = max;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    // kept out of SetScore: a captured local there would allocate its closure on every frame's call
    internal static void Punch(RectTransform rt, float seconds, float amount) =>
        Tween.Run(rt, seconds, k => SetUniform(rt, 1f + amount * Ease.Punch(k)));

    internal static void SetAlpha(Graphic g, float a)
    {
        var c = g.Color;
        g.Color = new Color(c.R, c.G, c.B, a);
    }

    internal static void SetUniform(Transform t, float s) => t.LocalScale = new Vector3(s, s, 1f);

    /// <summary>The game's star: the art icon, else the generic star.</summary>
    internal static Sprite StarSprite => FallbackIcons.Or(Art.Get("hc/ic_star", Art.Star), FallbackIcons.Star);

    internal static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    internal static void SetPulse(Button b, float pulse)
    {
        var fx = b.GetComponent<ButtonFx>();
        if (fx is not null) fx.Pulse = pulse;
    }

    /// <summary>A count between two values at eased progress k, rounded half to even.</summary>
    internal static int CountValue(int from, int to, float k) =>
        (int)Math.Round(from + (to - from) * (double)Math.Clamp(k, 0f, 1f), MidpointRounding.ToEven);

    internal static void DimBackdrop(RectTransform root)
    {
        var dim = UIFactory.Image(root, Dim, null, "Image");
        UILayout.Stretch(dim.RectTransform, -UIFactory.BackdropBleed);
        dim.RaycastTarget = true;
    }

    /// <summary>Whole seconds shown for a countdown: 6.2 shows 7, 0.01 shows 1, nothing left shows 0.</summary>
    internal static int CountdownSeconds(float left) => (int)MathF.Ceiling(MathF.Max(0f, left));

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The plain stand-in card is slightly see-through; over the menu it must hide what is behind it.</summary>
    internal static void OpaqueCard(RectTransform card)
    {
        if (card.SceneObject.Name != "Panel") return;
        var img = card.SceneObject.GetComponent<Image>();
        if (img is not null) img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, 1f);
    }

    /// <summary>A one-line text that shrinks, down to minSize, rather than run out of its box.</summary>
    internal static void FitOneLine(Text t, int minSize)
    {
        t.ResizeTextMaxSize = t.FontSize;
        t.ResizeTextMinSize = minSize;
        t.ResizeTextForBestFit = true;
    }

    /// <summary>A button label kept on one line inside the button with a margin at each side, shrinking if it must.</summary>
    internal static void FitLabel(Button? b, int minSize, float margin = 22f)
    {
        var label = b is null ? null : UIFactory.ButtonLabel(b);
        if (label is null) return;
        FitOneLine(label, minSize);
        var rt = label.RectTransform;
        rt.OffsetMin = new Vector2(rt.OffsetMin.X + margin, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(rt.OffsetMax.X - margin, rt.OffsetMax.Y);
    }

    internal static void SetStatus(Text? text, string value, Color color)
    {
        if (text is null) return;
        text.Color = color;
        text.Value = value;
    }

    internal static Sprite CoinSprite => FallbackIcons.Or(Art.Coin, FallbackIcons.Coin);

    /// <summary>The boost's art, else a white shield or clock shape.</summary>
    internal static Sprite BoostSprite(PowerUp p) =>
        p == PowerUp.Shield ? FallbackIcons.Or(Art.Shield, FallbackIcons.Shield) : FallbackIcons.Or(Art.Slow, FallbackIcons.Clock);

    /// <summary>A small boost icon on a pale tile: the generated shape takes the boost's colour.</summary>
    internal static void TintedBoostIcon(Transform parent, PowerUp p, Vector2 pos)
    {
        var art = p == PowerUp.Shield ? Art.Shield : Art.Slow;
        var icon = UIFactory.Icon(parent, BoostSprite(p), Center, pos, new Vector2(64, 64));
        if (!ReferenceEquals(icon.Sprite, art)) icon.Color = p == PowerUp.Shield ? ShieldColor : SlowColor;
    }

    /// <summary>The generated coin on a button is white until tinted; the coin art keeps its own colours.</summary>
    internal static void TintCoinIcon(Button b)
    {
        if (ReferenceEquals(CoinSprite, Art.Coin)) return;
        var images = new List<Image>();
        b.SceneObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var img in images)
            if (img.SceneObject.Name == "Icon") img.Color = Palette.UiYellow;
    }

    /// <summary>Upper case by the active language's rules: Turkish dotted and dotless i keep their dots.</summary>
    internal static string UpperForLanguage(string text)
    {
        if (Loc.Current == Language.Turkish) text = text.Replace('i', 'İ').Replace('ı', 'I');
        return text.ToUpperInvariant();
    }

    /// <summary>True when the daily calendar cannot be shown truthfully yet.</summary>
    internal static bool DailyUnknown(IWalletService w) =>
        !w.StateKnown || (!w.DailyAvailable && w.UntilNextDay <= TimeSpan.Zero);

    /// <summary>True when the weekly goal's claim and countdown cannot be shown truthfully yet.</summary>
    internal static bool WeeklyUnknown(IWalletService w) => !w.StateKnown || w.UntilNextWeek <= TimeSpan.Zero;

    internal static void WaitingButton(Button? b)
    {
        if (b is null) return;
        b.Interactable = false;
        var label = UIFactory.ButtonLabel(b);
        if (label is not null) label.Value = Loc.T("wallet.waiting");
        WaitingDots.On(b, Loc.T("wallet.waiting"));
    }
}
