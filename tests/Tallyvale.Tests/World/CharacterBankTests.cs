using System.Numerics;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

/// <summary>
/// The base class is told to leave out the shipped resources, so the bank finds only what a test
/// writes itself.
/// </summary>
public class CharacterBankTests : WorldTest
{
    private const string Warning = "Karakter modeli okunamadı, basit koşucu kullanılacak: ";
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why the tests below spell out
    /// the full name to read from disk.
    /// </summary>
    private const string File = CharacterBank.ResourcePath + ".bytes";

    public CharacterBankTests() : base(shippedResources: false) { }

    /// <summary>
    /// The whole recent log, so any other message would also break the checks for an empty or
    /// single warning.
    /// </summary>
    private IReadOnlyList<string> Warnings => Context.Log.Recent;

    [Fact]
    public void Reads_clips_with_unpacked_positions_and_normals()
    {
        WriteResource(File, new ClipFileBuilder().AddClip("Run", 0.6f, 2).AddClip("Idle", 2f, 1).Build());
        var bank = CharacterBank.Instance;
        Assert.NotNull(bank);
        Assert.Empty(Warnings);
        var run = bank!.Get("Run")!;
        Assert.Equal(0.6f, run.Duration);
        Assert.Equal(2, run.Frames.Length);
        Assert.Equal(new[] { "TV_Robot_Run0", "TV_Robot_Run1" }, run.Frames.Select(f => f.Name));
        var m = run.Frames[1];
        Assert.Equal(3, m.VertexCount);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, m.GetTriangles(0));
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal(2f, m.Vertices[0].X, 5);
        // Positions are unpacked as value * 2 / 32767: a stored 1000 becomes about 0.061 and the
        // largest value becomes 2.
        Assert.Equal(1000 * 2f / 32767f, m.Vertices[0].Y, 5);
        Assert.Equal(-2f, m.Vertices[1].Z, 5);
        Assert.Equal(Vector3.UnitY, m.Normals[0]);
        Assert.Equal(0.6f, m.Normals[1].X, 5);
        Assert.Equal(0.8f, m.Normals[1].Y, 5);
        // A zero normal has to stay zero; normalising it would give NaN.
        Assert.Equal(Vector3.Zero, m.Normals[2]);
        // The first vertex lies at X = 2, outside this box, so the bounds are not computed from
        // the vertices.
        Assert.Equal(new Bounds(new Vector3(0, 0.8f, 0), new Vector3(1.8f, 2f, 2.2f)), m.Bounds);
        Assert.Single(bank.Get("Idle")!.Frames);
        Assert.Null(bank.Get("Cheer"));
        Assert.Same(bank, CharacterBank.Instance);
        Assert.Null(m.LowDetail);
    }

    [Fact]
    public void A_version_2_file_gives_every_frame_a_distant_stand_in_in_the_same_pose()
    {
        var file = new ClipFileBuilder { Version = 2, VertexCount = 4 };
        file.SubMeshes = new() { new ushort[] { 0, 1, 2, 0, 2, 3 }, new ushort[] { 1, 2, 3 } };
        // First use across both lists maps 0 to 0, 2 to 1 and 3 to 2. The second list 2, 3, 0
        // therefore becomes 1, 2, 0, and vertex 1 is dropped.
        file.FarSubMeshes = new() { new ushort[] { 0, 2, 3 }, new ushort[] { 2, 3, 0 } };
        WriteResource(File, file.AddClip("Run", 0.6f, 3).Build());
        var run = CharacterBank.Instance!.Get("Run")!;
        Assert.Empty(Warnings);
        foreach (var near in run.Frames)
        {
            var far = near.LowDetail!;
            // Only the vertices the distant lists use, renumbered in first use; positions follow the frame.
            Assert.Equal(3, far.VertexCount);
            Assert.Equal(new[] { 0, 1, 2 }, far.GetTriangles(0));
            Assert.Equal(new[] { 1, 2, 0 }, far.GetTriangles(1));
            Assert.Equal(new[] { near.Vertices[0], near.Vertices[2], near.Vertices[3] }, far.Vertices);
            Assert.Equal(near.Normals[2], far.Normals[1]);
            Assert.Equal(near.Bounds, far.Bounds);
        }
        Assert.NotEqual(run.Frames[0].LowDetail!.Vertices[0], run.Frames[2].LowDetail!.Vertices[0]);
    }

    [Fact]
    public void A_version_3_file_chains_its_stand_ins_coarsest_last_with_their_limits()
    {
        var file = new ClipFileBuilder { Version = 3, VertexCount = 4 };
        file.SubMeshes = new() { new ushort[] { 0, 1, 2, 0, 2, 3 }, new ushort[] { 1, 2, 3 } };
        // The first level uses all four vertices across its two lists. The second meets 3, 2 and 0
        // in that order, so its vertices are reversed and its triangle becomes 0, 1, 2.
        file.Levels.Add((36f, new() { new ushort[] { 0, 2, 3 }, new ushort[] { 1, 2, 3 } }));
        file.Levels.Add((12f, new() { new ushort[] { 3, 2, 0 }, Array.Empty<ushort>() }));
        WriteResource(File, file.AddClip("Run", 0.6f, 3).Build());
        var run = CharacterBank.Instance!.Get("Run")!;
        Assert.Empty(Warnings);
        foreach (var near in run.Frames)
        {
            var far = near.LowDetail!;
            var crowd = far.LowDetail!;
            // Each limit sits on the finer mesh and belongs to the step below it: 36 leads from
            // near to far, 12 from far to crowd.
            Assert.Equal((36f, 12f), (near.LowDetailBelowPixels, far.LowDetailBelowPixels));
            Assert.Null(crowd.LowDetail);
            Assert.Equal(near.Name + "_Far", far.Name);
            Assert.Equal(near.Name + "_Far2", crowd.Name);
            // Each level over only its own vertices, in the frame's pose.
            Assert.Equal(new[] { near.Vertices[3], near.Vertices[2], near.Vertices[0] }, crowd.Vertices);
            Assert.Equal(new[] { 0, 1, 2 }, crowd.GetTriangles(0));
            // An empty part is kept as an empty submesh, so part numbers mean the same at each
            // level.
            Assert.Equal(2, crowd.SubMeshCount);
            Assert.Empty(crowd.GetTriangles(1));
            Assert.Equal(4, far.VertexCount);
        }
        // Index 2 of the coarsest mesh is the near figure's vertex 0.
        Assert.NotEqual(run.Frames[0].LowDetail!.LowDetail!.Vertices[2], run.Frames[2].LowDetail!.LowDetail!.Vertices[2]);
    }

    [Fact]
    public void A_later_clip_of_the_same_name_replaces_the_earlier()
    {
        // Both the duration and the frames must come from the second clip, with nothing merged
        // from the first.
        WriteResource(File, new ClipFileBuilder().AddClip("Run", 0.6f, 2).AddClip("Run", 1.5f, 3).Build());
        var run = CharacterBank.Instance!.Get("Run")!;
        Assert.Equal(1.5f, run.Duration);
        Assert.Equal(3, run.Frames.Length);
    }

    [Fact]
    public void Clip_count_zero_gives_an_empty_bank_without_warning()
    {
        // A valid file without clips still gives a bank, in which each lookup returns null. This
        // differs from a missing file, which gives no bank.
        WriteResource(File, new ClipFileBuilder().Build());
        var bank = CharacterBank.Instance;
        Assert.NotNull(bank);
        Assert.Null(bank!.Get("Run"));
        Assert.Null(bank.Get("Idle"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_missing_file_gives_no_bank_and_no_warning()
    {
        Assert.Null(CharacterBank.Instance);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the expected reason. An empty reason means that
    /// the wording is left open and only the warning itself is checked.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        // Kept uncompressed so that it can be cut first and zipped afterwards. The gzip layer is
        // then intact and the clip reader is the one to run out of data.
        var good = new ClipFileBuilder().AddClip("Run", 0.6f, 2).Raw();
        // The initialiser adds a third list to the builder's two. Index 3 is the first one out of
        // range for three vertices.
        var badIndex = new ClipFileBuilder { SubMeshes = { new ushort[] { 0, 1, 3 } } }.AddClip("Run", 1f, 1).Raw();
        return new TheoryData<string, byte[], string>
        {
            { "wrong magic", ClipFileBuilder.Gzip(new ClipFileBuilder { Magic = "TVCX" }.Raw()), "başlık hatalı" },
            { "wrong version", ClipFileBuilder.Gzip(new ClipFileBuilder { Version = 4 }.Raw()), "sürüm 4" },
            { "stand-in limits not shrinking", ClipFileBuilder.Gzip(Leveled(20f, 20f)), "ayrıntı düzeyi sınırı geçersiz" },
            { "stand-in limit not a number", ClipFileBuilder.Gzip(Leveled(float.NaN)), "ayrıntı düzeyi sınırı geçersiz" },
            { "stand-in limit zero", ClipFileBuilder.Gzip(Leveled(0f)), "ayrıntı düzeyi sınırı geçersiz" },
            { "too many stand-ins", ClipFileBuilder.Gzip(Leveled(Enumerable.Range(0, 9).Select(i => 90f - i).ToArray())), "ayrıntı düzeyi sayısı geçersiz" },
            { "negative version", ClipFileBuilder.Gzip(new ClipFileBuilder { Version = -7 }.Raw()), "sürüm -7" },
            { "cut in the header", ClipFileBuilder.Gzip(good[..10]), "" },
            { "cut in the index lists", ClipFileBuilder.Gzip(good[..20]), "" },
            { "cut in a frame", ClipFileBuilder.Gzip(good[..(good.Length - 5)]), "" },
            { "cut one byte short", ClipFileBuilder.Gzip(good[..(good.Length - 1)]), "" },
            { "empty after decompression", ClipFileBuilder.Gzip(Array.Empty<byte>()), "" },
            { "empty file", Array.Empty<byte>(), "" },
            { "not gzip", good, "" },
            { "corrupt gzip", Corrupt(ClipFileBuilder.Gzip(good)), "" },
            { "index beyond the vertices", ClipFileBuilder.Gzip(badIndex), "" },
            { "huge frame count", ClipFileBuilder.Gzip(HugeFrames(good)), "" },
        };
    }

    /// <summary>
    /// Builds an unzipped version 3 file with one level per limit. Limits must be positive numbers
    /// that strictly fall, so 20, 20 is refused. The row with nine limits falls properly from 90 to
    /// 82, which leaves the count as its only fault.
    /// </summary>
    private static byte[] Leveled(params float[] limits)
    {
        var file = new ClipFileBuilder { Version = 3 };
        foreach (float l in limits) file.Levels.Add((l, new() { new ushort[] { 0, 1, 2 }, Array.Empty<ushort>() }));
        return file.AddClip("Run", 0.6f, 1).Raw();
    }

    /// <summary>
    /// Damages every third byte of a copy. Starting at 12 spares the ten-byte gzip header, and
    /// stopping 8 short spares the trailer, so the damage lies in the compressed data.
    /// </summary>
    private static byte[] Corrupt(byte[] gz)
    {
        var copy = (byte[])gz.Clone();
        for (int i = 12; i < copy.Length - 8; i += 3) copy[i] ^= 0x5A;
        return copy;
    }

    // Frame count of the single clip set to a billion: must fail cleanly, not allocate.
    private static byte[] HugeFrames(byte[] raw)
    {
        var copy = (byte[])raw.Clone();
        // The sum is 46 and walks the fields in file order; 4 + 6 spans a list of three 16-bit
        // indices, 1 + 3 the name Run. It holds only for the builder's default lists and a
        // three-letter name, so a change to either moves the frame count.
        int at = 4 + 4 + 4 + 4 + (4 + 6) + 4 + 4 + 4 + 1 + 3 + 4;
        BitConverter.GetBytes(1_000_000_000).CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// Checks the first failed read, then replaces the file with a good one to show that the
    /// failure is remembered.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_files_warn_once_and_leave_no_bank(string what, byte[] file, string message)
    {
        WriteResource(File, file);
        Assert.Null(CharacterBank.Instance);
        var warning = Assert.Single(Warnings);
        Assert.StartsWith(Warning, warning);
        // Some reason must follow the prefix, even in the rows that do not fix its wording.
        Assert.True(warning.Length > Warning.Length, what);
        if (message.Length > 0) Assert.Equal(Warning + message, warning);

        // Never read again in the same run, even once the file is fixed.
        WriteResource(File, new ClipFileBuilder().AddClip("Run", 0.6f, 1).Build());
        Assert.Null(CharacterBank.Instance);
        Assert.Single(Warnings);
    }

    [Fact]
    public void The_shipped_robot_has_the_four_pose_clips()
    {
        // The shipped file is copied into the test's own folder, because this context cannot see
        // the shipped resources.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", File);
        WriteResource(File, System.IO.File.ReadAllBytes(shipped));
        var bank = CharacterBank.Instance!;
        Assert.Empty(Warnings);
        // Goes through Runner.ClipName, so a pose added to the enum needs a clip in the shipped
        // file.
        foreach (var pose in Enum.GetValues<RunnerPose>())
        {
            var clip = bank.Get(Runner.ClipName(pose));
            Assert.NotNull(clip);
            Assert.True(clip!.Duration > 0f);
            Assert.True(clip.Frames.Length >= 8);
            var m = clip.Frames[0];
            Assert.Equal(3, m.SubMeshCount);
            Assert.All(m.Vertices, v => Assert.InRange(v.Y, -0.1f, 2f));
            // One decimal of tolerance leaves room for the rounding of packed normals.
            Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 1));
        }
        // The distant figure keeps body, trim and eyes at roughly half the triangles, the crowd figure at 80 to 100.
        var near = bank.Get("Run")!.Frames[0];
        var far = near.LowDetail!;
        var crowd = far.LowDetail!;
        // Three indices make a triangle, summed over all submeshes.
        int Triangles(Mesh m) => Enumerable.Range(0, m.SubMeshCount).Sum(s => m.GetTriangles(s).Length) / 3;
        // The upper limit is two thirds of the near figure's count, rounded down by integer
        // division.
        Assert.InRange(Triangles(far), 80, Triangles(near) * 2 / 3);
        Assert.InRange(Triangles(crowd), 80, 100);
        Assert.Null(crowd.LowDetail);
        // The finer step must have the larger pixel limit, and both limits must be above zero.
        Assert.True(near.LowDetailBelowPixels > far.LowDetailBelowPixels && far.LowDetailBelowPixels > 0f);
        // Feet on the ground, head near 1.7 m, facing +z with the visor in front.
        var idle = bank.Get("Idle")!.Frames[0];
        Assert.InRange(idle.Vertices.Min(v => v.Y), -0.02f, 0.03f);
        Assert.InRange(idle.Vertices.Max(v => v.Y), 1.6f, 1.85f);
    }

    /// <summary>
    /// The number of LowDetail steps to take from the near mesh: 1 is the distant figure, 2 the
    /// crowd figure.
    /// </summary>
    public static TheoryData<int> StandInLevels() => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(StandInLevels))]
    public void Each_shipped_stand_in_keeps_every_pose_and_the_colour_boundaries_of_the_near_figure(int level)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", File);
        WriteResource(File, System.IO.File.ReadAllBytes(shipped));
        var bank = CharacterBank.Instance!;
        foreach (string name in bank.ClipNames)
        {
            var frames = bank.Get(name)!.Frames;
            var poses = new HashSet<Vector3>();
            var nearPoses = new HashSet<Vector3>();
            foreach (var near in frames)
            {
                var standIn = near;
                for (int l = 0; l < level; l++) standIn = standIn.LowDetail!;
                Assert.Equal(3, standIn.SubMeshCount);
                for (int s = 0; s < 3; s++)
                {
                    // Trim, body and eyes each stay, every corner on a corner of the same part of the near figure.
                    var own = near.GetTriangles(s).Select(i => near.Vertices[i]).ToHashSet();
                    var tris = standIn.GetTriangles(s);
                    Assert.NotEmpty(tris);
                    Assert.All(tris, i => Assert.Contains(standIn.Vertices[i], own));
                }
                poses.Add(standIn.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v));
                nearPoses.Add(near.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v));
                // The eye band still faces the front: eye triangles whose normal points along +z.
                var eyes = standIn.GetTriangles(2);
                int facing = 0;
                for (int t = 0; t < eyes.Length; t += 3)
                {
                    var a = standIn.Vertices[eyes[t]];
                    // The cross product is not normalised, so its Z is compared with 0.8 times its
                    // length: the triangle may turn about 37 degrees from the front. A collapsed
                    // triangle gives 0 > 0 and is not counted.
                    var n = Vector3.Cross(standIn.Vertices[eyes[t + 1]] - a, standIn.Vertices[eyes[t + 2]] - a);
                    if (n.Z > 0.8f * n.Length()) facing++;
                }
                // The count is taken in each clip but required only in Idle.
                if (name == "Idle") Assert.True(facing >= 2, $"{near.Name}: {facing} eye triangles face the front");
            }
            // As many distinct poses as the near figure has in the clip.
            Assert.True(poses.Count == nearPoses.Count && poses.Count > 1, $"{name}: {poses.Count} poses, {nearPoses.Count} near");
        }
    }
}
