using System.Numerics;
using System.Text;

namespace CharacterClipWriter;

/// <summary>One named clip: its duration and complete frames of positions and normals.</summary>
public sealed record Clip(string Name, float Duration, IReadOnlyList<(Vector3[] Positions, Vector3[] Normals)> Frames);

/// <summary>A coarser stand-in's triangle lists (one per sub-mesh, over the same vertices) and the on-screen bounding
/// radius in pixels below which it is drawn instead of the finer one.</summary>
public sealed record DetailLevel(float BelowPixels, IReadOnlyList<ushort[]> SubMeshes);

/// <summary>The uncompressed "TVCH" version 3 layout, little-endian: version 1 with, after the sub-meshes, the count
/// of stand-ins and each one's pixel limit and triangle lists, coarsest last.</summary>
public static class ClipFile
{
    public static byte[] Write(IReadOnlyList<ushort[]> subMeshes, IReadOnlyList<DetailLevel> levels, float positionScale, IReadOnlyList<Clip> clips)
    {
        if (levels.Any(l => l.SubMeshes.Count != subMeshes.Count)) throw new InvalidOperationException("one list per sub-mesh at every level");
        if (levels.Zip(levels.Skip(1)).Any(p => p.Second.BelowPixels >= p.First.BelowPixels)) throw new InvalidOperationException("coarser levels need smaller limits");
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes("TVCH"));
        w.Write(3);
        int vertexCount = clips[0].Frames[0].Positions.Length;
        w.Write(vertexCount);
        w.Write(subMeshes.Count);
        WriteLists(w, subMeshes);
        w.Write(levels.Count);
        foreach (var level in levels)
        {
            w.Write(level.BelowPixels);
            WriteLists(w, level.SubMeshes);
        }
        w.Write(positionScale);
        w.Write(clips.Count);
        foreach (var clip in clips)
        {
            byte[] name = Encoding.ASCII.GetBytes(clip.Name);
            w.Write((byte)name.Length);
            w.Write(name);
            w.Write(clip.Duration);
            w.Write(clip.Frames.Count);
            foreach (var (positions, normals) in clip.Frames)
            {
                if (positions.Length != vertexCount || normals.Length != vertexCount)
                    throw new InvalidOperationException($"clip {clip.Name}: every frame needs {vertexCount} vertices");
                foreach (var p in positions)
                {
                    w.Write(Pack16(p.X, positionScale));
                    w.Write(Pack16(p.Y, positionScale));
                    w.Write(Pack16(p.Z, positionScale));
                }
                foreach (var n in normals)
                {
                    w.Write(Pack8(n.X));
                    w.Write(Pack8(n.Y));
                    w.Write(Pack8(n.Z));
                }
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    private static void WriteLists(BinaryWriter w, IReadOnlyList<ushort[]> lists)
    {
        foreach (var list in lists)
        {
            w.Write(list.Length);
            foreach (ushort i in list) w.Write(i);
        }
    }

    private static short Pack16(float v, float scale)
    {
        float q = MathF.Round(v / scale * 32767f);
        if (MathF.Abs(q) > 32767f) throw new InvalidOperationException($"position {v} exceeds the scale {scale}");
        return (short)q;
    }

    private static sbyte Pack8(float v) => (sbyte)Math.Clamp(MathF.Round(v * 127f), -127f, 127f);
}
