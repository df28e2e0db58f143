using Tallyvale.Engine.Rendering;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Picks each mesh renderer's level of detail from its size on screen, walking its mesh's chain of low-detail
/// stand-ins. A renderer steps down as soon as it is below a limit but back up only once it is clearly above it, so a
/// figure bobbing at a limit does not flicker between two meshes.
/// </summary>
internal sealed class DetailChooser
{
    /// <summary>How far above a limit, as a share of it, a renderer drawn coarser must grow before it steps up.</summary>
    public const float Band = 0.1f;

    private struct Seen
    {
        public int Level;
        public int Frame;
    }

    private readonly Dictionary<MeshRenderer, Seen> levels = new(ReferenceEqualityComparer.Instance);
    private int frame;
    private int touched;

    /// <summary>A level every mesh is drawn at whatever its size (where its chain reaches it), to compare stand-ins.</summary>
    public int? Pinned { get; set; }

    /// <summary>Renderers whose level is remembered (those with stand-ins seen in the last frame).</summary>
    public int Remembered => levels.Count;

    /// <summary>
    /// The level (0: the mesh itself) for a bounding radius of this many pixels on screen, with every limit scaled by
    /// scale (0 or less: always the mesh itself); previous is the level last drawn, or -1 when there is none.
    /// </summary>
    public static int Choose(EMesh mesh, float pixels, float scale, int previous)
    {
        if (!(scale > 0f)) return 0;
        int level = 0;
        var m = mesh;
        while (m.LowDetail is { } low && low.SubMeshCount == m.SubMeshCount)
        {
            float limit = m.LowDetailBelowPixels * scale;
            // Stepping back up from a coarser level waits until the size is clearly above the limit.
            float edge = previous > level ? limit * (1f + Band) : limit;
            if (!(pixels < edge)) break;
            m = low;
            level++;
        }
        return level;
    }

    /// <summary>The mesh at a level of a chain (the coarsest there is when the chain is shorter).</summary>
    public static EMesh At(EMesh mesh, int level)
    {
        var m = mesh;
        for (int i = 0; i < level && m.LowDetail is { } low && low.SubMeshCount == m.SubMeshCount; i++) m = low;
        return m;
    }

    /// <summary>Starts a frame; renderers not picked for since the last one are forgotten.</summary>
    public void BeginFrame()
    {
        if (levels.Count > touched)
        {
            foreach (var (renderer, seen) in levels)
                if (seen.Frame != frame) levels.Remove(renderer);
        }
        frame++;
        touched = 0;
    }

    /// <summary>The mesh to draw for a renderer this frame, and its level.</summary>
    public EMesh Pick(MeshRenderer renderer, EMesh mesh, float pixels, float scale, out int level)
    {
        if (mesh.LowDetail is null)
        {
            level = 0;
            return mesh;
        }
        int previous = levels.TryGetValue(renderer, out var seen) ? seen.Level : -1;
        level = Pinned is int pin ? Math.Max(0, pin) : Choose(mesh, pixels, scale, previous);
        var drawn = At(mesh, level);
        level = Depth(mesh, drawn);
        if (seen.Frame != frame || previous < 0) touched++;
        levels[renderer] = new Seen { Level = level, Frame = frame };
        return drawn;
    }

    private static int Depth(EMesh mesh, EMesh drawn)
    {
        int level = 0;
        for (var m = mesh; !ReferenceEquals(m, drawn) && m.LowDetail is { } low; m = low) level++;
        return level;
    }
}
