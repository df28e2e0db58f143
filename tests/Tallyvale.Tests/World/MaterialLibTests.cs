/*
 * Tests how MaterialLib, GroundTextures and MeshLib create and share their objects. Most checks
 * compare references: two calls with the same key must return one object, while unique,
 * transparent and sky materials must differ on every call. The caches belong to the current engine
 * context, so tests create a second HeadlessHost to start from empty ones. Tests of the templates
 * write small JSON resources first, then ask for a material and look at its kind. The last ones
 * check the pixels, settings and geometry of the generated textures and the slab mesh.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class MaterialLibTests : WorldTest
{
    private static readonly Color Pink = new(1f, 0.4f, 0.7f, 1f);

    /// <summary>
    /// Smoothness enters the cache key as a whole number of hundredths: 0.151 gives 15 and shares
    /// with 0.15, while 0.16 gives 16 and does not. Halves go to the even neighbour, so 0.125 meets
    /// 0.12 but not 0.13.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.151f, true)]
    [InlineData(0.15f, 0.15f, true)]
    [InlineData(0.15f, 0.16f, false)]
    [InlineData(0.125f, 0.12f, true)]   // 12.5 rounds to even 12
    [InlineData(0.375f, 0.38f, true)]   // 37.5 rounds to even 38
    [InlineData(0.125f, 0.13f, false)]
    [InlineData(0f, 0.004f, true)]
    public void Lit_materials_are_shared_by_rounded_smoothness(float a, float b, bool shared)
    {
        var ma = MaterialLib.Lit(Pink, a);
        var mb = MaterialLib.Lit(Pink, b);
        Assert.Equal(shared, ReferenceEquals(ma, mb));
    }

    [Fact]
    public void Lit_and_unlit_never_share_and_colours_compare_exactly()
    {
        var lit = MaterialLib.Lit(Pink, 0f);
        var unlit = MaterialLib.Unlit(Pink);
        Assert.NotSame(lit, unlit);
        Assert.Same(unlit, MaterialLib.Unlit(Pink));
        Assert.Equal(MaterialKind.Lit, lit.Kind);
        Assert.Equal(MaterialKind.Unlit, unlit.Kind);
        // Colours are not rounded as smoothness is: an alpha lower by 0.001 already makes another
        // material.
        Assert.NotSame(lit, MaterialLib.Lit(Pink.WithAlpha(0.999f), 0f));
        Assert.True(lit.EnableInstancing);
        Assert.Equal(0.45f, MaterialLib.Lit(Pink, 0.45f).Smoothness);
        Assert.Equal(0f, MaterialLib.Lit(Pink, 0.45f).Metallic);
        Assert.Equal(Pink, lit.Color);
    }

    [Fact]
    public void Glowing_colours_survive_unclipped()
    {
        // Components above 1 carry the glow, so clamping them to 1 on the way into the material
        // would lose it.
        var glow = new Color(0.1f, 2.2f, 2.6f, 1f);
        Assert.Equal(glow, MaterialLib.Unlit(glow).Color);
        Assert.Equal(glow, MaterialLib.Lit(glow, 0.2f).Color);
    }

    [Fact]
    public void Unique_and_transparent_materials_are_new_every_time()
    {
        Assert.NotSame(MaterialLib.LitUnique(Pink, 0.1f), MaterialLib.LitUnique(Pink, 0.1f));
        Assert.NotSame(MaterialLib.UnlitUnique(Pink), MaterialLib.UnlitUnique(Pink));
        // A unique material must stay out of the shared cache, otherwise changing it would
        // recolour everything that uses the shared one.
        Assert.NotSame(MaterialLib.LitUnique(Pink, 0.1f), MaterialLib.Lit(Pink, 0.1f));
        var t = MaterialLib.Transparent(Pink);
        Assert.NotSame(t, MaterialLib.Transparent(Pink));
        Assert.Equal(3000, t.RenderQueueValue);
        Assert.Equal(MaterialKind.Transparent, t.Kind);
        var p = MaterialLib.SoftParticle();
        Assert.Same(MaterialLib.SoftCircle, p.MainTexture);
        Assert.True(p.IsTransparent);
    }

    [Fact]
    public void Textured_materials_are_keyed_by_texture_and_tiling()
    {
        var road = GroundTextures.Road;
        var a = MaterialLib.LitTextured(Pink, road, new Vector2(1, 1), 0.08f);
        Assert.Same(a, MaterialLib.LitTextured(Pink, road, new Vector2(1, 1), 0.08f));
        // From here one part of the key changes at a time: the tiling, then the texture, then
        // having no texture at all. Each must lead to a different material.
        Assert.NotSame(a, MaterialLib.LitTextured(Pink, road, new Vector2(7.5f, 3), 0.08f));
        Assert.NotSame(a, MaterialLib.LitTextured(Pink, GroundTextures.Ground, new Vector2(1, 1), 0.08f));
        Assert.NotSame(a, MaterialLib.Lit(Pink, 0.08f));
        var tiled = MaterialLib.LitTextured(Pink, GroundTextures.Ground, new Vector2(7.5f, 3), 0f);
        Assert.Same(GroundTextures.Ground, tiled.MainTexture);
        Assert.Equal(new Vector2(7.5f, 3), tiled.MainTextureScale);
        Assert.Equal(0f, tiled.Smoothness);
    }

    [Fact]
    public void A_new_context_starts_with_empty_caches()
    {
        var before = MaterialLib.Lit(Pink, 0.3f);
        var mesh = MeshLib.Cone;
        // Creating the host makes its context current, so the two values above have to be fetched
        // before this line.
        using var next = new HeadlessHost();
        Assert.NotSame(before, MaterialLib.Lit(Pink, 0.3f));
        Assert.NotSame(mesh, MeshLib.Cone);
    }

    [Fact]
    public void Templates_come_from_resources_and_fall_back_by_shader_support()
    {
        // The files name kinds that differ from the usual ones, so the result shows which source
        // won: the lit template is taken as Unlit, and the unknown kind falls back to Unlit.
        WriteResource("Tallyvale/Mat_Lit.json", """{"kind":"Unlit","smoothness":0.9}""");
        WriteResource("Tallyvale/Mat_Unlit.json", """{"kind":"NoSuchShader"}""");
        Assert.Equal(MaterialKind.Unlit, MaterialLib.Lit(Pink, 0.2f).Kind);
        Assert.Equal(MaterialKind.Unlit, MaterialLib.Unlit(Pink).Kind);

        // Uses the same data folder with fresh caches. The lit file is rewritten after this host
        // exists and still takes effect, so templates are read when a material is first requested.
        using var next = new HeadlessHost(EngineOptions.ForTests(Context.Options.DataFolder));
        // Refuses Lit alone, which rules out both the template's kind and the usual fallback for
        // lit materials.
        MaterialLib.ShaderSupported = k => k != MaterialKind.Lit;
        // The resource asks for an unsupported shader, the lit fallback is unsupported too: the sprite shader is left.
        WriteResource("Tallyvale/Mat_Lit.json", """{"kind":"Lit"}""");
        Assert.Equal(MaterialKind.Transparent, MaterialLib.Lit(Pink, 0.2f).Kind);
    }

    [Fact]
    public void Without_the_pipeline_the_builtin_templates_are_read()
    {
        WriteResource("Tallyvale/Mat_LitBuiltin.json", """{"kind":"Unlit"}""");
        // Must be set before the first Lit call, which then picks the builtin file. Unlit is not
        // what Lit gives without a template, so it proves that the file was read.
        MaterialLib.PipelineActive = false;
        Assert.Equal(MaterialKind.Unlit, MaterialLib.Lit(Pink, 0.2f).Kind);
    }

    [Fact]
    public void Soft_circle_is_a_clamped_smooth_dot()
    {
        var t = MaterialLib.SoftCircle;
        Assert.Same(t, MaterialLib.SoftCircle);
        Assert.Equal((64, 64), (t.Width, t.Height));
        Assert.False(t.Mipmaps);
        Assert.Equal(TextureWrap.Clamp, t.Wrap);
        Assert.InRange(t.GetPixel(31, 31).A, 250, 255);
        // At the corner u and v are both about -0.98, a distance of 1.39 from the centre. The
        // falloff would be negative there and is held at 0.
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.True(t.GetPixel(63, 32).A < 10);
        // The dot is symmetric about the centre between pixels 31 and 32, so x = 10 mirrors to 63
        // - 10 = 53 and y = 20 to 43.
        Assert.Equal(t.GetPixel(10, 20), t.GetPixel(53, 43));
        // Transparent pixels keep full white, so filtering near the rim does not blend in a dark
        // colour.
        Assert.Equal(255, t.GetPixel(0, 0).R);
        // A pixel part way out: c = 0.5, alpha = 0.5 * 255 truncated.
        float u = (16 + 0.5f) / 64f * 2f - 1f;
        // At pixel 16, u is -0.484 and the distance 0.685, so c is about 0.315. The smooth curve
        // then gives 0.235, and 59.96 is cut to 59.
        float c = 1f - MathF.Sqrt(2 * u * u);
        Assert.Equal((int)(c * c * (3 - 2 * c) * 255f), t.GetPixel(16, 16).A);
    }

    [Fact]
    public void Skybox_maps_the_gradient_as_a_panorama()
    {
        var grad = new Texture2D(4, 256, mipmaps: false);
        var sky = MaterialLib.Skybox(grad);
        Assert.Equal(MaterialKind.Sky, sky.Kind);
        Assert.Same(grad, sky.MainTexture);
        Assert.Equal(1f, sky.GetFloat("_Mapping"));
        Assert.Equal(1f, sky.GetFloat("_Exposure"));
        // The same gradient still yields a new material, so one sky can be changed without
        // touching another.
        Assert.NotSame(sky, MaterialLib.Skybox(grad));
    }

    [Fact]
    public void Road_and_ground_textures_are_built_once_with_repeat_and_trilinear()
    {
        var road = GroundTextures.Road;
        Assert.Same(road, GroundTextures.Road);
        Assert.Equal("TV_RoadTex", road.Name);
        Assert.Equal((128, 192), (road.Width, road.Height));
        var ground = GroundTextures.Ground;
        Assert.Equal("TV_GroundTex", ground.Name);
        Assert.Equal((64, 64), (ground.Width, ground.Height));
        foreach (var t in new[] { road, ground })
        {
            Assert.True(t.Mipmaps);
            Assert.Equal(TextureWrap.Repeat, t.Wrap);
            Assert.Equal(TextureFilter.Trilinear, t.Filter);
            Assert.Equal(4, t.AnisoLevel);
            // The finished textures cannot be read back, so checks of the grey values have to go
            // through RoadGreys and GroundGreys.
            Assert.False(t.IsReadable);
        }
    }

    [Fact]
    public void Slab_is_a_bottomless_unit_box_whose_sides_sample_the_edge_strip()
    {
        var slab = GroundTextures.Slab;
        Assert.Same(slab, GroundTextures.Slab);
        Assert.Equal("TV_Slab", slab.Name);
        // Five faces with four vertices and two triangles each give 20 and 30. Corners are not
        // shared between faces, because each face needs its own normal and uv.
        Assert.Equal(20, slab.VertexCount);
        Assert.Equal(30, slab.Triangles.Length);
        Assert.Equal(new Vector3(1, 1, 1), slab.Bounds.Size);
        // The order matches the vertex blocks: top, -Z, +Z, -X, +X, with face f using vertices 4f
        // to 4f + 3.
        Vector3[] faceNormals = { Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX };
        for (int f = 0; f < 5; f++)
            for (int k = 0; k < 4; k++)
                Assert.True(Vector3.Distance(faceNormals[f], slab.Normals[4 * f + k]) < 1e-5f, $"face {f}");
        Assert.DoesNotContain(slab.Normals, n => n.Y < -0.5f);
        // Side faces use only 2 % of the texture next to the top face's matching edge.
        for (int i = 4; i < 20; i++)
        {
            // Vertices 0 to 3 are the top face, so the loop starts at 4. Sampling a thin strip
            // gives the sides the edge colour instead of a squeezed copy of the whole picture.
            var uv = slab.UV[i];
            bool nearEdge = uv.X <= 0.02f + 1e-6f || uv.X >= 0.98f - 1e-6f || uv.Y <= 0.02f + 1e-6f || uv.Y >= 0.98f - 1e-6f;
            Assert.True(nearEdge);
        }
        // The top face's uv matches x, z positions: u from x, v from z.
        for (int i = 0; i < 4; i++)
        {
            // The box is centred on the origin, so x = -0.5 maps to u = 0 and x = 0.5 to u = 1.
            Assert.Equal(slab.Vertices[i].X + 0.5f, slab.UV[i].X, 5);
            Assert.Equal(slab.Vertices[i].Z + 0.5f, slab.UV[i].Y, 5);
        }
    }
}
