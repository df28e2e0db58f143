/*
 * Lays out a sheet of UIFactory widgets and has it pictured once per language. Script queues one
 * step for each language, and each step runs Show, which sets the language, hides the game's
 * interface and swaps the old sheet for a new one. BuildSheet makes the canvas and a backdrop,
 * then calls one method per section. Sections use fixed offsets from the top edge and know nothing
 * of each other, so moving or enlarging one means checking its neighbours.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The interface's building blocks as the factory makes them without art: buttons with and without icons, a close
/// button and a link, the three card skins, input fields empty and filled, and outlined and shadowed labels, with
/// real texts from the strings table, once in each language. The game's own interface is hidden; the sheet is a
/// canvas of its own, set up as the game's (1080 × 1920 reference pixels).
/// </summary>
public sealed class FactoryTour : ITour
{
    public string Name => "factory";

    public bool PerLanguage => true;

    /// <summary>
    /// Anchor at the middle of the parent's top edge: x runs both ways from the centre, and y is
    /// negative going down. On a card it means the card's own top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Ink = Palette.UiDark;

    /// <summary>
    /// The sheet now on show, null before the first step. Show must remove it before storing a new
    /// one, or sheets would pile up.
    /// </summary>
    private SceneObject? sheet;

    public void Script(TourScript s)
    {
        // Each pass of the loop has its own language variable, so the lambda still holds the right
        // one when its step runs.
        foreach (var (language, code) in s.Languages)
            s.Add(g => Show(g, language), "factory_" + code, 30);
    }

    private void Show(GameManager g, Language language)
    {
        // a change of language rebuilds the game's interface on a new canvas, which is hidden again here
        Loc.Set(language);
        HideGameInterface(g);
        if (sheet is not null)
        {
            // Hidden first, so the old sheet is out of view whenever the destruction takes effect.
            sheet.SetActive(false);
            SceneObject.Destroy(sheet);
        }
        sheet = BuildSheet();
    }

    /// <summary>
    /// Switches off the child canvas and not the interface's own object, which other parts of the
    /// game share. The loop goes on after a match, so an old and a rebuilt canvas of the same name
    /// are both hidden.
    /// </summary>
    private static void HideGameInterface(GameManager g)
    {
        var t = g.Interface!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == "UI") t.GetChild(i).SceneObject.SetActive(false);
    }

    private static SceneObject BuildSheet()
    {
        var obj = SceneObject.CreateUI("FactorySheet");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 20;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // At 0 the width alone sets the scale, so the sheet stays 1080 units wide and its height
        // follows the screen's shape. The last row sits 1850 units down, so a screen much squatter
        // than 9:16 cuts it off.
        scaler.MatchWidthOrHeight = 0f;
        var rt = obj.RectTransform!;
        var screen = EngineContext.Current.Screen;
        float scale = scaler.ComputeScale(screen.Width, screen.Height);
        // Sizes the root by hand in reference units, before the sections are added: a 540 × 960
        // screen has scale 0.5 and gives 1080 × 1920. A screen without a size is skipped, as it
        // yields no usable scale to divide by.
        if (screen.Width > 0 && screen.Height > 0) rt.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);
        Transform root = rt;

        // Added before the sections so that it lies behind them.
        var back = UIFactory.Image(root, new Color(0.55f, 0.76f, 1f, 1f), null, "Backdrop");
        UILayout.Stretch(back.RectTransform);

        Headline(root);
        Buttons(root);
        Cards(root);
        Inputs(root);
        OutlinedLabels(root);
        return obj;
    }

    private static void Headline(Transform root)
    {
        var title = UIFactory.Label(root, Loc.T("lang.title") + " · " + Loc.NativeName(Loc.Current), 72, Color.White,
            Top, new Vector2(0f, -95f), new Vector2(800f, 100f));
        UIFactory.AddOutline(title, UISkins.Skins[6].Outline, 5f);
        var sub = UIFactory.Label(root, Loc.T("menu.subtitle"), 42, Color.White, Top, new Vector2(0f, -180f),
            new Vector2(960f, 60f));
        UIFactory.AddOutline(sub, UIManager.OutlineDark, 3f);
        // Anchored to the top right corner, so both offsets are negative to bring it inwards.
        UIFactory.CloseButton(root, new Vector2(1f, 1f), new Vector2(-62f, -62f), 90f);
    }

    private static void Buttons(Transform root)
    {
        UIFactory.Button(root, Loc.T("menu.play"), Palette.UiGreen, Color.White, 84, Top, new Vector2(0f, -330f),
            new Vector2(640f, 170f), icon: FallbackIcons.Star);
        (string Key, Color Bg, Color Fg, Sprite Icon)[] small =
        [
            ("menu.shop", Palette.UiOrange, Color.White, FallbackIcons.Cart),
            ("menu.daily", Palette.UiBlue, Color.White, FallbackIcons.Gift),
            ("menu.leaderboard", Palette.UiPurple, Color.White, FallbackIcons.Crown),
            ("menu.login", new Color(0.93f, 0.94f, 1f, 1f), Ink, FallbackIcons.Shield),
        ];
        for (int i = 0; i < small.Length; i++)
        {
            var (key, bg, fg, icon) = small[i];
            float x = i % 2 == 0 ? -262f : 262f;
            // Whole-number division gives the row and the remainder the column: i = 0 and 1 land
            // at y -515, i = 2 and 3 at -675. Columns 524 apart with buttons 505 wide leave a gap
            // of 19.
            float y = -515f - 160f * (i / 2);
            var button = UIFactory.Button(root, Loc.T(key), bg, fg, 42, Top, new Vector2(x, y), new Vector2(505f, 135f), icon: icon);
            // the factory draws icons white; on a light button the icon takes the label's colour
            if (!UISkins.IsLight(fg))
                foreach (var img in Images(button.SceneObject, "Icon")) img.Color = fg;
        }
        // plain buttons without icons, in the remaining colours
        UIFactory.Button(root, Loc.T("daily.claim"), Palette.UiYellow, Ink, 44, Top, new Vector2(-340f, -830f), new Vector2(320f, 110f));
        UIFactory.Button(root, Loc.T("friends.add"), Palette.UiRed, Color.White, 44, Top, new Vector2(0f, -830f), new Vector2(320f, 110f));
        UIFactory.Button(root, Loc.T("common.menu"), Palette.UiGray, Color.White, 44, Top, new Vector2(340f, -830f), new Vector2(320f, 110f));
    }

    /// <summary>
    /// Searches at any depth below the object. The list is filled before the filter is returned, so
    /// a caller can recolour images while looping over it.
    /// </summary>
    private static IEnumerable<Image> Images(SceneObject under, string name)
    {
        var all = new List<Image>();
        under.GetComponentsInChildren(all);
        return all.Where(i => i.SceneObject.Name == name);
    }

    private static void Cards(Transform root)
    {
        (CardSkin Skin, string Key, Sprite Icon, Color Tint, string Value)[] cards =
        [
            (CardSkin.Cream, "item.shield1.title", FallbackIcons.Shield, UIManager.ShieldColor, "×2"),
            (CardSkin.Teal, "item.slow1.title", FallbackIcons.Clock, UIManager.SlowColor, "×1"),
            (CardSkin.Rose, "go.coinsTitle", FallbackIcons.Coin, Palette.UiYellow, "480"),
        ];
        for (int i = 0; i < cards.Length; i++)
        {
            var (skin, key, icon, tint, value) = cards[i];
            // Taking 1 from i centres exactly three cards, at x -340, 0 and 340, with 25 units
            // between them. A fourth would land at 680, past the sheet's edge at 540.
            var card = UIFactory.Card(root, skin, Top, new Vector2((i - 1) * 340f, -1065f), new Vector2(315f, 290f));
            var t = card.Transform;
            UIFactory.Icon(t, icon, Top, new Vector2(0f, -75f), new Vector2(100f, 100f)).Color = tint;
            UIFactory.Label(t, Loc.T(key), 38, Ink, Top, new Vector2(0f, -160f), new Vector2(290f, 50f));
            var count = UIFactory.Label(t, value, 46, Palette.UiYellow, Top, new Vector2(0f, -215f), new Vector2(290f, 56f));
            UIFactory.AddOutline(count, UISkins.Skins[1].Outline, 4f);
            // The skin's name comes straight from the enum, so it reads the same in every language
            // and tells which card is which.
            UIFactory.Label(t, skin.ToString(), 24, Palette.UiGray, Top, new Vector2(0f, -265f), new Vector2(290f, 30f),
                style: FontStyle.Normal);
        }
    }

    private static void Inputs(Transform root)
    {
        // Left without text, so the translated placeholder shows.
        UIFactory.Input(root, Loc.T("login.emailPlaceholder"), ContentType.EmailAddress, Top, new Vector2(0f, -1305f),
            new Vector2(840f, 110f), 254);
        var name = UIFactory.Input(root, Loc.T("login.namePlaceholder"), false, Top, new Vector2(-150f, -1440f), new Vector2(540f, 110f));
        // Fills the field in place of its placeholder, with Turkish letters that the font has to
        // cover in every language.
        name.Text = "Çağla_Öykü";
        UIFactory.Button(root, Loc.T("login.save"), Palette.UiGreen, Color.White, 44, Top, new Vector2(280f, -1440f), new Vector2(280f, 110f));
    }

    private static void OutlinedLabels(Transform root)
    {
        var best = UIFactory.Label(root, Loc.T("go.newBest"), 68, Palette.UiYellow, Top, new Vector2(0f, -1565f), new Vector2(900f, 90f));
        UIFactory.AddOutline(best, UISkins.Skins[1].Outline, 5f);
        // Formatted texts get fixed numbers, so the pictures differ by language and not by value.
        var streak = UIFactory.Label(root, Loc.F("hud.streak", 7), 60, Color.White, Top, new Vector2(0f, -1660f), new Vector2(900f, 80f));
        UIFactory.AddOutline(streak, UISkins.Skins[7].Outline, 7f);
        var victory = UIFactory.Label(root, Loc.F("fb.victory", 120), 52, new Color(1f, 0.85f, 0.2f, 1f), Top,
            new Vector2(0f, -1750f), new Vector2(960f, 80f));
        UIFactory.AddOutline(victory, UIManager.OutlineDark, 4f);
        // Shares the last row with the link below: centres at -250 and 250 and widths of 460 leave
        // 40 units between them.
        var shadowed = UIFactory.Label(root, Loc.T("login.changeEmail"), 38, Color.White, Top, new Vector2(-250f, -1850f),
            new Vector2(460f, 60f), style: FontStyle.Normal);
        UIFactory.AddShadow(shadowed, new Color(0f, 0f, 0.15f, 0.6f), 4f);
        UIFactory.LinkButton(root, Loc.T("login.resend"), Palette.UiPurple, 38, Top, new Vector2(250f, -1850f), new Vector2(460f, 70f));
    }
}
