using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The optional robot character: named clips of complete meshes sharing one triangle list, read once from the
/// gzip resource "Tallyvale/Characters/robot". Without it (or when it is unreadable) there is no bank and the
/// runner figures are procedural. Version 2 files also carry the distant figure's triangles over the same
/// vertices, version 3 files any number of such stand-ins, each with the on-screen size below which it is drawn;
/// each frame then has a chain of low-detail stand-ins in the same pose, coarsest last.
/// </summary>
public sealed class CharacterBank
{
    public const string ResourcePath = "Tallyvale/Characters/robot";
    private const string Magic = "TVCH";
    // A decompressed file past this is corrupt or hostile; the real one is a few hundred kilobytes.
    private const int MaxRawBytes = 64 << 20;
    // A version 2 distant figure lacks faces about a pixel wide at this on-screen bounding radius.
    private const float FarBelowPixels = 36f;
    // More stand-ins than this is a corrupt file.
    private const int MaxLevels = 8;

    /// <summary>One pose's frames in playing order and the seconds of one pass.</summary>
    public sealed class Clip
    {
        public Mesh[] Frames = Array.Empty<Mesh>();
        public float Duration;
    }

    private sealed class State
    {
        public CharacterBank? Instance;
        public bool Tried;
        public bool Off;
    }

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether figures built in this context use the bank; off, they come out procedural as when its file is missing.
    /// </summary>
    public static bool Enabled
    {
        get => !EngineContext.Current.Get<State>().Off;
        set => EngineContext.Current.Get<State>().Off = !value;
    }

    /// <summary>The bank, or null; the file is read on the first access only, whatever the outcome.</summary>
    public static CharacterBank? Instance
    {
        get
        {
            var s = EngineContext.Current.Get<State>();
            if (s.Off) return null;
            if (!s.Tried)
            {
                s.Tried = true;
                s.Instance = Load();
            }
            return s.Instance;
        }
    }

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    public Clip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;

    private static CharacterBank? Load()
    {
        byte[]? packed = Resources.LoadBytes(ResourcePath);
        if (packed is null) return null;
        try
        {
            return Parse(packed);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Log.Warning("Karakter modeli okunamadı, basit koşucu kullanılacak: " + e.Message);
            return null;
        }
    }

    /// <summary>Decompresses the whole gzip stream into memory, then reads the clips.</summary>
    internal static CharacterBank Parse(byte[] packed)
    {
        using var raw = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (raw.Length + n > MaxRawBytes) throw new InvalidDataException("dosya çok büyük");
                raw.Write(buffer, 0, n);
            }
        }
        raw.Position = 0;
        using var reader = new BinaryReader(raw, Encoding.UTF8);
        return Read(reader);
    }

    private static CharacterBank Read(BinaryReader r)
    {
        long length = r.BaseStream.Length;
        long Remaining() => length - r.BaseStream.Position;
        // Counts are checked against the bytes left so a corrupt header cannot ask for huge arrays.
        int Count(long bytesEach)
        {
            int c = r.ReadInt32();
            if (c < 0 || c * bytesEach > Remaining()) throw new EndOfStreamException("beklenmedik dosya sonu");
            return c;
        }

        if (Encoding.UTF8.GetString(ReadExactly(r, 4)) != Magic) throw new InvalidDataException("başlık hatalı");
        int version = r.ReadInt32();
        if (version is not (1 or 2 or 3)) throw new InvalidDataException("sürüm " + version.ToString(System.Globalization.CultureInfo.InvariantCulture));

        int vertexCount = Count(0);
        int subMeshCount = Count(4);
        int[][] ReadLists()
        {
            var lists = new int[subMeshCount][];
            for (int s = 0; s < subMeshCount; s++)
            {
                int n = Count(2);
                var list = new int[n];
                for (int i = 0; i < n; i++)
                {
                    list[i] = r.ReadUInt16();
                    if (list[i] >= vertexCount) throw new InvalidDataException("üçgen dizini geçersiz");
                }
                lists[s] = list;
            }
            return lists;
        }
        var lists = ReadLists();
        var levels = new List<(float BelowPixels, FarTopology Topology)>();
        if (version == 2) levels.Add((FarBelowPixels, FarTopology.Of(ReadLists())));
        if (version >= 3)
        {
            int levelCount = r.ReadInt32();
            if (levelCount < 0 || levelCount > MaxLevels) throw new InvalidDataException("ayrıntı düzeyi sayısı geçersiz");
            for (int l = 0; l < levelCount; l++)
            {
                float below = r.ReadSingle();
                // Each stand-in takes over at a smaller size than the one before it.
                if (!float.IsFinite(below) || below <= 0f || (levels.Count > 0 && below >= levels[^1].BelowPixels))
                    throw new InvalidDataException("ayrıntı düzeyi sınırı geçersiz");
                levels.Add((below, FarTopology.Of(ReadLists())));
            }
        }
        float positionScale = r.ReadSingle();
        int clipCount = r.ReadInt32();
        var bank = new CharacterBank();
        if (clipCount <= 0) return bank;

        var bounds = new Bounds(new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 2.0f, 2.2f));
        float unpack = positionScale / 32767f;
        for (int c = 0; c < clipCount; c++)
        {
            string name = Encoding.UTF8.GetString(ReadExactly(r, r.ReadByte()));
            float duration = r.ReadSingle();
            int frameCount = Count(9L * vertexCount);
            var frames = new Mesh[frameCount];
            for (int f = 0; f < frameCount; f++)
            {
                var v = new Vector3[vertexCount];
                var nrm = new Vector3[vertexCount];
                for (int i = 0; i < vertexCount; i++)
                    v[i] = new Vector3(r.ReadInt16() * unpack, r.ReadInt16() * unpack, r.ReadInt16() * unpack);
                for (int i = 0; i < vertexCount; i++)
                {
                    var n = new Vector3(r.ReadSByte(), r.ReadSByte(), r.ReadSByte());
                    float len = n.Length();
                    nrm[i] = len <= 1e-5f ? Vector3.Zero : n / len;
                }
                var mesh = new Mesh("TV_Robot_" + name + f.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    Vertices = v,
                    Normals = nrm,
                    SubMeshCount = Math.Max(1, subMeshCount),
                };
                for (int s = 0; s < subMeshCount; s++) mesh.SetTriangles(lists[s], s);
                mesh.Bounds = bounds;
                var finer = mesh;
                for (int l = 0; l < levels.Count; l++)
                {
                    finer.LowDetail = levels[l].Topology.Build(mesh, l + 1);
                    finer.LowDetailBelowPixels = levels[l].BelowPixels;
                    finer = finer.LowDetail;
                }
                frames[f] = mesh;
            }
            bank.clips[name] = new Clip { Frames = frames, Duration = duration };
        }
        return bank;
    }

    /// <summary>The distant figure's lists over only the vertices they use, renumbered once for every frame.</summary>
    private sealed class FarTopology
    {
        private int[] used = Array.Empty<int>();
        private int[][] lists = Array.Empty<int[]>();

        public static FarTopology Of(int[][] source)
        {
            var remap = new Dictionary<int, int>();
            var used = new List<int>();
            var lists = new int[source.Length][];
            for (int s = 0; s < source.Length; s++)
            {
                lists[s] = new int[source[s].Length];
                for (int i = 0; i < source[s].Length; i++)
                {
                    int v = source[s][i];
                    if (!remap.TryGetValue(v, out int k)) { remap[v] = k = used.Count; used.Add(v); }
                    lists[s][i] = k;
                }
            }
            return new FarTopology { used = used.ToArray(), lists = lists };
        }

        /// <summary>The stand-in of one frame; the first level is named "_Far", later ones "_Far2" and on.</summary>
        public Mesh Build(Mesh near, int level)
        {
            var v = new Vector3[used.Length];
            var n = new Vector3[used.Length];
            for (int i = 0; i < used.Length; i++) { v[i] = near.Vertices[used[i]]; n[i] = near.Normals[used[i]]; }
            var mesh = new Mesh(near.Name + (level == 1 ? "_Far" : "_Far" + level.ToString(System.Globalization.CultureInfo.InvariantCulture))) { Vertices = v, Normals = n, SubMeshCount = lists.Length, Bounds = near.Bounds };
            for (int s = 0; s < lists.Length; s++) mesh.SetTriangles(lists[s], s);
            return mesh;
        }
    }

    private static byte[] ReadExactly(BinaryReader r, int n)
    {
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException("beklenmedik dosya sonu");
        return bytes;
    }
}
