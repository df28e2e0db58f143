using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The endless road: a ring of 16 segments that scrolls toward −z. A segment that falls behind the camera jumps to
/// the front, is restyled when the theme changed since it was last styled, and is re-decorated. A plain wrap only
/// moves, turns, scales and shows or hides what the segment already has.
/// </summary>
public sealed class Track : Component
{
    public const float SegmentLength = 12f;
    public const int SegmentCount = 16;
    public const float BehindLimit = -26f;
    public const int PropsPerSide = 4;
    public const int DecosPerSide = 3;
    public const float BalloonChance = 0.35f;
    public const float LakeChance = 0.25f;
    public const float UnicornChance = 0.45f;
    public const float RiverSide = -1f;
    public const float RiverOffset = 6.6f;
    public const float RiverWidth = 3.2f;
    public const float LakeRadius = 3f;
    private const float RingLength = SegmentLength * SegmentCount;
    private const float GroundWidth = 30f;
    // Top of the ground slabs beside the road: poles, balloon strings and shores stand on it.
    private const float GroundTop = -0.2f;
    private const float CurbWidth = 0.4f;
    // The bunting line stands this far beyond the road edge; its lowest pennant tip hangs this high over the ground,
    // and a pennant spreads this far to either side of the line.
    private const float BuntingOffset = 1f;
    private const float PennantLow = 1.75f;
    private const float PennantHalfWidth = 0.25f;

    /// <summary>One piece of road with everything that stands on it.</summary>
    public sealed class Segment
    {
        public Transform Root = null!;
        public int Parity;
        public int ThemeIndex = -1;
        public MeshRenderer Road = null!;
        public readonly List<MeshRenderer> Ground = new(2);
        public readonly List<(MeshRenderer Renderer, int ColorIndex)> Curbs = new(4);
        public readonly List<Transform> Props = new(2 * PropsPerSide);
        public readonly List<Transform> Decos = new(2 * DecosPerSide);
        public readonly List<MeshRenderer> Bunting = new(2);
        public Transform? Balloons;
        public Transform? River;
        public Transform? Lake;
        public Transform? Unicorn;
        // Ground radius and height of each decoration at unit scale, measured when it is built.
        internal readonly float[] DecoReach = new float[2 * DecosPerSide];
        internal readonly float[] DecoHeight = new float[2 * DecosPerSide];
    }

    private readonly List<Segment> segments = new(SegmentCount);
    // Reused on every wrap: the lake and unicorn footprints that props keep out of.
    private readonly List<Vector3> occupied = new(2);
    private float roadWidth = 8f;
    private Rng rng = new();
    private int themeIndex;

    /// <summary>The segments in creation order (the ring order is by position).</summary>
    public IReadOnlyList<Segment> Segments => segments;

    /// <summary>The theme every segment should wear.</summary>
    public int ThemeIndex => themeIndex;

    /// <summary>Ground texture repeats: the slab width across, the segment length along, every few metres.</summary>
    public static Vector2 GroundTiling => new(
        GroundWidth / VisualTuning.GroundRepeatMeters,
        Math.Max(1, (int)Math.Round(SegmentLength / VisualTuning.GroundRepeatMeters, MidpointRounding.ToEven)));

    /// <summary>Replaces the generator (repeatable placements in tests and captures).</summary>
    internal void UseRandom(Rng random) => rng = random;

    public void Build(float roadWidth)
    {
        this.roadWidth = roadWidth;
        for (int i = 0; i < SegmentCount; i++)
        {
            var seg = BuildSegment(i);
            seg.Root.Position = new Vector3(0f, 0f, (i + 0.5f) * SegmentLength + BehindLimit);
            Recycle(seg);
            segments.Add(seg);
        }
    }

    /// <summary>Moves the ring back by dz metres (under one ring length per call).</summary>
    public void Scroll(float dz)
    {
        for (int i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            var p = seg.Root.Position;
            float z = p.Z - dz;
            if (z < BehindLimit)
            {
                Recycle(seg);
                z += RingLength;
            }
            seg.Root.Position = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>Sets the theme; instant restyles every segment now, otherwise each takes it when it next wraps.</summary>
    public void SetTheme(int index, bool instant)
    {
        themeIndex = index;
        if (!instant) return;
        for (int i = 0; i < segments.Count; i++) Recycle(segments[i]);
    }

    private float Rand() => rng.Value();

    private static MeshRenderer Renderer(Transform t) => t.SceneObject.GetComponent<MeshRenderer>()!;

    private Segment BuildSegment(int i)
    {
        var root = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Segment_{0}", i), Transform).Transform;
        var seg = new Segment { Root = root, Parity = i % 2 };
        var m = MaterialLib.Lit(Color.White, 0.15f);
        float w = roadWidth, half = w / 2f;
        seg.Road = Renderer(MeshLib.Part(root, GroundTextures.Slab, m, new Vector3(0f, -0.25f, 0f), new Vector3(w, 0.5f, SegmentLength), false, "Road"));
        var bunting = Scenery.Bunting(SegmentLength);
        var single = new[] { m };
        for (int s = -1; s <= 1; s += 2)
        {
            seg.Ground.Add(Renderer(MeshLib.Part(root, GroundTextures.Slab, m, new Vector3(s * (half + GroundWidth / 2f), -0.45f, 0f),
                new Vector3(GroundWidth, 0.5f, SegmentLength), false, "Ground")));
            for (int k = 0; k < 2; k++)
            {
                var curb = MeshLib.Part(root, MeshLib.Cube, m, new Vector3(s * (half + CurbWidth / 2f), 0.05f, (k - 0.5f) * 6f),
                    new Vector3(CurbWidth, 0.3f, 6f), false, "Curb");
                // Two blocks per segment and an even ring: the colours alternate every block along the whole road.
                seg.Curbs.Add((Renderer(curb), k % 2));
            }
            seg.Bunting.Add(Renderer(MeshLib.Part(root, bunting, single, new Vector3(s * (half + BuntingOffset), GroundTop, 0f), false, "Bunting")));
        }
        return seg;
    }

    private void Recycle(Segment seg)
    {
        if (seg.ThemeIndex != themeIndex) Restyle(seg);
        Decorate(seg);
    }

    private void Restyle(Segment seg)
    {
        var t = Theme.All[themeIndex];
        seg.ThemeIndex = themeIndex;
        var root = seg.Root;
        float half = roadWidth / 2f;
        bool even = seg.Parity == 0;

        seg.Road.Material = MaterialLib.LitTextured(even ? t.RoadA : t.RoadB, GroundTextures.Road, Vector2.One, VisualTuning.RoadSmoothness);
        var ground = MaterialLib.LitTextured(even ? t.GroundA : t.GroundB, GroundTextures.Ground, GroundTiling, VisualTuning.GroundSmoothness);
        foreach (var g in seg.Ground) g.Material = ground;
        foreach (var (r, ci) in seg.Curbs) r.Material = MaterialLib.Lit(ci == 0 ? t.CurbA : t.CurbB, VisualTuning.CurbSmoothness);
        var flags = Scenery.BuntingMaterials(t);
        foreach (var b in seg.Bunting) b.Materials = flags;

        foreach (var p in seg.Props) Remove(p);
        seg.Props.Clear();
        for (int j = 0; j < 2 * PropsPerSide; j++)
        {
            var prop = new SceneObject("Prop", root).Transform;
            if (t.Props.Length > 0) WorldTheme.BuildProp(prop, t, t.Props[j % t.Props.Length], rng);
            seg.Props.Add(prop);
        }

        foreach (var d in seg.Decos) Remove(d);
        seg.Decos.Clear();
        for (int j = 0; j < 2 * DecosPerSide; j++)
        {
            var deco = new SceneObject("Deco", root).Transform;
            if (t.Decos.Length > 0) Scenery.BuildDeco(deco, t, t.Decos[rng.Next(t.Decos.Length)], rng);
            (seg.DecoReach[j], seg.DecoHeight[j]) = Measure(deco);
            seg.Decos.Add(deco);
        }

        Remove(seg.Balloons);
        seg.Balloons = new SceneObject("BalloonSpot", root).Transform;
        Scenery.BuildBalloons(seg.Balloons, t, rng);

        Remove(seg.River);
        seg.River = null;
        if (t.River)
        {
            seg.River = new SceneObject("RiverSpot", root).Transform;
            seg.River.LocalPosition = new Vector3(RiverSide * (half + RiverOffset), 0f, 0f);
            Nature.BuildRiver(seg.River, t, SegmentLength, RiverWidth);
        }

        Remove(seg.Lake);
        seg.Lake = new SceneObject("LakeSpot", root).Transform;
        Nature.BuildLake(seg.Lake, t, LakeRadius, rng);

        Remove(seg.Unicorn);
        seg.Unicorn = null;
        if (t.Unicorns)
        {
            seg.Unicorn = new SceneObject("UnicornSpot", root).Transform;
            Nature.BuildUnicorn(seg.Unicorn, rng);
        }
    }

    // Gone at once, so a restyled segment never shows the old world for a frame.
    private static void Remove(Transform? t)
    {
        if (t is not null) SceneObject.DestroyImmediate(t.SceneObject);
    }

    private readonly Dictionary<Mesh, (float Reach, float Height)> sizeByMesh = new();

    /// <summary>How far the piece spreads around its origin above the ground (at unit scale, any turn), and how tall it is.</summary>
    private (float Reach, float Height) Measure(Transform piece)
    {
        if (piece.ChildCount == 0 || piece.GetChild(0).SceneObject.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return (0f, 0f);
        if (sizeByMesh.TryGetValue(mesh, out var size)) return size;
        foreach (var v in mesh.Vertices)
        {
            if (v.Y < -0.01f) continue;
            size.Reach = MathF.Max(size.Reach, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            size.Height = MathF.Max(size.Height, v.Y);
        }
        sizeByMesh[mesh] = size;
        return size;
    }

    private int Side() => rng.Next(2) == 0 ? -1 : 1;

    private static bool Inside(List<Vector3> circles, float x, float z)
    {
        foreach (var c in circles)
        {
            float dx = x - c.X, dz = z - c.Y;
            if (dx * dx + dz * dz < c.Z * c.Z) return true;
        }
        return false;
    }

    private void Decorate(Segment seg)
    {
        float half = roadWidth / 2f;
        bool hasRiver = seg.River is not null;
        occupied.Clear();

        bool lakeOn = seg.Lake is not null && Rand() < LakeChance;
        int side = hasRiver ? 1 : Side();
        if (seg.Lake is not null)
        {
            seg.Lake.SceneObject.SetActive(lakeOn);
            if (lakeOn)
            {
                float r1 = Rand(), r2 = Rand(), r3 = Rand();
                var pos = new Vector3(side * (half + 7.5f + 2.5f * r2), 0f, (r3 - 0.5f) * 4f);
                float f = 0.8f + 0.4f * r1;
                // Scaled about the ground, not about road level, so a small lake's shore does not hover.
                pos.Y = GroundTop * (1f - f);
                seg.Lake.LocalPosition = pos;
                seg.Lake.LocalScale = new Vector3(f, f, f);
                occupied.Add(new Vector3(pos.X, pos.Z, LakeRadius * f + 1.6f));
            }
        }

        if (seg.Unicorn is not null)
        {
            bool shown = Rand() < UnicornChance;
            seg.Unicorn.SceneObject.SetActive(shown);
            if (shown)
            {
                if (!lakeOn) side = Side();
                float spread = lakeOn || (hasRiver && side == -1) ? 0.4f : 4f;
                float r2 = Rand(), r3 = Rand();
                var pos = new Vector3(side * (half + 2.9f + spread * r2), -0.2f, (r3 - 0.5f) * 8f);
                seg.Unicorn.LocalPosition = pos;
                seg.Unicorn.LocalRotation = Transform.Euler(0f, side * (20f + 50f * Rand()), 0f);
                float s = 0.8f + 0.2f * Rand();
                seg.Unicorn.LocalScale = new Vector3(s, s, s);
                occupied.Add(new Vector3(pos.X, pos.Z, 1.8f));
            }
        }

        int n = seg.Props.Count;
        for (int j = 0; j < n; j++)
        {
            var prop = seg.Props[j];
            bool left = j < n / 2;
            bool visible = Rand() < 0.8f;
            float range = 12f, inner = half + 3f;
            if (left && hasRiver)
            {
                range = 8f;
                inner = half + RiverOffset + RiverWidth / 2f + 1.8f;
            }
            float x = inner + range * Rand();
            if (left) x = -x;
            float z = (Rand() - 0.5f) * SegmentLength;
            if (Inside(occupied, x, z)) visible = false;
            prop.SceneObject.SetActive(visible);
            if (!visible) continue;
            prop.LocalPosition = new Vector3(x, -0.2f, z);
            prop.LocalRotation = Transform.Euler(0f, 360f * Rand(), 0f);
            float s = 0.75f + 0.6f * Rand();
            prop.LocalScale = new Vector3(s, s, s);
        }

        n = seg.Decos.Count;
        for (int j = 0; j < n; j++)
        {
            var deco = seg.Decos[j];
            bool left = j < n / 2;
            bool shown = Rand() < 0.85f;
            deco.SceneObject.SetActive(shown);
            if (!shown) continue;
            float r2 = Rand(), r3 = Rand();
            deco.LocalRotation = Transform.Euler(0f, (Rand() - 0.5f) * 100f, 0f);
            float s = 0.85f + 0.4f * Rand();
            deco.LocalScale = new Vector3(s, s, s);
            // Wide pieces step back so that nothing grows over the curb, and tall ones stand clear of the pennants.
            float reach = seg.DecoReach[j] * s;
            float x = MathF.Max(half + 0.8f + 1.6f * r3, half + CurbWidth + reach);
            if (seg.DecoHeight[j] * s > PennantLow) x = MathF.Max(x, half + BuntingOffset + PennantHalfWidth + reach);
            float z = ((j % 3) + 0.8f * r2) * 10f / 3f - 4.8f;
            deco.LocalPosition = new Vector3(left ? -x : x, GroundTop, z);
            // Like the props, nothing grows through the unicorn or out of the lake.
            if (Inside(occupied, left ? -x : x, z)) deco.SceneObject.SetActive(false);
        }

        if (seg.Balloons is not null)
        {
            bool shown = Rand() < BalloonChance;
            seg.Balloons.SceneObject.SetActive(shown);
            if (shown)
            {
                int sideInt = rng.Next(2);
                float r2 = Rand(), r3 = Rand();
                float x = half + 2.6f + 1.2f * r2;
                float z = (r3 - 0.5f) * SegmentLength * 0.8f;
                seg.Balloons.LocalPosition = new Vector3(sideInt == 0 ? -x : x, GroundTop, z);
                float s = 0.9f + 0.3f * Rand();
                seg.Balloons.LocalScale = new Vector3(s, s, s);
                if (Inside(occupied, sideInt == 0 ? -x : x, z)) seg.Balloons.SceneObject.SetActive(false);
            }
        }
    }
}
