/*
 * Assembles a small character clip file in memory from public fields that a test may change first.
 * Raw writes the header, the index lists, the version-dependent part, the position scale and then
 * the clips, using BinaryWriter's little-endian numbers. Build passes those bytes through Gzip,
 * and a test that wants to damage the plain bytes can call Raw and Gzip separately. VertexCount
 * must be set before AddClip, because the frame arrays are sized when the clip is added.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tallyvale.Tests.World;

/// <summary>Writes small character clip files for the reader's tests, with knobs to break them.</summary>
internal sealed class ClipFileBuilder
{
    public string Magic = "TVCH";
    public int Version = 1;
    public float PositionScale = 2f;
    public int VertexCount = 3;
    public List<ushort[]> SubMeshes = new() { new ushort[] { 0, 1, 2 }, Array.Empty<ushort>() };
    /// <summary>The distant figure's lists, written from version 2 on.</summary>
    public List<ushort[]> FarSubMeshes = new() { Array.Empty<ushort>(), Array.Empty<ushort>() };
    /// <summary>The stand-ins of version 3 on: each one's pixel limit and lists.</summary>
    public List<(float BelowPixels, List<ushort[]> Lists)> Levels = new();
    public List<(string Name, float Duration, List<(short[] Pos, sbyte[] Nrm)> Frames)> Clips = new();

    public ClipFileBuilder AddClip(string name, float duration, int frames, short first = 32767)
    {
        var list = new List<(short[], sbyte[])>();
        for (int f = 0; f < frames; f++)
        {
            // Needs a VertexCount of at least 2, because index 5 is written below; vertex 2 exists
            // with the default of 3.
            var pos = new short[VertexCount * 3];
            var nrm = new sbyte[VertexCount * 3];
            pos[0] = first;
            // Makes frames tell apart by vertex 0's y: frame 2 holds 2000. Frame 32 holds 32000,
            // and frame 33 would no longer fit a short.
            pos[1] = (short)(1000 * f);
            pos[5] = -32767;
            nrm[1] = 127;                 // vertex 0: straight up
            nrm[3] = 3; nrm[4] = 4;        // vertex 1: (3, 4, 0) normalises to (0.6, 0.8, 0)
            list.Add((pos, nrm));          // vertex 2: (0, 0, 0) stays zero
        }
        Clips.Add((name, duration, list));
        return this;
    }

    public byte[] Raw()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(Version);
        w.Write(VertexCount);
        w.Write(SubMeshes.Count);
        void Lists(IEnumerable<ushort[]> lists)
        {
            foreach (var s in lists)
            {
                w.Write(s.Length);
                foreach (var i in s) w.Write(i);
            }
        }
        // The far lists go out when Version is exactly 2, straight after the near ones. The count
        // above covers SubMeshes alone, so the defaults write a count of 2 followed by four lists.
        Lists(Version == 2 ? SubMeshes.Concat(FarSubMeshes) : SubMeshes);
        if (Version >= 3)
        {
            w.Write(Levels.Count);
            foreach (var (below, lists) in Levels)
            {
                w.Write(below);
                Lists(lists);
            }
        }
        w.Write(PositionScale);
        w.Write(Clips.Count);
        foreach (var (name, duration, frames) in Clips)
        {
            var n = Encoding.ASCII.GetBytes(name);
            // The length takes one byte, so a name must stay within 255 ASCII characters for
            // length and text to agree.
            w.Write((byte)n.Length);
            w.Write(n);
            w.Write(duration);
            w.Write(frames.Count);
            foreach (var (pos, nrm) in frames)
            {
                foreach (var p in pos) w.Write(p);
                foreach (var q in nrm) w.Write(q);
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Gzip(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The gzip stream is closed before ToArray, since closing it writes the last block and the
        // trailer.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return ms.ToArray();
    }

    public byte[] Build() => Gzip(Raw());

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
