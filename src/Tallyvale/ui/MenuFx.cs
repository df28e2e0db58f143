/*
 * Animates a menu's background and logo: Build creates the layers once and Update moves them on
 * each frame, returning at once until Build has set root and logo. Floaters and sparkles are
 * recycled, with Reset sending a floater back below the screen and Respawn moving a sparkle to a
 * new spot around the logo's resting place. The rays and the shine are optional, and their fields
 * stay null without the rays art or a logo sprite. PlayIntro only rewinds a progress value, which
 * Update turns into the logo's scale.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.UI;

/// <summary>
/// The menu's animated background: maths symbols floating up the screen, light rays turning behind the logo, a
/// bobbing and wobbling logo with a shine sweeping across it, and sparkles twinkling around it. Runs on unscaled
/// time and only while the menu is active.
/// </summary>
public sealed class MenuFx : Component
{
    public static readonly string[] Symbols = ["+", "-", "×", "÷", "=", "%", "7", "3", "9", "2", "5", "8", "?", "1"];

    public static readonly Color[] Colors =
    [
        new(1f, 0.25f, 0.64f, 1f), new(0.18f, 0.83f, 1f, 1f), new(1f, 0.78f, 0.24f, 1f),
        new(0.56f, 0.36f, 1f, 1f), new(0.18f, 0.83f, 0.48f, 1f), new(1f, 1f, 1f, 1f),
    ];

    private sealed class Floater
    {
        public RectTransform Rt = null!;
        public Text Text = null!;
        /// <summary>
        /// Speed and Sway are in units per second, Spin in degrees per second. Alpha keeps the
        /// unfaded opacity, because Update overwrites the alpha in the text's colour.
        /// </summary>
        public float Speed, Spin, Sway, Phase, Alpha;
    }

    private RectTransform? root, rays, logo, shine;
    private Image? raysImg;
    private readonly List<Floater> floaters = new();
    private readonly List<RectTransform> sparkles = new();
    private readonly List<float> sparklePhase = new();
    private readonly List<float> sparklePrev = new();
    /// <summary>
    /// The logo's resting place. Update adds the bob to this and not to the current position, so
    /// offsets cannot pile up.
    /// </summary>
    private Vector2 logoBase;
    private float shineTimer;
    private float introT = 1f;
    private readonly Rng rng = new();

    /// <summary>Progress of the logo's intro pop, 0..1.</summary>
    public float IntroProgress => introT;

    /// <summary>
    /// Call once, with the logo already in its final place: a second call would add another 16
    /// floaters and 5 sparkles to the lists.
    /// </summary>
    public void Build(RectTransform menuRoot, RectTransform logoRt)
    {
        root = menuRoot;
        logo = logoRt;
        logoBase = logoRt.AnchoredPosition;

        var tint = UIFactory.Backdrop(menuRoot, new Color(0.08f, 0.04f, 0.2f, 0.28f), "Tint");
        tint.Transform.SetAsFirstSibling();

        var layer = UILayout.Rect(menuRoot, "Floaters");
        UILayout.Stretch(layer);
        layer.SetSiblingIndex(1);
        for (int i = 0; i < 16; i++) floaters.Add(MakeFloater(layer, true));

        var raysArt = Art.Rays;
        if (raysArt is not null)
        {
            raysImg = UIFactory.Image(menuRoot, new Color(1f, 0.92f, 0.6f, 0.5f), null, "Rays");
            raysImg.Sprite = raysArt;
            raysImg.Type = ImageType.Simple;
            rays = raysImg.RectTransform;
            rays.AnchorMin = logoRt.AnchorMin;
            rays.AnchorMax = logoRt.AnchorMax;
            rays.AnchoredPosition = logoRt.AnchoredPosition;
            rays.SizeDelta = new Vector2(1500f, 1500f);
            rays.SetSiblingIndex(2);
        }

        // The mask cuts the shine to the logo's shape, so it needs an image with a sprite.
        if (logoRt.SceneObject.GetComponent<Image>() is { Sprite: not null })
        {
            var mask = logoRt.SceneObject.AddComponent<Mask>();
            mask.ShowMaskGraphic = true;
            var sh = UIFactory.Image(logoRt, new Color(1f, 1f, 1f, 0.38f), null, "Shine");
            shine = sh.RectTransform;
            UILayout.Place(shine, new Vector2(0.5f, 0.5f), new Vector2(-2000f, 0f), new Vector2(120f, 1400f));
            shine.RotationZ = -24f;
        }

        // Sparkles sit beside the logo in the tree, so its bob, wobble and scale do not carry over
        // to them.
        var parent = logoRt.Parent ?? menuRoot;
        for (int i = 0; i < 5; i++)
        {
            var art = Art.Sparkle;
            var sp = UIFactory.Icon(parent, FallbackIcons.Or(art, FallbackIcons.Sparkle), logoRt.AnchorMin, logoBase, new Vector2(70f, 70f));
            if (!ReferenceEquals(sp.Sprite, art)) sp.Color = new Color(1f, 0.96f, 0.7f, 0.95f);
            sp.SceneObject.Name = "Sparkle";
            sparkles.Add(sp.RectTransform);
            // Steps of 0.37 start the five cycles at 0, 0.37, 0.74, 0.11 and 0.48, so they do not
            // twinkle together.
            sparklePhase.Add(0.37f * i);
            sparklePrev.Add(0f);
            Respawn(sp.RectTransform);
        }
    }

    private Floater MakeFloater(RectTransform parent, bool anywhere)
    {
        // no outline: through a see-through fill it would darken the symbol's own colour
        var label = UIFactory.Label(parent, "", 100, Color.White);
        var f = new Floater { Rt = label.RectTransform, Text = label };
        Reset(f, anywhere);
        return f;
    }

    private float Range(float a, float b) => a + (b - a) * rng.Value();

    private Vector2 MenuSize()
    {
        var size = root?.Rect.Size ?? Vector2.Zero;
        return size.X < 10f ? new Vector2(1080f, 1920f) : size;
    }

    private void Reset(Floater f, bool anywhere)
    {
        f.Text.Value = Symbols[rng.Next(Symbols.Length)];
        f.Text.FontSize = rng.Range(70, 170);
        var c = Colors[rng.Next(Colors.Length)];
        float a = Range(0.25f, 0.55f);
        f.Text.Color = new Color(c.R, c.G, c.B, a);
        f.Alpha = a;
        f.Speed = Range(40f, 110f);
        f.Spin = Range(-30f, 30f);
        f.Sway = Range(10f, 40f);
        f.Phase = rng.Value() * 10f;
        f.Rt.AnchorMin = f.Rt.AnchorMax = new Vector2(0.5f, 0.5f);
        f.Rt.SizeDelta = new Vector2(200f, 200f);
        var size = MenuSize();
        float x = Range(-size.X / 2f, size.X / 2f);
        // Positions count from the centre: at height 1920 a recycled symbol starts at -960 - 150 =
        // -1110, below the bottom edge.
        float y = anywhere ? Range(-size.Y / 2f, size.Y / 2f) : -size.Y / 2f - 150f;
        f.Rt.AnchoredPosition = new Vector2(x, y);
        f.Rt.RotationZ = Range(-25f, 25f);
    }

    private void Respawn(RectTransform sparkle)
    {
        var size = logo?.Rect.Size ?? Vector2.Zero;
        if (size.X < 10f) size = new Vector2(900f, 560f);
        sparkle.AnchoredPosition = logoBase + new Vector2(size.X * Range(-0.48f, 0.48f), size.Y * Range(-0.45f, 0.45f));
    }

    /// <summary>How far below the menu's top edge the floating symbols have faded out: the top bar's height and a margin.</summary>
    private const float TopBarClear = 240f;

    public void PlayIntro() => introT = 0f;

    public override void Update()
    {
        if (root is null || logo is null) return;
        // After a long frame things move by at most 0.05 s, while the sine waves follow the
        // uncapped t.
        float dt = MathF.Min(Time.UnscaledDeltaTime, 0.05f);
        float t = Time.UnscaledSeconds;
        // With a height of 1920 this is 960: symbols are at full strength up to y = 420, invisible
        // from 720 and recycled above 1110.
        float top = MathF.Max(960f, root.Rect.Height / 2f);

        foreach (var f in floaters)
        {
            var p = f.Rt.AnchoredPosition;
            p.Y += dt * f.Speed;
            p.X += dt * f.Sway * MathF.Sin(0.8f * t + f.Phase);
            f.Rt.AnchoredPosition = p;
            f.Rt.RotationZ += dt * f.Spin;
            var c = f.Text.Color;
            // gone before the top bar: a symbol fades out over the 300 units below it
            f.Text.Color = new Color(c.R, c.G, c.B, f.Alpha * Math.Clamp((top - TopBarClear - p.Y) / 300f, 0f, 1f));
            if (p.Y > top + 150f) Reset(f, false);
        }

        if (rays is not null && raysImg is not null)
        {
            rays.RotationZ += -12f * dt;
            rays.AnchoredPosition = logo.AnchoredPosition;
            var c = raysImg.Color;
            raysImg.Color = new Color(c.R, c.G, c.B, 0.35f + 0.12f * MathF.Sin(1.3f * t));
        }

        logo.AnchoredPosition = logoBase + new Vector2(0f, 14f * MathF.Sin(1.6f * t));
        logo.RotationZ = 2.2f * MathF.Sin(1.1f * t);
        introT = MathF.Min(1f, introT + dt / 0.7f);
        // The pop runs from half size to full in 0.7 s; both ends are set directly, so it rests at
        // exactly 1.
        float pop = introT <= 0f ? 0.5f : introT >= 1f ? 1f : 0.5f + 0.5f * Ease.OutElastic(introT);
        float s = (1f + 0.025f * MathF.Sin(2.2f * t)) * pop;
        logo.LocalScale = new Vector3(s, s, 1f);

        if (shine is not null)
        {
            shineTimer += dt;
            if (shineTimer > 3.2f) shineTimer = 0f;
            // The sweep takes 0.9 s of each 3.2 s cycle; p then stays at 1, parking the shine at x
            // = 700 until the timer restarts.
            float p = Math.Clamp(shineTimer / 0.9f, 0f, 1f);
            shine.AnchoredPosition = new Vector2(1400f * Ease.InOutSine(p) - 700f, 0f);
        }

        for (int i = 0; i < sparkles.Count; i++)
        {
            float v = 0.7f * t + sparklePhase[i];
            // The fractional part runs from 0 to 1 in about 1.43 s, and the sine below brings the
            // size to zero at both ends.
            float c = v - MathF.Floor(v);
            var sp = sparkles[i];
            float sc = MathF.Sin(MathF.PI * c);
            sp.LocalScale = new Vector3(sc, sc, 1f);
            sp.RotationZ = 180f * c;
            // A drop, such as 0.99 to 0.01, means the cycle wrapped; the sparkle is then almost
            // too small to see, which hides the jump.
            if (c < sparklePrev[i]) Respawn(sp);
            sparklePrev[i] = c;
        }
    }
}
