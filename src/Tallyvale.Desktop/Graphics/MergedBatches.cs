using System.Runtime.CompilerServices;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Batches that draw every sub-mesh of a mesh in one call: one per mesh and list of sub-mesh materials, the materials
/// differing only in what the scene program takes per sub-mesh (colour and smoothness). Used only for meshes whose
/// figures share few material lists, since each list is a draw of its own. Steady frames allocate nothing.
/// </summary>
internal sealed class MergedBatches
{
    private readonly struct Key
    {
        public readonly EMesh Mesh;
        // A mesh is drawn plain until a second frame of its topology appears, then posed: two batches.
        public readonly PoseFamily? Family;
        public readonly EMaterial[] Materials;
        public readonly int Count;

        public Key(EMesh mesh, PoseFamily? family, EMaterial[] materials, int count) { Mesh = mesh; Family = family; Materials = materials; Count = count; }
    }

    private sealed class Comparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b)
        {
            if (!ReferenceEquals(a.Mesh, b.Mesh) || !ReferenceEquals(a.Family, b.Family) || a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a.Materials[i], b.Materials[i])) return false;
            return true;
        }

        public int GetHashCode(Key k)
        {
            var h = new HashCode();
            h.Add(RuntimeHelpers.GetHashCode(k.Mesh));
            for (int i = 0; i < k.Count; i++) h.Add(RuntimeHelpers.GetHashCode(k.Materials[i]));
            return h.ToHashCode();
        }
    }

    /// <summary>How many material lists a mesh showed in a frame, to judge whether merging saves draws.</summary>
    private sealed class Usage
    {
        public int ThisFrame, LastFrame, LastSeen;
    }

    private sealed class Entry
    {
        public InstanceBatch Batch = null!;
        public Usage Mesh = null!;
        public int LastSeen = -1;
    }

    // Entries unseen this many frames are dropped, so materials made and thrown away are not held.
    private const int ForgetAfterFrames = 120;

    private readonly Dictionary<Key, Entry> batches = new(new Comparer());
    private readonly Dictionary<EMesh, Usage> usage = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>The sub-mesh materials being matched; fill the first count, then call <see cref="Get"/>.</summary>
    public readonly EMaterial[] Scratch = new EMaterial[GpuResources.MaxMerged];

    /// <summary>Batches remembered (for tests and figures).</summary>
    public int Remembered => batches.Count;

    public void BeginFrame()
    {
        frame++;
        foreach (var (_, u) in usage)
        {
            u.LastFrame = u.ThisFrame;
            u.ThisFrame = 0;
        }
        if (frame % ForgetAfterFrames != 0) return;
        foreach (var (key, e) in batches)
            if (frame - e.LastSeen > ForgetAfterFrames) batches.Remove(key);
        foreach (var (mesh, u) in usage)
            if (frame - u.LastSeen > ForgetAfterFrames) usage.Remove(mesh);
    }

    /// <summary>
    /// The batch of a mesh (a family's base when posed) with the materials in <see cref="Scratch"/>, or null while
    /// drawing its sub-meshes apart costs fewer draws: when the mesh showed as many material lists as it has
    /// sub-meshes last frame (figures coloured one by one), or has just appeared.
    /// </summary>
    public InstanceBatch? Get(EMesh drawMesh, int count, PoseFamily? family, EMaterial representative)
    {
        if (!batches.TryGetValue(new Key(drawMesh, family, Scratch, count), out var e))
        {
            var materials = Scratch.AsSpan(0, count).ToArray();
            if (!usage.TryGetValue(drawMesh, out var u)) usage[drawMesh] = u = new Usage();
            e = new Entry
            {
                Batch = new InstanceBatch { Mesh = drawMesh, SubMesh = count, Material = representative, Family = family, Parts = materials },
                Mesh = u,
            };
            batches[new Key(drawMesh, family, materials, count)] = e;
        }
        if (e.LastSeen != frame)
        {
            e.LastSeen = frame;
            e.Mesh.ThisFrame++;
            e.Mesh.LastSeen = frame;
        }
        int lists = e.Mesh.LastFrame;
        return lists > 0 && lists < count ? e.Batch : null;
    }
}
