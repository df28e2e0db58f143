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
/// vertices; each frame then has a low-detail stand-in in the same pose.
/// </summary>
public sealed class CharacterBank
{
    public const string ResourcePath = "Tallyvale/Characters/robot";
    private const string Magic = "TVCH";
    // A decompressed file past this is corrupt or hostile; the real one is a few hundred kilobytes.
    private const int MaxRawBytes = 64 << 20;
    // The distant figure lacks faces about a pixel wide at this on-screen bounding radius.
    private const float FarBelowPixels = 36f;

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
    }

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);

    /// <summary>The bank, or null; the file is read on the first access only, whatever the outcome.</summary>
    public static CharacterBank? Instance
    {
        get
        {
            var s = EngineContext.Current.Get<State>();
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
        if (version is not (1 or 2)) throw new InvalidDataException("sürüm " + version.ToString(System.Globalization.CultureInfo.InvariantCulture));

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
        var far = version >= 2 ? FarTopology.Of(ReadLists()) : null;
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
                if (far is not null)
                {
                    mesh.LowDetail = far.Build(mesh);
                    mesh.LowDetailBelowPixels = FarBelowPixels;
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

        public Mesh Build(Mesh near)
        {
            var v = new Vector3[used.Length];
            var n = new Vector3[used.Length];
            for (int i = 0; i < used.Length; i++) { v[i] = near.Vertices[used[i]]; n[i] = near.Normals[used[i]]; }
            var mesh = new Mesh(near.Name + "_Far") { Vertices = v, Normals = n, SubMeshCount = lists.Length, Bounds = near.Bounds };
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
