/*
 * Holds the look of each world as plain data: colours, light values, prop and decoration kinds and
 * feature switches, with no drawing of its own. The table is built once, when the type is
 * initialised, and kept in a shared list whose index comes from the gate calculation. The
 * decoration, bunting and balloon builders take one entry and turn its colours into materials. A
 * field that an entry leaves out keeps its default, so a changed default reaches those worlds too.
 * Fields are writable and entries shared, so a write at run time shows wherever that entry is
 * used.
 */
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>One complete visual theme: sky, fog, road, ground, light, props, decorations, water and features.</summary>
public sealed class Theme
{
    public string Name = "";
    /// <summary>
    /// Colours declared without an initializer stay at default(Color) when an entry omits them; the
    /// compiler does not report it, so a new world has to set them itself.
    /// </summary>
    public Color SkyTop, SkyMid, Horizon, Fog;
    public Color RoadA, RoadB;
    public Color CurbA, CurbB;
    public Color GroundA, GroundB;
    public Color Hill, Cloud;
    public Color AmbientSky, AmbientEquator, AmbientGround;
    /// <summary>
    /// The first and fourth worlds set neither sun field and rely on these defaults, which equal
    /// the colour and unscaled intensity in SceneSetup.CreateLighting.
    /// </summary>
    public Color Sun = new(1f, 0.95f, 0.86f, 1f);
    public float SunIntensity = 1.25f;
    /// <summary>
    /// These also colour decorations: a bush takes PropA or PropB at random, a bollard's post takes
    /// PropTrunk, and ember stones show PropAccent unlit.
    /// </summary>
    public Color PropA, PropB, PropAccent, PropTrunk;
    /// <summary>
    /// A kind may be listed twice, as Cactus is in the second world, so treat this as an ordered
    /// list and not a set.
    /// </summary>
    public PropKind[] Props = Array.Empty<PropKind>();
    public DecoKind[] Decos = Array.Empty<DecoKind>();
    /// <summary>
    /// Scenery.Flag wraps the index, so with two colours the third pennant colour is the first
    /// again (2 % 2 = 0). Bunting and gumdrops read entries 0 to 2, so the order here decides which
    /// part gets which colour.
    /// </summary>
    public Color[] Flags = Array.Empty<Color>();
    /// <summary>
    /// Colours the bunting's rope as well as its pole, since both are in sub-mesh 0.
    /// </summary>
    public Color Pole = Color.White;
    /// <summary>
    /// BuildDeco reads this for tufts alone; the last two worlds list no tufts and leave the
    /// default.
    /// </summary>
    public Color DecoGrass = new(0.3f, 0.75f, 0.3f, 1f);
    /// <summary>
    /// Makes BuildBalloons use unlit materials for the balloons, while their strings stay lit.
    /// </summary>
    public bool GlowBalloons;
    public Color Water = new(0.31f, 0.76f, 0.97f, 1f);
    public Color Bank = new(0.91f, 0.85f, 0.65f, 1f);
    /// <summary>
    /// The two worlds that set this also give Water a channel above 1.
    /// </summary>
    public bool WaterGlow;
    public bool River = true;
    public bool Lilies;
    public bool Unicorns = true;
    public bool Rainbow;
    /// <summary>The player's figures in this world: a deep blue on the pale roads, a light one on the dark road, so
    /// the crowd stands out from the road by luminance and not by hue alone.</summary>
    public Color Crowd = Palette.CrowdOnLight, CrowdHead = Palette.CrowdHeadOnLight;

    /// <summary>The six worlds in their fixed order; the index is the theme index used everywhere.</summary>
    public static IReadOnlyList<Theme> All { get; } = BuildAll();

    /// <summary>The world changes every two difficulty tiers and cycles after the sixth.</summary>

    public static int IndexForGates(int gatesPassed, int gatesPerTier)
    {
        // One world lasts two tiers: with 5 gates per tier the span is 10 gates.
        int span = 2 * gatesPerTier;
        // Keeps the division below from failing when gatesPerTier is zero; the world then changes
        // at each gate.
        if (span <= 0) span = 1;
        // Division runs before the remainder: with a span of 10, 25 gates give 2 and 60 gates give
        // 6 % 6 = 0, the first world again. Using the list's count lets an added world join the
        // cycle unaided.
        int index = gatesPassed / span % All.Count;
        // In C# the remainder keeps the sign of the dividend, so -10 gates with a span of 10 give
        // -1, which becomes 5 and stays a valid index.
        return index < 0 ? index + All.Count : index;
    }

    public static Color Hex(string? html) => Palette.Hex(html);

    /// <summary>
    /// Takes channels as numbers, which lets the table pass values above 1, such as 2.6 for the
    /// neon colours, that a two-digit hex channel cannot express. Alpha is fixed at 1.
    /// </summary>
    private static Color C(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>
    /// Position in this array is the theme index, so inserting or reordering entries changes which
    /// world a gate count leads to; a new one at the end leaves the existing indices alone.
    /// </summary>
    private static Theme[] BuildAll() => new[]
    {
        new Theme
        {
            // This world's ambient colours are repeated as literals in SceneSetup.CreateLighting,
            // so change both together to keep the starting light in step.
            Name = "ÇAYIR",
            SkyTop = Hex("#3E8EF7"), SkyMid = Hex("#8FD0FF"), Horizon = Hex("#FFD9EC"), Fog = Hex("#F6D6EA"),
            RoadA = Hex("#E9E1F6"), RoadB = Hex("#D5C8EE"), CurbA = Hex("#FF5C9A"), CurbB = Hex("#FFFFFF"),
            GroundA = Hex("#78D457"), GroundB = Hex("#62BF47"), Hill = Hex("#9ADB7F"), Cloud = Hex("#FFFFFF"),
            AmbientSky = C(0.78f, 0.86f, 1f), AmbientEquator = C(0.98f, 0.84f, 0.92f), AmbientGround = C(0.55f, 0.7f, 0.5f),
            PropA = Hex("#3DBE6A"), PropB = Hex("#2FA65A"), PropAccent = Hex("#FF9EC8"), PropTrunk = Hex("#8D5A3B"),
            Props = new[] { PropKind.Pine, PropKind.RoundTree, PropKind.Rock },
            Decos = new[] { DecoKind.Flowers, DecoKind.Bush, DecoKind.Tuft, DecoKind.Flowers },
            Flags = new[] { Hex("#FF5C9A"), Hex("#FFD23F"), Hex("#3DA5FF") },
            DecoGrass = Hex("#4FBF4A"),
            River = true, Lilies = true, Unicorns = true, Rainbow = true,
        },
        new Theme
        {
            Name = "ÇÖL",
            SkyTop = Hex("#3C9BEA"), SkyMid = Hex("#9BD6FF"), Horizon = Hex("#FFE3B0"), Fog = Hex("#FBE2BC"),
            RoadA = Hex("#FBEBD2"), RoadB = Hex("#EDD3AC"), CurbA = Hex("#FF8A3D"), CurbB = Hex("#FFFFFF"),
            GroundA = Hex("#F0C274"), GroundB = Hex("#E0A95A"), Hill = Hex("#E8AE62"), Cloud = Hex("#FFF8EC"),
            AmbientSky = C(0.85f, 0.88f, 1f), AmbientEquator = C(1f, 0.88f, 0.72f), AmbientGround = C(0.8f, 0.65f, 0.45f),
            Sun = C(1f, 0.92f, 0.78f), SunIntensity = 1.35f,
            PropA = Hex("#4FB65C"), PropB = Hex("#3E9F4C"), PropAccent = Hex("#FF6FA8"), PropTrunk = Hex("#C98B4F"),
            Props = new[] { PropKind.Cactus, PropKind.Cactus, PropKind.Rock },
            Decos = new[] { DecoKind.Pebbles, DecoKind.Tuft, DecoKind.Pebbles },
            Flags = new[] { Hex("#FF8A3D"), Hex("#2EC4B6"), Hex("#FFD23F") },
            DecoGrass = Hex("#B8A04A"),
            Water = Hex("#2FD3D0"), Bank = Hex("#FFE6A8"),
            River = false, Lilies = true, Unicorns = true, Rainbow = false,
        },
        new Theme
        {
            Name = "KAR",
            SkyTop = Hex("#5D97E6"), SkyMid = Hex("#B9D9FF"), Horizon = Hex("#EEF5FF"), Fog = Hex("#E4EEFB"),
            RoadA = Hex("#D8E4F7"), RoadB = Hex("#C2D3EE"), CurbA = Hex("#3D8BFF"), CurbB = Hex("#FFFFFF"),
            GroundA = Hex("#F2F7FF"), GroundB = Hex("#DFE9F8"), Hill = Hex("#FFFFFF"), Cloud = Hex("#FFFFFF"),
            AmbientSky = C(0.8f, 0.88f, 1f), AmbientEquator = C(0.86f, 0.9f, 1f), AmbientGround = C(0.75f, 0.8f, 0.9f),
            Sun = C(0.95f, 0.97f, 1f), SunIntensity = 1.1f,
            PropA = Hex("#2E8C6A"), PropB = Hex("#25785A"), PropAccent = Hex("#9EE3FF"), PropTrunk = Hex("#7A5236"),
            Props = new[] { PropKind.SnowPine, PropKind.SnowPine, PropKind.IceCrystal },
            Decos = new[] { DecoKind.SnowPile, DecoKind.Snowman, DecoKind.SnowPile, DecoKind.Pebbles },
            Flags = new[] { Hex("#3D8BFF"), Hex("#FF4F6A"), Hex("#FFFFFF") },
            DecoGrass = Hex("#9FC9B0"),
            Water = Hex("#C9E9FF"), Bank = Hex("#FFFFFF"),
            River = true, Lilies = false, Unicorns = true, Rainbow = true,
        },
        new Theme
        {
            Name = "ŞEKER DİYARI",
            SkyTop = Hex("#A783FF"), SkyMid = Hex("#D9B8FF"), Horizon = Hex("#FFD3EC"), Fog = Hex("#FFDDF0"),
            RoadA = Hex("#FFEEF7"), RoadB = Hex("#F6D4E8"), CurbA = Hex("#8E5CFF"), CurbB = Hex("#E0197D"),
            GroundA = Hex("#FFB4D9"), GroundB = Hex("#FF98C7"), Hill = Hex("#FF9ECF"), Cloud = Hex("#FFFFFF"),
            AmbientSky = C(0.9f, 0.82f, 1f), AmbientEquator = C(1f, 0.84f, 0.94f), AmbientGround = C(0.85f, 0.6f, 0.75f),
            PropA = Hex("#FF4F9A"), PropB = Hex("#5CD6FF"), PropAccent = Hex("#FFE15C"), PropTrunk = Hex("#FFFFFF"),
            Props = new[] { PropKind.Lollipop, PropKind.Mushroom, PropKind.Lollipop },
            Decos = new[] { DecoKind.CandyCane, DecoKind.Gumdrops, DecoKind.Gumdrops },
            Flags = new[] { Hex("#FF4F9A"), Hex("#5CD6FF"), Hex("#FFE15C") },
            DecoGrass = Hex("#FF7FBF"),
            Water = Hex("#FFB3D9"), Bank = Hex("#FFFFFF"),
            River = true, Lilies = false, Unicorns = true, Rainbow = true,
        },
        new Theme
        {
            Name = "GECE ŞEHRİ",
            SkyTop = Hex("#0B0E33"), SkyMid = Hex("#2A2470"), Horizon = Hex("#8A3FA8"), Fog = Hex("#3A2B6E"),
            RoadA = Hex("#514A8E"), RoadB = Hex("#3B356F"), CurbA = Hex("#00E5FF"), CurbB = Hex("#FF3DCB"),
            GroundA = Hex("#302A5C"), GroundB = Hex("#231E46"), Hill = Hex("#1E1A44"), Cloud = Hex("#4A3F8C"),
            AmbientSky = C(0.45f, 0.45f, 0.85f), AmbientEquator = C(0.6f, 0.4f, 0.75f), AmbientGround = C(0.25f, 0.2f, 0.4f),
            Sun = C(0.75f, 0.8f, 1f), SunIntensity = 0.95f,
            PropA = C(0.1f, 2.2f, 2.6f), PropB = C(2.6f, 0.3f, 2.1f), PropAccent = C(2.6f, 2.2f, 0.4f), PropTrunk = Hex("#2A2D4A"),
            Props = new[] { PropKind.NeonCrystal, PropKind.LampPost, PropKind.NeonCrystal },
            Decos = new[] { DecoKind.Bollard, DecoKind.Pebbles, DecoKind.Bollard },
            Flags = new[] { C(0.1f, 2.2f, 2.6f), C(2.6f, 0.3f, 2.1f), C(2.6f, 2.2f, 0.4f) },
            Pole = Hex("#2A2D4A"),
            Crowd = Palette.CrowdOnDark, CrowdHead = Palette.CrowdHeadOnDark,
            GlowBalloons = true,
            Water = C(0.15f, 0.9f, 1.6f), Bank = Hex("#1E1A44"), WaterGlow = true,
            River = true, Lilies = false, Unicorns = true, Rainbow = false,
        },
        new Theme
        {
            Name = "VOLKAN",
            SkyTop = Hex("#7A2E52"), SkyMid = Hex("#E0634A"), Horizon = Hex("#FFC27A"), Fog = Hex("#E58C66"),
            RoadA = Hex("#E6D3CA"), RoadB = Hex("#D2BBB0"), CurbA = Hex("#FF5A1F"), CurbB = Hex("#FFD23F"),
            GroundA = Hex("#524044"), GroundB = Hex("#3E3033"), Hill = Hex("#5A3F3C"), Cloud = Hex("#8C6A6A"),
            AmbientSky = C(0.95f, 0.65f, 0.6f), AmbientEquator = C(1f, 0.6f, 0.45f), AmbientGround = C(0.4f, 0.25f, 0.2f),
            Sun = C(1f, 0.75f, 0.55f), SunIntensity = 1.15f,
            PropA = Hex("#3A2E30"), PropB = Hex("#2E2426"), PropAccent = C(3f, 1.1f, 0.2f), PropTrunk = Hex("#3A2E30"),
            Props = new[] { PropKind.LavaRock, PropKind.Ember, PropKind.LavaRock },
            Decos = new[] { DecoKind.EmberStone, DecoKind.Pebbles, DecoKind.EmberStone },
            Flags = new[] { Hex("#FF5A1F"), Hex("#FFD23F"), Hex("#2E2426") },
            Pole = Hex("#3A2E30"),
            Water = C(3f, 1.05f, 0.15f), Bank = Hex("#2E2426"), WaterGlow = true,
            River = true, Lilies = false, Unicorns = false, Rainbow = false,
        },
    };
}
