/*
 * Tests the sky, fog, light and backdrop that make up a world's look, and the blend from one theme
 * to another. Build installs the materials and applies theme 0. SetTheme then either applies a
 * theme at once or starts a 2.8 second blend that moves on with scaled frame time. The tests step
 * the host and compare RenderSettings, the sun, the sky texture and the rainbow with values worked
 * out from Theme.All and the eased Blend. A blend that is interrupted goes on from Snapshot, the
 * look at that moment.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class WorldThemeTests : WorldTest
{
    /// <summary>
    /// Set by NewWorld, so it may be read only after that call. A second call replaces it.
    /// </summary>
    private Light sun = null!;

    private WorldTheme NewWorld()
    {
        sun = SceneSetup.CreateLighting();
        var wt = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        wt.Build(sun);
        return wt;
    }

    /// <summary>
    /// Row 0 is the bottom of the sky and row 255 the top. One column is enough, as the sky changes
    /// only with height.
    /// </summary>
    private static Color32 SkyRow(WorldTheme wt, int row) => wt.SkyTexture!.GetPixel(0, row);

    /// <summary>
    /// Rounds to four decimals, so colours computed along slightly different float paths can be
    /// compared with plain equality.
    /// </summary>
    private static Color Approx(Color c) => new(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4));

    [Fact]
    public void Build_installs_the_painted_sky_and_applies_the_first_theme()
    {
        var wt = NewWorld();
        var t = Theme.All[0];
        var rs = RenderSettings.Current;
        Assert.Same(wt.SkyMaterial, rs.Skybox);
        Assert.Same(wt.SkyTexture, rs.Skybox!.MainTexture);
        Assert.Equal(4, wt.SkyTexture!.Width);
        Assert.Equal(256, wt.SkyTexture.Height);
        Assert.False(wt.SkyTexture.Mipmaps);
        Assert.Equal(Color32.FromColor(t.Fog), SkyRow(wt, 0));
        // Row 128 sits at 128 / 255 = 0.502, just above the middle, so it already holds about 2
        // percent of the next colour. That is why this comparison needs a tolerance.
        Assert.Equal(Color32.FromColor(t.Horizon), SkyRow(wt, 128), new Color32Close());
        Assert.Equal(Color32.FromColor(t.SkyTop), SkyRow(wt, 255));
        Assert.Equal(t.Fog, rs.FogColor);
        Assert.Equal(Approx(t.AmbientEquator * 0.78f), Approx(rs.AmbientEquatorColor));
        // The sun gets 85 percent of the theme's intensity: 1.25 * 0.85 = 1.0625.
        Assert.Equal(1.25f * 0.85f, sun.Intensity, 5);
        Assert.True(wt.Rainbow!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(32, 32, 32), wt.Rainbow.LocalScale);
        Assert.Equal(0, wt.Index);
        Assert.Same(Theme.All[0], wt.Current);
    }

    /// <summary>
    /// Treats colours as equal when red, green and blue each differ by at most 3, and ignores
    /// alpha. The hash is constant because colours that count as equal must share a hash, which no
    /// hash of the channels could promise here.
    /// </summary>
    private sealed class Color32Close : IEqualityComparer<Color32>
    {
        public bool Equals(Color32 a, Color32 b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;
        public int GetHashCode(Color32 c) => 0;
    }

    [Fact]
    public void The_sky_reaches_the_horizon_colour_at_the_middle_row_and_the_mid_colour_a_tenth_higher()
    {
        // Pixels are stored row by row, four to a row, so row r and column c is at index 4 * r +
        // c.
        var px = new Color32[4 * 256];
        // Pure, distinct colours, so a blend of the wrong pair shows up in a channel that should
        // be zero.
        Color top = new(1, 0, 0, 1), mid = new(0, 1, 0, 1), hor = new(0, 0, 1, 1), fog = new(1, 1, 1, 1);
        WorldTheme.PaintSky(px, top, mid, hor, fog);
        Assert.Equal(Color32.FromColor(fog), px[0]);
        // The lower half runs from fog to horizon at twice the height: row 127 gives 2 * 127 / 255
        // = 0.996, almost pure horizon.
        Assert.Equal(Color32.FromColor(Color.Lerp(fog, hor, 2f * 127 / 255f)), px[4 * 127]);
        // Above the middle, the mid colour is reached within a tenth of the height: (0.502 - 0.5)
        // / 0.1 = 0.0196 of the way at row 128.
        Assert.Equal(Color32.FromColor(Color.Lerp(hor, mid, (128 / 255f - 0.5f) / 0.1f)), px[4 * 128 + 3]);
        Assert.Equal(Color32.FromColor(mid), px[4 * 154]);   // t = 0.604: just past the mid colour
        Assert.Equal(Color32.FromColor(top), px[4 * 255 + 2]);
    }

    [Fact]
    public void The_backdrop_is_the_same_every_time_and_shares_two_materials()
    {
        // Builds a whole new world per call, so equal results mean the layout does not depend on
        // how many worlds were built before.
        Vector3[] Layout()
        {
            var wt = NewWorld();
            var backdrop = wt.Transform.Find("Backdrop")!;
            var list = new List<Vector3>();
            for (int i = 0; i < backdrop.ChildCount; i++) list.Add(backdrop.GetChild(i).Position);
            return list.ToArray();
        }
        var a = Layout();
        var wt2 = NewWorld();
        var backdrop = wt2.Transform.Find("Backdrop")!;
        // Child order matters to the checks below: hills at 0 to 13, a single object at 14 and
        // clouds at 15 to 23.
        Assert.Equal(14 + 1 + 9, backdrop.ChildCount);
        var b = new Vector3[backdrop.ChildCount];
        for (int i = 0; i < b.Length; i++) b[i] = backdrop.GetChild(i).Position;
        Assert.Equal(a, b);
        var hills = Enumerable.Range(0, 14).Select(i => backdrop.GetChild(i)).ToArray();
        for (int i = 0; i < 14; i++)
        {
            var h = hills[i];
            Assert.Equal(i % 2 == 0, h.Position.X < 0);
            Assert.InRange(MathF.Abs(h.Position.X), 28f, 88f);
            Assert.InRange(h.Position.Z, 90f, 200f);
            // A hill is sunk in proportion to its size, so a scale of 20 puts its centre at y =
            // -7.
            Assert.Equal(-0.35f * h.LocalScale.X, h.Position.Y, 4);
            Assert.Same(wt2.HillMaterial, h.SceneObject.GetComponent<MeshRenderer>()!.Material);
        }
        Assert.Equal(new Vector3(24, -6, 92), backdrop.GetChild(14).Position);
        var clouds = Enumerable.Range(15, 9).Select(i => backdrop.GetChild(i)).ToArray();
        Assert.All(clouds, c => Assert.Equal(4, c.ChildCount));
        Assert.All(clouds.SelectMany(c => Enumerable.Range(0, 4).Select(c.GetChild)),
            p => Assert.Same(wt2.CloudMaterial, p.SceneObject.GetComponent<MeshRenderer>()!.Material));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 5)]
    [InlineData(2, 2)]
    public void Indices_outside_the_table_are_clamped(int asked, int applied)
    {
        var wt = NewWorld();
        wt.SetTheme(asked, true);
        Assert.Equal(applied, wt.Index);
        Assert.Equal(Theme.All[applied].Fog, RenderSettings.Current.FogColor);
    }

    [Fact]
    public void Setting_the_current_theme_does_nothing_unless_instant()
    {
        var wt = NewWorld();
        // Black serves as a marker. It survives as long as nothing applies the theme again.
        RenderSettings.Current.FogColor = Color.Black;
        wt.SetTheme(0, false);
        // Blend is 1 when no blend is running, so the call has not started one.
        Assert.Equal(1f, wt.Blend);
        Host.Step();
        Assert.Equal(Color.Black, RenderSettings.Current.FogColor);
        wt.SetTheme(0, true);
        Assert.Equal(Theme.All[0].Fog, RenderSettings.Current.FogColor);
    }

    [Fact]
    public void An_instant_theme_applies_at_once_while_a_rolling_one_takes_two_point_eight_seconds()
    {
        var wt = NewWorld();
        var t4 = Theme.All[4];
        wt.SetTheme(4, false);
        // Index names the target at once, while the fog still shows theme 0 until frames pass.
        Assert.Equal(4, wt.Index);
        Assert.Equal(Theme.All[0].Fog, RenderSettings.Current.FogColor);
        Host.StepSeconds(1.4f);
        // The expected value uses the actual Blend, not an assumed 0.5, because whole frames need
        // not add up to exactly 1.4 s.
        var halfway = Color.Lerp(Theme.All[0].Fog, t4.Fog, Ease.InOutSine(wt.Blend));
        Assert.Equal(Approx(halfway), Approx(RenderSettings.Current.FogColor));
        Assert.InRange(wt.Blend, 0.49f, 0.52f);
        // 1.4 + 1.45 = 2.85 s, just past the end of the blend.
        Host.StepSeconds(1.45f);
        Assert.Equal(1f, wt.Blend);
        Assert.Equal(t4.Fog, RenderSettings.Current.FogColor);
        Assert.Equal(t4.Sun, sun.Color);
        Assert.Equal(t4.SunIntensity * 0.85f, sun.Intensity, 5);
        Assert.Equal(t4.Hill, wt.HillMaterial!.Color);
        Assert.Equal(t4.Cloud, wt.CloudMaterial!.Color);
        Assert.Equal(Color32.FromColor(t4.SkyTop), SkyRow(wt, 255));
    }

    [Fact]
    public void A_blend_to_a_world_without_rainbow_sinks_it_and_hides_it_at_the_end()
    {
        var wt = NewWorld();
        wt.SetTheme(1, false);
        Host.StepSeconds(1.4f);
        float w = 1f - Ease.InOutSine(wt.Blend);
        // Only the height follows the rainbow's weight, so it sinks without getting narrower. Near
        // the halfway point that is about 32 * 0.5 = 16.
        Assert.Equal(32f * w, wt.Rainbow!.LocalScale.Y, 3);
        Assert.Equal(32f, wt.Rainbow.LocalScale.X);
        Assert.True(wt.Rainbow.SceneObject.ActiveSelf);
        Host.StepSeconds(1.5f);
        // Hidden only when the weight has reached 0. Halfway through it must still be active, as
        // checked above.
        Assert.False(wt.Rainbow.SceneObject.ActiveSelf);
        Assert.Equal(0f, wt.Rainbow.LocalScale.Y);
    }

    [Fact]
    public void An_interrupted_blend_continues_from_what_is_on_screen()
    {
        var wt = NewWorld();
        wt.SetTheme(1, false);             // rainbow 1 → 0
        Host.StepSeconds(1.4f);
        var fog = RenderSettings.Current.FogColor;
        var top = SkyRow(wt, 255);
        float rainbowY = wt.Rainbow!.LocalScale.Y;
        float e = Ease.InOutSine(wt.Blend);

        var snap = wt.Snapshot();
        // In mid-blend the snapshot is a mixture of its own, not one of the table's entries.
        Assert.DoesNotContain(snap, Theme.All);
        Assert.Equal(Approx(Color.Lerp(Theme.All[0].SkyTop, Theme.All[1].SkyTop, e)), Approx(snap.SkyTop));
        // The snapshot keeps the plain theme intensity, without the factor 0.85 that the light
        // gets. Otherwise a second blend would dim the sun twice.
        Assert.Equal(Theme.All[0].SunIntensity + (Theme.All[1].SunIntensity - Theme.All[0].SunIntensity) * e, snap.SunIntensity, 5);

        wt.SetTheme(3, false);             // rainbow again
        Assert.Equal(0f, wt.Blend);
        Host.Step();
        // One frame later the look has barely moved: no jump back to either end.
        var after = RenderSettings.Current.FogColor;
        // The three channel differences are added up, so the total change of the fog in this one
        // frame must stay below 0.01.
        Assert.True(MathF.Abs(after.R - fog.R) + MathF.Abs(after.G - fog.G) + MathF.Abs(after.B - fog.B) < 0.01f);
        Assert.True(Math.Abs(SkyRow(wt, 255).R - top.R) <= 1);
        Assert.Equal(rainbowY, wt.Rainbow.LocalScale.Y, 0);
        Host.StepSeconds(2.9f);
        Assert.Equal(Theme.All[3].Fog, RenderSettings.Current.FogColor);
        Assert.Equal(32f, wt.Rainbow.LocalScale.Y);
    }

    [Fact]
    public void The_snapshot_of_an_idle_world_is_its_theme()
    {
        var wt = NewWorld();
        wt.SetTheme(2, true);
        // With no blend running, the table's own object is returned, not a copy.
        Assert.Same(Theme.All[2], wt.Snapshot());
    }

    [Fact]
    public void Time_scale_zero_freezes_the_sky_and_the_lights_mid_blend()
    {
        var wt = NewWorld();
        wt.SetTheme(5, false);
        Host.StepSeconds(1f);
        Time.TimeScale = 0f;
        // Lets one frame pass at scale 0 before the reference values are taken, so the 60 frames
        // that follow can be compared with a frozen state.
        Host.Step();
        float blend = wt.Blend;
        var sky = wt.SkyTexture!.GetPixels32();
        var fog = RenderSettings.Current.FogColor;
        var sunColor = sun.Color;
        Host.Step(60);
        Assert.Equal(blend, wt.Blend);
        Assert.Equal(sky, wt.SkyTexture.GetPixels32());
        Assert.Equal(fog, RenderSettings.Current.FogColor);
        Assert.Equal(sunColor, sun.Color);
        Time.TimeScale = 0.5f;
        Host.StepSeconds(1f);
        // One second at half speed counts as 0.5 s of the 2.8 s blend, about 0.179 of progress.
        Assert.InRange(wt.Blend - blend, 0.5f / 2.8f - 0.01f, 0.5f / 2.8f + 0.01f);
    }

    [Fact]
    public void The_sky_is_repainted_only_while_a_blend_runs()
    {
        var wt = NewWorld();
        int v = wt.SkyTexture!.Version;
        Host.Step(10);
        Assert.Equal(v, wt.SkyTexture.Version);
        wt.SetTheme(2, false);
        Host.Step(3);
        // One repaint per blending frame. SetTheme itself paints nothing, or the count would be v
        // + 4.
        Assert.Equal(v + 3, wt.SkyTexture.Version);
    }

    [Fact]
    public void Without_a_sun_the_theme_still_applies()
    {
        var wt = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        // The sun is optional. Both the first apply in Build and each blend frame have to cope
        // with null.
        wt.Build(null);
        wt.SetTheme(3, false);
        Host.StepSeconds(3f);
        Assert.Equal(Theme.All[3].Fog, RenderSettings.Current.FogColor);
    }
}
