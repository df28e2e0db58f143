using System.Numerics;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;
using EColor = Tallyvale.Engine.Color;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Chooses what a frame draws: every visible or shadow-casting renderer at its level of detail, its sub-meshes
/// batched per (mesh, sub-mesh, material class) or merged into one draw, casters per (mesh, sub-mesh), blended things
/// and particles back to front. The lists and their batches are reused from frame to frame.
/// </summary>
internal sealed class SceneCollector
{
    /// <summary>Sub-meshes with less of their mesh's surface than this (eyes, antenna tips) cast no shadow.</summary>
    private const float SmallCasterShare = 0.06f;

    private readonly GpuResources gpu;
    private readonly Dictionary<BatchKey, InstanceBatch> batches = new();
    // One material stands for each class; the instances carry the colours.
    private readonly Dictionary<MaterialClass, EMaterial> classes = new();
    // The depth pass ignores materials: casters batch per (mesh, sub-mesh) alone.
    private readonly Dictionary<BatchKey, InstanceBatch> casterBatches = new();
    private readonly Comparison<TransparentItem> backToFront = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly DetailChooser detail = new();
    private readonly MergedBatches merges = new();
    private readonly Vector4[] frustum = new Vector4[6];
    private Vector3 cameraPos;
    private ShadowPlacement? shadowBox;
    private TierSettings tier;
    private float[] sortKeys = new float[64];

    public SceneCollector(GpuResources gpu) { this.gpu = gpu; }

    /// <summary>A level of detail every mesh is drawn at whatever its size; null chooses by size.</summary>
    public int? PinnedDetail { get => detail.Pinned; set => detail.Pinned = value; }

    /// <summary>Opaque batches in drawing order, each one's instances nearest first.</summary>
    public List<InstanceBatch> Active { get; } = new();

    /// <summary>Shadow casters.</summary>
    public List<InstanceBatch> ActiveCasters { get; } = new();

    /// <summary>Blended draws and particle systems, far to near.</summary>
    public List<TransparentItem> Transparent { get; } = new();

    /// <summary>Chooses what the frame draws from the registry, for a camera's view-projection and position, its
    /// pixels per unit at unit distance, the sun's shadow box (its light-eye view, or null without shadows) and the
    /// ground's height (where the tier casts shadows onto the ground).</summary>
    public void Collect(RenderRegistry registry, in Matrix4x4 viewProj, Vector3 cameraPos, float pixelsPerUnit, ShadowPlacement? shadowBox,
        float groundHeight, TierSettings tier, RenderStats stats)
    {
        this.cameraPos = cameraPos;
        this.shadowBox = shadowBox;
        this.tier = tier;
        ExtractPlanes(viewProj, frustum);
        var active = Active;
        var activeCasters = ActiveCasters;
        var transparent = Transparent;
        foreach (var b in active) { b.Count = 0; b.CasterCount = 0; b.Reach = 0f; }
        active.Clear();
        foreach (var b in activeCasters) { b.Count = 0; b.CasterCount = 0; }
        activeCasters.Clear();
        transparent.Clear();
        detail.BeginFrame();
        merges.BeginFrame();
        var renderers = registry.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var mr = renderers[r];
            var mesh = mr.Mesh;
            if (mesh is null || mr.Materials.Length == 0) continue;
            Matrix4x4 world = mr.Transform.LocalToWorld;
            Vector3 centre = Vector3.Transform(mesh.Bounds.Center, world);
            float radius = mesh.Bounds.Extents.Length() * MaxScale(world);
            bool visible = InFrustum(centre, radius);
            bool casts = mr.CastShadows && shadowBox is { } box && box.Contains(centre, radius);
            if (!visible && !casts) continue;
            if (mesh.LowDetail is not null)
            {
                float pixels = radius * pixelsPerUnit / MathF.Max(Vector3.Distance(centre, cameraPos), 1e-4f);
                mesh = detail.Pick(mr, mesh, pixels, tier.LowDetailScale, out int level);
                if (level > 0) stats.LowDetail++;
            }
            int subs = mesh.SubMeshCount;
            var (family, frame) = gpu.FamilyOf(mesh);
            // Casters carry the height of the plane their ground shadow lies on.
            float plane = 0f;
            if (casts && tier.GroundShadows)
            {
                if (PlaneUnder(mesh, world, groundHeight) is float p) plane = p;
                else if (!visible) continue;
                else casts = false;
            }
            // All sub-meshes in one draw when their materials differ only in colour and smoothness.
            var whole = visible ? Merge(mr, mesh, family, subs) : null;
            bool merged = whole is not null;
            if (whole is not null)
            {
                var packed = InstanceData.Tinted(world, EColor.White);
                if (family is not null) packed.PoseFrame = frame;
                if (whole.Count == 0) active.Add(whole);
                whole.Add(packed, true, false);
                whole.Reach = MathF.Max(whole.Reach, radius);
                if (!casts) continue;
            }
            for (int s = 0; s < subs; s++)
            {
                var mat = mr.MaterialFor(s);
                if (mat is null) continue;
                var packed = InstanceData.Tinted(world, mat.Color);
                if (merged)
                {
                    if (!CastsShadow(mesh, s)) continue;
                    if (family is not null) packed.PoseFrame = frame;
                    packed.GroundPlane = plane;
                    AddCaster(family is null ? mesh : family.Base, family is null ? s : ~s, s, family, packed);
                    continue;
                }
                var rep = ClassOf(mat);
                if (mat.IsTransparent)
                {
                    if (!visible) continue;
                    transparent.Add(new TransparentItem(Vector3.DistanceSquared(centre, cameraPos), new BatchKey(mesh, s, rep), packed, null));
                    continue;
                }
                // Pose families draw from their first member; the sub-mesh is complemented so the keys stay apart
                // from plain draws of that member.
                var drawMesh = mesh;
                int keySub = s;
                if (family is not null)
                {
                    drawMesh = family.Base;
                    keySub = ~s;
                    packed.PoseFrame = frame;
                }
                if (visible)
                {
                    var key = new BatchKey(drawMesh, keySub, rep);
                    if (!batches.TryGetValue(key, out var batch))
                    {
                        batch = new InstanceBatch { Mesh = drawMesh, SubMesh = s, Material = rep, Family = family };
                        batches[key] = batch;
                    }
                    if (batch.Count == 0) active.Add(batch);
                    batch.Add(packed, true, false);
                    batch.Reach = MathF.Max(batch.Reach, radius);
                }
                if (!casts || !CastsShadow(mesh, s)) continue;
                packed.GroundPlane = plane;
                AddCaster(drawMesh, keySub, s, family, packed);
            }
        }
        active.Sort(OpaqueOrder.Comparison);
        foreach (var b in active) b.SortNearFirst(cameraPos, ref sortKeys);

        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || ps.Material is null) continue;
            stats.Particles += ps.ParticleCount;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(ps.Transform.Position, cameraPos), default, default, ps));
        }
        transparent.Sort(backToFront);
    }

    private void AddCaster(EMesh drawMesh, int keySub, int subMesh, PoseFamily? family, in InstanceData packed)
    {
        var casterKey = new BatchKey(drawMesh, keySub, null!);
        if (!casterBatches.TryGetValue(casterKey, out var cb))
        {
            cb = new InstanceBatch { Mesh = drawMesh, SubMesh = subMesh, Material = null!, Family = family };
            casterBatches[casterKey] = cb;
        }
        if (cb.CasterCount == 0) ActiveCasters.Add(cb);
        cb.Add(packed, false, true);
    }

    /// <summary>The merged batch a renderer's sub-meshes join, or null when their materials or the mesh do not allow one.</summary>
    private InstanceBatch? Merge(MeshRenderer mr, EMesh mesh, PoseFamily? family, int subs)
    {
        if (subs < 2 || subs > GpuResources.MaxMerged) return null;
        var first = mr.MaterialFor(0);
        if (first is null || first.IsTransparent) return null;
        var mats = merges.Scratch;
        mats[0] = first;
        var shared = new MaterialClass(first);
        for (int s = 1; s < subs; s++)
        {
            var mat = mr.MaterialFor(s);
            if (mat is null || mat.IsTransparent || !shared.SameButSmoothness(new MaterialClass(mat))) return null;
            mats[s] = mat;
        }
        var drawMesh = family?.Base ?? mesh;
        // Asked only once merging pays, so meshes drawn apart get no merged copy.
        return merges.Get(drawMesh, subs, family, ClassOf(first)) is { } batch && gpu.GetMerged(drawMesh) is not null ? batch : null;
    }

    /// <summary>The ground plane a caster's shadow lies on, from the height its vertices span in the world.</summary>
    private float? PlaneUnder(EMesh mesh, in Matrix4x4 world, float groundHeight)
    {
        var (min, max) = gpu.ExtentOf(mesh);
        Vector3 centre = Vector3.Transform((min + max) * 0.5f, world), e = (max - min) * 0.5f;
        float half = MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z;
        return GroundShadow.PlaneFor(centre.Y - half, centre.Y + half, groundHeight);
    }

    private bool CastsShadow(EMesh mesh, int subMesh)
    {
        var (share, largest) = gpu.AreaOf(mesh, subMesh);
        return largest || (!tier.BodyOnlyCasters && share >= SmallCasterShare);
    }

    private EMaterial ClassOf(EMaterial mat)
    {
        var c = new MaterialClass(mat);
        // A stand-in changed since it was picked (texture, smoothness...) no longer stands for the class.
        if (!classes.TryGetValue(c, out var rep) || (!ReferenceEquals(rep, mat) && !new MaterialClass(rep).Equals(c))) classes[c] = rep = mat;
        return rep;
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>The six clip planes of a row-vector view-projection (x, y, z · p + w ≥ 0 inside).</summary>
    private static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    private bool InFrustum(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

}
