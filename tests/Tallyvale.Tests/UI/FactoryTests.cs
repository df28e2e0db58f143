/*
 * Checks the interface pieces that are built in code: skin choice by colour, sprite lookup with
 * fallbacks, generated sprites, and the buttons, cards, inputs and labels made from them. The
 * constructor builds a 1080 × 1920 canvas, and its root is the parent of the widgets under test.
 * Tests of the fallback look write no image, while tests of skinned widgets write theirs before
 * the first lookup of that name, because a miss is cached. Most checks read components right after
 * the build; the animated ones step the host first.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tests.UI;

public class FactoryTests : UITest
{
    private readonly RectTransform root;

    public FactoryTests()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        root = canvas.RectTransform!;
        root.SizeDelta = new Vector2(1080, 1920);
    }

    /// <summary>
    /// Makes a nine-patch PNG with 20-pixel borders. Its default width of 64 reappears in the
    /// expected scale of skinned buttons, so changing it breaks that test.
    /// </summary>
    private static byte[] Skin(int w = 64, int h = 64) => TestPng.NinePatch(w, h, 20, 20, 20, 20);

    /// <summary>
    /// Pairs a colour with its expected index in UISkins.Skins. Weakly saturated colours go to 9
    /// when bright and 10 when darker, whatever their hue; the others are sorted by hue. The rows
    /// just beside a boundary, such as blue parts 0.3 and 0.31, pin where one family ends.
    /// </summary>
    public static TheoryData<Color, int> SkinColors => new()
    {
        { Color.White, 9 },
        { new Color(0.5f, 0.5f, 0.5f), 10 },
        { new Color(0.9f, 0.85f, 0.8f), 9 },   // low saturation, bright
        { Palette.UiGreen, 3 },
        { Palette.UiRed, 0 },
        { Palette.UiYellow, 2 },
        { Palette.UiOrange, 1 },
        { Palette.UiBlue, 6 },
        { Palette.UiPurple, 7 },
        { new Color(1f, 0f, 0.3f), 0 },        // hue 0.95 exactly: red
        { new Color(1f, 0f, 0.31f), 8 },       // just below: pink
        { Color.FromHsv(0.5f, 1f, 1f), 4 },
        { Color.FromHsv(0.56f, 1f, 1f), 5 },
        { Color.FromHsv(0.029f, 1f, 1f), 0 },
    };

    [Theory]
    [MemberData(nameof(SkinColors))]
    public void SkinIndex_buckets(Color c, int expected) => Assert.Equal(expected, UISkins.SkinIndex(c));

    [Fact]
    public void Hue_of_the_red_edge_case_is_exactly_0_95()
    {
        // With red at 1 and green at 0 the hue is 1 - 0.3 / 6 = 0.95. The comparison has no
        // tolerance, because the red row in SkinColors sits right on the boundary and a tiny
        // rounding change would turn it pink.
        new Color(1f, 0f, 0.3f).ToHsv(out float h, out _, out _);
        Assert.Equal(0.95f, h);
    }

    [Fact]
    public void Outline_appends_copies_under_the_original_with_the_effect_colour_and_scaled_alpha()
    {
        var label = UIFactory.Label(root, "x", 40, Color.White);
        var outline = label.AddComponent<RadialOutline>();
        outline.Set(new Color(1f, 0f, 0f, 0.5f), 2f);
        // One triangle whose last vertex has half the alpha of the others, which shows that alpha
        // is scaled for each vertex and not once for the mesh.
        var tris = new List<UIVertex>
        {
            new(0, 0, new Color32(10, 20, 30, 200), Vector2.Zero),
            new(1, 0, new Color32(10, 20, 30, 200), Vector2.Zero),
            new(0, 1, new Color32(10, 20, 30, 100), Vector2.Zero),
        };
        outline.ModifyMesh(tris);
        // Eight shifted copies, 45 degrees apart, plus the original make nine triangles, or 27
        // vertices. The originals must come last, since later triangles are drawn over earlier
        // ones.
        Assert.Equal(3 * 9, tris.Count);
        Assert.Equal(new Color32(10, 20, 30, 200), tris[^3].Color); // originals last, untouched
        Assert.Equal(new Vector3(2, 0, 0), tris[0].Position);         // copy 0 at angle 0
        // The effect alpha 0.5 becomes 128 as a byte, so 200 × 128 / 255 gives 100 in whole
        // numbers, and the vertex with alpha 100 gets 50.
        Assert.Equal(new Color32(255, 0, 0, 200 * 128 / 255), tris[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 100 * 128 / 255), tris[2].Color);
        // Copy n starts at vertex 3n, so index 6 opens copy 2. Its offset is (2 cos 90°, 2 sin
        // 90°), compared to four decimals because the cosine is not exactly zero in floating
        // point.
        var copy2 = tris[6].Position;                                  // copy 2 at 90 degrees
        Assert.Equal(0f, copy2.X, 4);
        Assert.Equal(2f, copy2.Y, 4);

        // A disabled outline and one with zero distance must both leave the list as it is;
        // otherwise the mesh would grow ninefold with nothing to show for it.
        outline.Enabled = false;
        var again = new List<UIVertex>(tris[^3..]);
        outline.ModifyMesh(again);
        Assert.Equal(3, again.Count);
        outline.Enabled = true;
        outline.Set(Color.Black, 0f);
        outline.ModifyMesh(again);
        Assert.Equal(3, again.Count);
    }

    [Fact]
    public void Art_get_caches_a_miss_and_never_looks_again()
    {
        Assert.Null(Art.Get("nothing_here"));
        WriteResource("Tallyvale/UI/nothing_here.png", TestPng.Rgba(4, 4, (_, _) => (255, 0, 0, 255)));
        // The resource cache is emptied so that a new look at the disk would find the file just
        // written. Only the miss remembered by Art itself can still give null.
        Context.Resources.ClearCache();
        Assert.Null(Art.Get("nothing_here"));
        Assert.Null(Art.Get("nothing_here", SpriteFactory.Circle)); // the cached answer wins over a new fallback
    }

    [Fact]
    public void Art_falls_back_and_caches_the_fallback()
    {
        Assert.Same(SpriteFactory.Circle, Art.Coin);
        Assert.Same(SpriteFactory.Rounded, Art.Gift);
        Assert.Null(Art.Logo);
        Assert.Same(SpriteFactory.Rounded, UIParts.FlagSprite(Language.Spanish));
        // This call passes no fallback and still gets the circle, because Art.Coin above stored
        // its fallback under the same name. The order of the two calls matters: asked first, this
        // one would cache null.
        Assert.Same(SpriteFactory.Circle, Art.Get("coin"));
    }

    [Fact]
    public void Art_reads_nine_patch_sprites_and_plain_textures()
    {
        WriteResource("Tallyvale/UI/hc/btn_red.9.png", TestPng.NinePatch(60, 40, 10, 12, 14, 16));
        WriteResource("Tallyvale/UI/coin.png", TestPng.Rgba(3, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128)));
        // The key leaves out the ".9.png" ending. The border values come back in the order they
        // were given, and the texture keeps the full 60 × 40 size.
        var skin = Art.Get("hc/btn_red")!;
        Assert.Equal(new Vector4(10, 12, 14, 16), skin.Border);
        Assert.Equal(60, skin.Texture.Width);
        Assert.Equal(40, skin.Texture.Height);
        var coin = Art.Coin!;
        // Differs from the generated circle, so a file on disk wins over the fallback. A plain PNG
        // has no stretch borders, hence the zero vector below.
        Assert.NotSame(SpriteFactory.Circle, coin);
        Assert.Equal(Vector4.Zero, coin.Border);
        Assert.Equal("coin", coin.Name);
    }

    [Fact]
    public void Generated_sprites_have_the_shape_border_and_name()
    {
        var r = SpriteFactory.Rounded;
        Assert.Equal("TV_Rounded", r.Name);
        Assert.Equal(96, r.Texture.Width);
        Assert.Equal(new Vector4(40), r.Border);
        Assert.Equal(TextureWrap.Clamp, r.Texture.Wrap);
        Assert.Equal(TextureFilter.Trilinear, r.Texture.Filter);
        Assert.False(r.Texture.IsReadable);
        Assert.Equal("TV_Circle", SpriteFactory.Circle.Name);
        Assert.Equal(128, SpriteFactory.Circle.Texture.Width);
        // The same instance comes back on a second read, so the sprite is generated once and
        // shared between its users.
        Assert.Same(r, SpriteFactory.Rounded);

        // The finished texture is not readable, so the pixel checks run on the generator's own
        // array. A pixel sits at y × width + x.
        var px = SpriteFactory.Pixels(96, SpriteFactory.RoundedAlpha);
        Assert.Equal(255, px[48 * 96 + 48].A);      // centre
        Assert.Equal(0, px[0].A);                   // corner, far outside the radius
        // Half coverage gives 255 × 0.5 = 127.5, and the cast to a byte cuts it to 127.
        Assert.Equal(127, px[48 * 96 + 0].A);       // edge middle: half a pixel inside the soft edge
        // The corner pixel's centre lies 39.5 from the arc's centre on both axes, about 55.9 away.
        // 40 - 55.9 is negative, so the clamp brings the alpha to 0.
        Assert.Equal((byte)(int)(255 * Mathf.Clamp01(40f - MathF.Sqrt(2 * 39.5f * 39.5f))), px[95 * 96 + 95].A);
        var c = SpriteFactory.Pixels(128, SpriteFactory.CircleAlpha);
        Assert.Equal(0, c[0].A);
        Assert.Equal(255, c[64 * 128 + 64].A);
    }

    [Fact]
    public void Button_without_art_is_a_plain_tinted_rounded_button()
    {
        bool clicked = false;
        // No skin image is written here, so the fill colour tints the generated sprite. With a
        // coloured skin the tint would be white instead.
        var b = UIFactory.Button(root, "PLAY", Palette.UiGreen, Color.White, 60, new Vector2(0.5f, 0f), new Vector2(0, 300),
            new Vector2(600, 200), () => clicked = true);
        var img = (Image)b.TargetGraphic!;
        Assert.Equal("Button", b.SceneObject.Name);
        Assert.Same(SpriteFactory.Rounded, img.Sprite);
        Assert.Equal(ImageType.Sliced, img.Type);
        Assert.Equal(Palette.UiGreen, img.Color);
        Assert.Equal(1.6f, img.PixelsPerUnitMultiplier);
        Assert.True(img.RaycastTarget);
        var label = UIFactory.ButtonLabel(b)!;
        Assert.Equal("PLAY", label.Value);
        Assert.Equal(new Vector2(0, 20), label.RectTransform.OffsetMin); // lifted by 10 % of the height
        // White text on a plain button gets a shadow; on the skinned buttons in
        // Skin_picks_the_shape_by_aspect it has none.
        Assert.NotNull(label.GetComponent<Shadow>());
        // white on a plain light fill still gets the green family's dark outline
        var outline = label.GetComponent<RadialOutline>()!;
        Assert.Equal(UISkins.Skins[3].Outline, outline.EffectColor);
        Assert.NotNull(b.GetComponent<ButtonFx>());
        Assert.Equal(new Color(0.85f, 0.85f, 0.85f, 1f), b.Colors.PressedColor);

        b.OnClick.Invoke(); // no game manager: no sound, the action still runs
        Assert.True(clicked);
    }

    [Fact]
    public void Dark_text_gets_no_shadow_and_an_icon_moves_the_label_right()
    {
        var b = UIFactory.Button(root, "SHOP", Color.White, Palette.UiDark, 40, Vector2.Zero, Vector2.Zero,
            new Vector2(400, 200), null, SpriteFactory.Circle);
        var label = UIFactory.ButtonLabel(b)!;
        Assert.Null(label.GetComponent<Shadow>());
        // Finds the icon by its position as second child, so a change in the order in which the
        // button's children are built breaks this line.
        var icon = b.SceneObject.Transform.GetChild(1).SceneObject.GetComponent<Image>()!;
        Assert.Equal("Icon", icon.SceneObject.Name);
        // 200 × 0.62 is 124, so the cap of 110 decides here.
        Assert.Equal(new Vector2(110, 110), icon.RectTransform.SizeDelta); // min(200 × 0.62, 110)
        // Half the icon's width plus a margin of 24 puts its centre at x = 79, so its left edge
        // stands 24 from the anchor.
        Assert.Equal(new Vector2(110 / 2f + 24, 8), icon.RectTransform.AnchoredPosition);
        // The label starts at 130 to clear the icon, and keeps the lift of 10 % of the height,
        // here 20.
        Assert.Equal(new Vector2(130, 20), label.RectTransform.OffsetMin);
    }

    /// <summary>
    /// The border between the shapes is width / height = 1.25. 300 / 241 is about 1.245 and takes
    /// the box, 300 / 240 is exactly 1.25 and takes the wide button, and a tall 200 × 300 is a box
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(300, 241, "box_")]
    [InlineData(300, 240, "btn_")] // exactly 1.25: still the wide shape
    [InlineData(300, 200, "btn_")]
    [InlineData(200, 300, "box_")]
    [InlineData(250, 200, "btn_")]
    public void Skin_picks_the_shape_by_aspect(float w, float h, string prefix)
    {
        // Only the file of the expected shape exists, so a wrong choice would find no art, fall
        // back to the rounded sprite and fail the NotSame check.
        WriteResource($"Tallyvale/UI/hc/{prefix}green.9.png", Skin());
        var b = UIFactory.Button(root, "OK", Palette.UiGreen, Color.White, 50, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        var img = (Image)b.TargetGraphic!;
        Assert.NotSame(SpriteFactory.Rounded, img.Sprite);
        Assert.Equal(new Color(1, 1, 1, 1), img.Color);
        // The scale is the texture size over the shorter side, so a button 200 high gets 64 / 200
        // = 0.32.
        Assert.Equal(64f / MathF.Min(w, h), img.PixelsPerUnitMultiplier, 4);
        var label = UIFactory.ButtonLabel(b)!;
        // With a skin the label is lifted by 4 % of the height, not the plain button's 10 %: 200
        // gives 8.
        Assert.Equal(new Vector2(0, h * 0.04f), label.RectTransform.OffsetMin);
        var outline = label.GetComponent<RadialOutline>()!;
        Assert.Equal(UISkins.Skins[3].Outline, outline.EffectColor);
        Assert.Equal(3f * 1.15f, outline.Distance, 4); // 50 × 0.06
        Assert.Null(label.GetComponent<Shadow>());
    }

    [Fact]
    public void White_skin_keeps_the_colour_others_keep_only_alpha()
    {
        WriteResource("Tallyvale/UI/hc/btn_white.9.png", Skin());
        WriteResource("Tallyvale/UI/hc/btn_red.9.png", Skin());
        // Saturation is only about 0.02, so this bluish tone counts as bright and colourless and
        // picks the white skin.
        var bg = new Color(0.95f, 0.95f, 0.97f, 1f);
        var w = UIFactory.Button(root, "A", bg, Palette.UiDark, 40, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        // White art takes its colour from the tint, so the fill passes through whole. Red art
        // already holds its colour, and tinting it again would darken it, so below only the alpha
        // of 0.5 survives.
        Assert.Equal(bg, w.TargetGraphic!.Color);
        var r = UIFactory.Button(root, "B", Palette.UiRed.WithAlpha(0.5f), Color.White, 40, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        Assert.Equal(new Color(1, 1, 1, 0.5f), r.TargetGraphic!.Color);
    }

    /// <summary>
    /// The distance is 6 % of the font size, held between 2 and 4.5: 20 gives 1.2 and is raised to
    /// 2, 50 gives 3, and 100 gives 6 and is cut to 4.5. The result is then multiplied by 1.15.
    /// </summary>
    [Theory]
    [InlineData(20, 2f)]
    [InlineData(50, 3f)]
    [InlineData(100, 4.5f)]
    public void StyleLabel_outline_distance_follows_the_font_size(int size, float distance)
    {
        var label = UIFactory.Label(root, "x", size, Color.White);
        UISkins.StyleLabel(label, Palette.UiBlue);
        var o = label.GetComponent<RadialOutline>()!;
        Assert.Equal(distance * 1.15f, o.Distance, 4);
        Assert.Equal(UISkins.Skins[6].Outline, o.EffectColor);
    }

    [Fact]
    public void Dark_label_loses_its_outline_and_SetButtonColor_brings_it_back()
    {
        // Both skins must be on disk before the button is built or recoloured, since a name that
        // was missed once stays missed.
        WriteResource("Tallyvale/UI/hc/btn_green.9.png", Skin());
        WriteResource("Tallyvale/UI/hc/btn_red.9.png", Skin());
        var b = UIFactory.Button(root, "BUY", Palette.UiGreen, Color.White, 50, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var label = UIFactory.ButtonLabel(b)!;
        var outline = label.GetComponent<RadialOutline>()!;

        // StyleLabel reads the label's present colour, so it has to be set before the call. Dark
        // text switches the outline off but leaves the component in place.
        label.Color = Palette.UiDark;
        UISkins.StyleLabel(label, Palette.UiGreen);
        Assert.False(outline.Enabled);

        UISkins.SetButtonColor(b, Palette.UiRed, Color.White);
        Assert.True(outline.Enabled);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(UISkins.Skins[0].Outline, outline.EffectColor);
        // Recolouring must reuse the one outline. A second component would multiply the mesh again
        // and draw two outlines.
        Assert.Same(outline, label.GetComponent<RadialOutline>());
    }

    [Fact]
    public void SetButtonColor_without_skins_tints_the_image_and_keeps_the_text_colour()
    {
        var b = UIFactory.Button(root, "BUY", Palette.UiGreen, Color.White, 50, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var grey = new Color(0.72f, 0.74f, 0.82f, 1f);
        // No text colour is passed, so the label must stay white while the image takes the grey as
        // its tint.
        UISkins.SetButtonColor(b, grey);
        Assert.Equal(grey, b.TargetGraphic!.Color);
        Assert.Equal(Color.White, UIFactory.ButtonLabel(b)!.Color);
    }

    [Fact]
    public void Close_button_without_art_is_a_red_x()
    {
        var b = UIFactory.CloseButton(root, Vector2.One, new Vector2(-30, -30), 70);
        var label = UIFactory.ButtonLabel(b)!;
        Assert.Equal("X", label.Value);
        Assert.Equal(32, label.FontSize);
        Assert.Equal(Palette.UiRed, b.TargetGraphic!.Color);
        Assert.Equal(new Vector2(70, 70), b.GetComponent<Image>()!.RectTransform.SizeDelta);
    }

    [Fact]
    public void Close_button_with_art_is_the_icon()
    {
        WriteResource("Tallyvale/UI/hc/ic_close.png", TestPng.Rgba(8, 8, (_, _) => (255, 255, 255, 255)));
        int clicks = 0;
        var b = UIFactory.CloseButton(root, Vector2.One, Vector2.Zero, 104, () => clicks++);
        Assert.Equal("Close", b.SceneObject.Name);
        // The close icon is the button's own target graphic, so it has to accept raycasts for a
        // pointer to hit it.
        Assert.True(b.TargetGraphic!.RaycastTarget);
        Assert.NotNull(b.GetComponent<ButtonFx>());
        Assert.NotNull(b.GetComponent<Shadow>());
        b.OnClick.Invoke();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Card_without_art_is_a_white_panel_with_shadow()
    {
        var card = UIFactory.Card(root, CardSkin.Teal, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1300));
        Assert.Equal("Panel", card.SceneObject.Name);
        Assert.Equal(new Color(1, 1, 1, 0.97f), card.Color);
        Assert.Equal(new Vector2(0, -10), card.GetComponent<Shadow>()!.EffectDistance);
        // Writing the rose skin this late still works: the card above looked up only teal, so no
        // miss for rose has been cached.
        WriteResource("Tallyvale/UI/hc/panel_rose.9.png", Skin());
        var rose = UIFactory.Card(root, CardSkin.Rose, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("Card", rose.SceneObject.Name);
        Assert.Equal(new Vector2(0, -12), rose.GetComponent<Shadow>()!.EffectDistance);
    }

    /// <summary>
    /// A password field differs from a plain one in both content type and length limit, 128 against
    /// 16 characters.
    /// </summary>
    [Theory]
    [InlineData(true, ContentType.Password, 128)]
    [InlineData(false, ContentType.Standard, 16)]
    public void Input_fields(bool password, ContentType type, int limit)
    {
        var f = UIFactory.Input(root, "e-mail", password, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800, 120));
        Assert.Equal("Input", f.SceneObject.Name);
        Assert.Equal(type, f.ContentType);
        Assert.Equal(limit, f.CharacterLimit);
        // Rich text is off so that typed tags such as <b> show as they are and do not style the
        // field.
        Assert.False(f.TextComponent!.SupportRichText);
        Assert.Equal("e-mail", ((Text)f.Placeholder!).Value);
        Assert.Equal(new Vector2(32, 0), f.TextComponent.RectTransform.OffsetMin);
        Assert.NotNull(f.GetComponent<Outline>());
    }

    [Fact]
    public void Link_button_colours_its_text_by_rich_text()
    {
        var b = UIFactory.LinkButton(root, "No, thanks", Palette.Hex("#8A8FB0"), 36, Vector2.Zero, Vector2.Zero, new Vector2(500, 70));
        Assert.Equal("Link", b.SceneObject.Name);
        // The colour travels as a tag inside the text, so code that replaces the label's value
        // must add the tag again to keep it.
        Assert.Equal("<color=#8A8FB0>No, thanks</color>", UIFactory.ButtonLabel(b)!.Value);
        Assert.Null(b.GetComponent<ButtonFx>());
        // The text itself is the target graphic, with no image behind it, so the state tints of
        // the button act on the letters.
        Assert.IsType<Text>(b.TargetGraphic);
    }

    [Fact]
    public void Labels_without_custom_fonts_use_the_system_face_with_the_asked_style()
    {
        var bold = UIFactory.Label(root, "A", 40, Color.White);
        var normal = UIFactory.Label(root, "B", 40, Color.White, TextAnchor.MiddleLeft, FontStyle.Normal);
        Assert.Equal(FontStyle.Bold, bold.FontStyle);
        Assert.Equal(FontStyle.Normal, normal.FontStyle);
        Assert.Equal(1f, normal.LineSpacing);
        Assert.Equal(HorizontalWrapMode.Overflow, bold.HorizontalOverflow);
        Assert.Equal(VerticalWrapMode.Overflow, bold.VerticalOverflow);
        Assert.False(bold.RaycastTarget);
        Assert.True(bold.SupportRichText);
        // Without custom fonts both roles share one face, so the bold or normal look comes from
        // FontStyle alone.
        Assert.Same(UIFonts.Display, UIFonts.Body);
    }

    [Fact]
    public void ButtonFx_springs_down_while_pressed_and_back_when_released()
    {
        var b = UIFactory.Button(root, "X", Palette.UiBlue, Color.White, 40, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        var fx = b.GetComponent<ButtonFx>()!;
        // The handler gets null event data here and below, so it must work without reading it.
        fx.OnPointerDown(null!);
        // Sixty frames give the spring time to settle at 0.92, within three decimals.
        Host.Step(60);
        Assert.Equal(0.92f, fx.Current, 3);
        Assert.Equal(0.92f, b.Transform.LocalScale.X, 3);
        fx.OnPointerUp(null!);
        float min = 1f, max = 0f;
        // Tracks the peak on the way back: the scale must pass 1 before it comes to rest there,
        // which a plain ease-out would not do.
        for (int i = 0; i < 60; i++) { Host.Step(); min = MathF.Min(min, fx.Current); max = MathF.Max(max, fx.Current); }
        Assert.True(max > 1f, "springs past 1");
        Assert.Equal(1f, fx.Current, 3);
        fx.OnPointerDown(null!);
        // Three frames leave the press under way. Switching the object off must reset the scale at
        // once, with no step in between, or the button could come back shrunken.
        Host.Step(3);
        b.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(1f, fx.Current);
    }

    [Fact]
    public void ButtonFx_pulse_breathes_in_unscaled_time()
    {
        var b = UIFactory.Button(root, "X", Palette.UiBlue, Color.White, 40, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        b.GetComponent<ButtonFx>()!.Pulse = 0.04f;
        // Game time stands still, so the pulse can only move if it reads unscaled time.
        Time.TimeScale = 0f;
        float max = 0f;
        for (int i = 0; i < 120; i++) { Host.Step(); max = MathF.Max(max, b.Transform.LocalScale.X); }
        // The peak is 1 + 0.04. The lower bound allows for frames that straddle the exact top, the
        // upper one for float rounding.
        Assert.InRange(max, 1.035f, 1.0401f);
    }

    [Fact]
    public void a_waiting_button_shows_dots_that_swell_in_turn_until_it_can_be_pressed()
    {
        var button = UIFactory.Button(root, "Waiting…", Palette.UiGreen, Color.White, 50, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(560f, 140f), null);
        button.Interactable = false;
        WaitingDots.On(button, "Waiting…");
        // Some time has to pass for the dots to get out of step; the size comparison below needs
        // two of them at different scales.
        Host.StepSeconds(0.2f);
        var dots = new List<Image>();
        button.SceneObject.GetComponentsInChildren(dots);
        // The search also returns the button's own image, so the dots are picked out by name and
        // by being active.
        var shown = dots.Where(d => d.SceneObject.Name == "WaitDot" && d.IsActiveAndEnabled).ToList();
        Assert.Equal(3, shown.Count);
        Assert.NotEqual(shown[0].Transform.LocalScale.X, shown[1].Transform.LocalScale.X, 3);

        // The flag and the text change together before one step, so this covers the pair and not
        // either change alone.
        button.Interactable = true;
        UIFactory.ButtonLabel(button)!.Value = "Claim";
        Host.Step();
        // Goes through the images gathered earlier, so the dots are still checked after they have
        // been switched off.
        Assert.All(dots.Where(d => d.SceneObject.Name == "WaitDot"), d => Assert.False(d.IsActiveAndEnabled));
    }
}
