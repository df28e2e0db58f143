/*
 * Builds single roadside props and checks their parts, materials, shadows and random variants.
 * Build puts a prop under a fresh root and returns the renderers of its direct children in child
 * order. The tests rely on that order when they pick a trunk, crown or disc by index, so adding or
 * reordering parts in a prop affects them.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class PropTests : WorldTest
{
    private static List<MeshRenderer> Build(PropKind kind, Theme t, Rng rng)
    {
        var root = new SceneObject("Prop").Transform;
        WorldTheme.BuildProp(root, t, kind, rng);
        return Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.GetComponent<MeshRenderer>()!).ToList();
    }

    /// <summary>
    /// The cactus has a range because its flower is optional. The undefined kind 99 must still
    /// build two parts instead of failing.
    /// </summary>
    public static TheoryData<PropKind, int, int, int> Kinds => new()
    {
        // kind, themes index, fewest parts, most parts
        { PropKind.Pine, 0, 3, 3 }, { PropKind.RoundTree, 0, 2, 2 }, { PropKind.Rock, 0, 1, 1 },
        { PropKind.Cactus, 1, 3, 4 }, { PropKind.SnowPine, 2, 4, 4 }, { PropKind.IceCrystal, 2, 2, 2 },
        { PropKind.Lollipop, 3, 3, 3 }, { PropKind.Mushroom, 3, 5, 5 }, { PropKind.NeonCrystal, 4, 2, 2 },
        { PropKind.LampPost, 4, 2, 2 }, { PropKind.LavaRock, 5, 2, 2 }, { PropKind.Ember, 5, 2, 2 },
        { (PropKind)99, 5, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_prop_kind_builds_its_parts_from_cached_materials(PropKind kind, int theme, int min, int max)
    {
        var t = Theme.All[theme];
        // Both builds draw from one generator, so the second may get other random choices than the
        // first.
        var rng = new Rng(11);
        var a = Build(kind, t, rng);
        Assert.InRange(a.Count, min, max);
        Assert.All(a, r => Assert.Equal("Part", r.SceneObject.Name));
        Assert.All(a, r => Assert.True(r.ReceiveShadows));
        // The same kind again shares every material it can.
        var b = Build(kind, t, rng);
        var mats = a.Concat(b).Select(r => r.Material).Distinct().Count();
        // The slack of three allows for materials that vary by chance. A mushroom may use 5 + 3 =
        // 8, while two builds with a material of its own for every part would need 10.
        Assert.True(mats <= a.Count + 3);
        // Glowing parts cast no shadow.
        Assert.All(a.Where(r => r.Material!.Kind == MaterialKind.Unlit), r => Assert.False(r.CastShadows));
    }

    [Fact]
    public void The_neon_and_volcano_props_glow_above_one_for_the_bloom()
    {
        var neon = Build(PropKind.NeonCrystal, Theme.All[4], new Rng(1));
        var c = neon[0].Material!.Color;
        // One bright channel is enough, since a strong neon hue can have another channel near
        // zero.
        Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) > 1.2f);
        var ember = Build(PropKind.Ember, Theme.All[5], new Rng(1));
        Assert.Equal(Theme.All[5].PropAccent, ember[0].Material!.Color);
        Assert.Equal(MaterialKind.Unlit, ember[0].Material!.Kind);
    }

    [Fact]
    public void A_pine_stands_on_its_trunk_and_a_lollipop_disc_stands_upright()
    {
        var t = Theme.All[0];
        var pine = Build(PropKind.Pine, t, new Rng(1));
        Assert.Same(MeshLib.Cylinder, pine[0].Mesh);
        Assert.Equal(new Vector3(0, 0.5f, 0), pine[0].Transform.LocalPosition);
        // Asking for the same colour and smoothness returns the cached instance, so the 0.15 must
        // match the value the builder uses.
        Assert.Same(MaterialLib.Lit(t.PropTrunk, 0.15f), pine[0].Material);
        Assert.Same(MeshLib.Cone, pine[2].Mesh);
        Assert.True(pine.All(r => r.CastShadows));

        var lolly = Build(PropKind.Lollipop, Theme.All[3], new Rng(1));
        var disc = lolly[1].Transform;
        // The disc's axis (local y) now lies along z: it faces the road.
        var axis = Vector3.Transform(Vector3.UnitY, disc.LocalRotation);
        // The sign is dropped because a quarter turn either way stands the disc upright.
        Assert.Equal(1f, MathF.Abs(axis.Z), 4);
    }

    [Theory]
    [InlineData(PropKind.Cactus, 1)]
    [InlineData(PropKind.RoundTree, 0)]
    public void About_one_in_three_cacti_flower_and_round_trees_blossom(PropKind kind, int theme)
    {
        var t = Theme.All[theme];
        var rng = new Rng(2024);
        int special = 0;
        // A chance of one in three gives about 300 hits in 900, with a standard deviation near 14,
        // or 0.016 as a share. The limits lie more than three deviations away, and the fixed seed
        // makes the result repeatable.
        const int N = 900;
        for (int i = 0; i < N; i++)
        {
            var parts = Build(kind, t, rng);
            // A flowering cactus shows by its fourth part, a blossoming tree by the accent colour
            // of its crown.
            bool yes = kind == PropKind.Cactus ? parts.Count == 4 : parts[1].Material!.Color == t.PropAccent;
            if (yes) special++;
            // Destroys the root, and the parts with it, so that 900 props do not pile up in the
            // scene.
            SceneObject.DestroyImmediate(parts[0].Transform.Parent!.SceneObject);
        }
        Assert.InRange(special / (double)N, 0.28, 0.39);
    }
}
