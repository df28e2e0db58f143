using System.Numerics;

namespace CharacterClipWriter;

/// <summary>
/// A small boxy robot of our own design, about 1.8 m tall, facing +z, feet on y = 0. Sub-mesh 0 is trim,
/// 1 the body (the crowd colour), 2 the eyes. Rigid boxes hang on a few joints that each clip poses per frame.
/// </summary>
public sealed class Robot
{
    public const float PositionScale = 2f;

    private enum J { Root, Torso, Head, ArmL, ArmR, LegL, LegR, ShinL, ShinR }

    // Joint parent and pivot, in the rest pose's model space.
    private static readonly (J Parent, Vector3 Pivot)[] Joints =
    {
        (J.Root, new Vector3(0, 0.6f, 0)),
        (J.Root, new Vector3(0, 0.64f, 0)),
        (J.Torso, new Vector3(0, 1.2f, 0)),
        (J.Torso, new Vector3(-0.3f, 1.12f, 0)),
        (J.Torso, new Vector3(0.3f, 1.12f, 0)),
        (J.Root, new Vector3(-0.11f, 0.58f, 0)),
        (J.Root, new Vector3(0.11f, 0.58f, 0)),
        (J.LegL, new Vector3(-0.11f, 0.34f, 0)),
        (J.LegR, new Vector3(0.11f, 0.34f, 0)),
    };

    /// <summary>The faces of a box, one bit each.</summary>
    [Flags]
    private enum F
    {
        None = 0, Left = 1, Right = 2, Down = 4, Up = 8, Back = 16, Front = 32,
        All = Left | Right | Down | Up | Back | Front,
    }

    /// <summary>A rigid box; Far lists the faces the distant figure keeps. Seen from above and a few pixels tall, it
    /// loses faces that point down, that lie against another box, and parts thinner than a pixel; a face that can be
    /// seen stays, since without it the box would show a hole. Crowd lists the faces the crowd figure keeps: at about
    /// ten pixels tall it also loses faces a third of a pixel across and sides hidden between legs, arms and feet.</summary>
    private readonly record struct Box(J Joint, int SubMesh, Vector3 Centre, Vector3 Size, F Far = F.All, F Crowd = F.All);

    /// <summary>A crowd figure's limb drawn as one box from the top of Upper to the bottom of Lower: each face joins
    /// Upper's top corners to Lower's bottom ones, so the limb keeps both ends' poses and loses only its bend.</summary>
    private readonly record struct Span(int Upper, int Lower, F Faces);

    private static readonly Box[] Boxes =
    {
        new(J.Root, 0, new(0, 0.63f, 0), new(0.36f, 0.12f, 0.24f), F.All & ~(F.Down | F.Up), F.Back | F.Front),       // hips
        new(J.Torso, 1, new(0, 0.93f, 0), new(0.46f, 0.44f, 0.3f), F.All & ~F.Down, F.All & ~F.Down), // torso
        new(J.Torso, 0, new(0, 0.96f, -0.165f), new(0.3f, 0.26f, 0.04f), F.Back | F.Up, F.Back),            // back panel
        new(J.Torso, 0, new(0, 0.96f, 0.165f), new(0.22f, 0.12f, 0.04f), F.Front | F.Up, F.Front),           // chest plate
        new(J.Head, 0, new(0, 1.21f, 0), new(0.12f, 0.06f, 0.12f), F.None, F.None),                  // neck
        new(J.Head, 1, new(0, 1.4f, 0), new(0.4f, 0.32f, 0.34f), F.All & ~F.Down, F.All & ~F.Down),           // head
        new(J.Head, 2, new(0, 1.42f, 0.175f), new(0.3f, 0.1f, 0.02f), F.Front, F.Front),              // visor
        new(J.Head, 0, new(0, 1.62f, 0), new(0.03f, 0.12f, 0.03f), F.Back | F.Front, F.Back | F.Front),                  // antenna
        new(J.Head, 2, new(0, 1.71f, 0), new(0.08f, 0.08f, 0.08f), F.Up, F.Up),                    // antenna tip
        new(J.ArmL, 1, new(-0.31f, 0.95f, 0), new(0.12f, 0.3f, 0.12f), F.All & ~F.Right, F.Left | F.Up | F.Back | F.Front),
        new(J.ArmL, 0, new(-0.31f, 0.74f, 0), new(0.14f, 0.12f, 0.14f), F.All & ~(F.Up | F.Right), F.All & ~(F.Up | F.Right)),
        new(J.ArmR, 1, new(0.31f, 0.95f, 0), new(0.12f, 0.3f, 0.12f), F.All & ~F.Left, F.Right | F.Up | F.Back | F.Front),
        new(J.ArmR, 0, new(0.31f, 0.74f, 0), new(0.14f, 0.12f, 0.14f), F.All & ~(F.Up | F.Left), F.All & ~(F.Up | F.Left)),
        new(J.LegL, 1, new(-0.11f, 0.46f, 0), new(0.15f, 0.24f, 0.15f), F.All & ~(F.Down | F.Up), F.None),  // thighs
        new(J.LegR, 1, new(0.11f, 0.46f, 0), new(0.15f, 0.24f, 0.15f), F.All & ~(F.Down | F.Up), F.None),
        new(J.ShinL, 1, new(-0.11f, 0.2f, 0), new(0.13f, 0.26f, 0.13f), F.All & ~F.Down, F.None),  // shins
        new(J.ShinR, 1, new(0.11f, 0.2f, 0), new(0.13f, 0.26f, 0.13f), F.All & ~F.Down, F.None),
        new(J.ShinL, 0, new(-0.11f, 0.045f, 0.04f), new(0.17f, 0.09f, 0.26f), F.All & ~F.Down, F.All & ~(F.Down | F.Right)), // feet
        new(J.ShinR, 0, new(0.11f, 0.045f, 0.04f), new(0.17f, 0.09f, 0.26f), F.All & ~F.Down, F.All & ~(F.Down | F.Left)),
    };

    // The crowd figure's legs, thigh top to ankle, without the faces between the legs.
    private static readonly Span[] Spans =
    {
        new(13, 15, F.Left | F.Back | F.Front),
        new(14, 16, F.Right | F.Back | F.Front),
    };

    private readonly Vector3[] restPositions, restNormals;
    private readonly int[] vertexJoint;

    public Robot()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var joint = new List<int>();
        var lists = new[] { new List<ushort>(), new List<ushort>(), new List<ushort>() };
        var far = new[] { new List<ushort>(), new List<ushort>(), new List<ushort>() };
        var crowd = new[] { new List<ushort>(), new List<ushort>(), new List<ushort>() };
        var faces = new ushort[Boxes.Length][];
        for (int b = 0; b < Boxes.Length; b++)
        {
            var box = Boxes[b];
            faces[b] = AddBox(box, pos, nrm, joint, lists[box.SubMesh], far[box.SubMesh], crowd[box.SubMesh]);
        }
        foreach (var span in Spans) AddSpan(span, faces, pos, crowd[Boxes[span.Upper].SubMesh]);
        restPositions = pos.ToArray();
        restNormals = nrm.ToArray();
        vertexJoint = joint.ToArray();
        SubMeshes = lists.Select(l => l.ToArray()).ToArray();
        FarSubMeshes = far.Select(l => l.ToArray()).ToArray();
        CrowdSubMeshes = crowd.Select(l => l.ToArray()).ToArray();
    }

    public IReadOnlyList<ushort[]> SubMeshes { get; }
    /// <summary>The distant figure's triangles, over the same vertices (so every pose carries over).</summary>
    public IReadOnlyList<ushort[]> FarSubMeshes { get; }
    /// <summary>The crowd figure's triangles for the smallest sizes, over the same vertices.</summary>
    public IReadOnlyList<ushort[]> CrowdSubMeshes { get; }

    /// <summary>On-screen bounding radii in pixels below which the distant and then the crowd figure are drawn.</summary>
    public const float FarBelowPixels = 36f, CrowdBelowPixels = 24f;
    public int VertexCount => restPositions.Length;

    public IReadOnlyList<Clip> Clips() => new[]
    {
        Make("Run", 0.6f, 12, RunPose),
        Make("Idle", 2f, 20, IdlePose),
        Make("Taunt", 1f, 12, TauntPose),
        Make("Cheer", 0.8f, 10, CheerPose),
    };

    /// <summary>Joint angles in degrees (x, y, z) and the root's lift for one moment of a clip.</summary>
    private sealed class Pose
    {
        public readonly Vector3[] Angles = new Vector3[Joints.Length];
        public float Lift;
        public Vector3 this[J j] { get => Angles[(int)j]; set => Angles[(int)j] = value; }
    }

    // Positive x turns a hanging limb's end backward (toward -z); positive z turns +x toward +y.
    private static void RunPose(float t, Pose p)
    {
        float a = 2 * MathF.PI * t, s = MathF.Sin(a), c = MathF.Cos(a);
        p.Lift = 0.05f * MathF.Abs(c);
        p[J.Root] = new(10, 0, 0);
        p[J.Torso] = new(0, 6 * s, 0);
        p[J.LegL] = new(40 * s, 0, 0);
        p[J.LegR] = new(-40 * s, 0, 0);
        p[J.ShinL] = new(8 + 55 * MathF.Max(0, -c), 0, 0);
        p[J.ShinR] = new(8 + 55 * MathF.Max(0, c), 0, 0);
        p[J.ArmL] = new(-40 * s, 0, -8);
        p[J.ArmR] = new(40 * s, 0, 8);
        p[J.Head] = new(-6, -4 * s, 0);
    }

    private static void IdlePose(float t, Pose p)
    {
        float a = 2 * MathF.PI * t, s = MathF.Sin(a);
        p.Lift = 0.012f * s;
        p[J.Head] = new(0, 12 * s, 3 * MathF.Sin(2 * a));
        p[J.ArmL] = new(4 * s, 0, -6 - 2 * s);
        p[J.ArmR] = new(-4 * s, 0, 6 + 2 * s);
        p[J.Torso] = new(2 * s, 0, 0);
    }

    private static void TauntPose(float t, Pose p)
    {
        float a = 2 * MathF.PI * t, s = MathF.Sin(a), w = MathF.Sin(2 * a);
        p.Lift = 0.04f * MathF.Abs(w);
        p[J.ArmL] = new(-168 + 14 * w, 0, -22 - 10 * w);
        p[J.ArmR] = new(-168 - 14 * w, 0, 22 - 10 * w);
        p[J.Head] = new(0, 0, 10 * s);
        p[J.Torso] = new(0, 0, -4 * s);
        p[J.LegL] = new(-6, 0, -4);
        p[J.LegR] = new(-6, 0, 4);
        p[J.ShinL] = new(10, 0, 0);
        p[J.ShinR] = new(10, 0, 0);
    }

    private static void CheerPose(float t, Pose p)
    {
        float a = 2 * MathF.PI * t, s = MathF.Sin(a);
        float hop = MathF.Max(0, s), crouch = MathF.Max(0, -s);
        p.Lift = 0.12f * hop - 0.05f * crouch;
        p[J.ArmL] = new(-178 + 6 * s, 0, -28 - 14 * hop);
        p[J.ArmR] = new(-178 + 6 * s, 0, 28 + 14 * hop);
        p[J.LegL] = new(-25 * crouch, 0, -3);
        p[J.LegR] = new(-25 * crouch, 0, 3);
        p[J.ShinL] = new(50 * crouch, 0, 0);
        p[J.ShinR] = new(50 * crouch, 0, 0);
        p[J.Head] = new(-12 * hop, 0, 0);
    }

    private Clip Make(string name, float duration, int frames, Action<float, Pose> pose)
    {
        var list = new List<(Vector3[], Vector3[])>();
        for (int f = 0; f < frames; f++)
        {
            var p = new Pose();
            pose((float)f / frames, p);
            list.Add(Skin(p));
        }
        return new Clip(name, duration, list);
    }

    private (Vector3[], Vector3[]) Skin(Pose pose)
    {
        var world = new Matrix4x4[Joints.Length];
        for (int j = 0; j < Joints.Length; j++)
        {
            var (parent, pivot) = Joints[j];
            var e = pose.Angles[j] * (MathF.PI / 180f);
            // z first, then x, then y, as the game applies Euler angles.
            var rot = Matrix4x4.CreateRotationZ(e.Z) * Matrix4x4.CreateRotationX(e.X) * Matrix4x4.CreateRotationY(e.Y);
            var local = Matrix4x4.CreateTranslation(-pivot) * rot * Matrix4x4.CreateTranslation(pivot);
            world[j] = j == 0 ? local * Matrix4x4.CreateTranslation(0, pose.Lift, 0) : local * world[(int)parent];
        }
        var positions = new Vector3[restPositions.Length];
        var normals = new Vector3[restPositions.Length];
        for (int v = 0; v < positions.Length; v++)
        {
            var m = world[vertexJoint[v]];
            positions[v] = Vector3.Transform(restPositions[v], m);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(restNormals[v], m));
        }
        return (positions, normals);
    }

    /// <summary>Adds a box's 24 vertices and its triangles; returns the vertex indices of its faces, four per face
    /// in the bit order of <see cref="F"/>.</summary>
    private static ushort[] AddBox(Box box, List<Vector3> pos, List<Vector3> nrm, List<int> joint, List<ushort> tris, List<ushort> far, List<ushort> crowd)
    {
        var h = box.Size / 2;
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        var faces = new ushort[24];
        for (int a = 0; a < 3; a++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[a] * sign;
                var u = axes[(a + 1) % 3];
                var w = axes[(a + 2) % 3];
                var centre = box.Centre + n * Vector3.Dot(h, axes[a]);
                float hu = Vector3.Dot(h, u), hw = Vector3.Dot(h, w);
                var corners = new[]
                {
                    centre - u * hu - w * hw, centre - u * hu + w * hw, centre + u * hu + w * hw, centre + u * hu - w * hw,
                };
                // Front faces are those whose (v1 - v0) × (v2 - v0) points outward.
                if (Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), n) < 0) Array.Reverse(corners);
                int s = pos.Count;
                foreach (var c in corners) { pos.Add(c); nrm.Add(n); joint.Add((int)box.Joint); }
                var quad = new[] { (ushort)s, (ushort)(s + 1), (ushort)(s + 2), (ushort)s, (ushort)(s + 2), (ushort)(s + 3) };
                tris.AddRange(quad);
                // Faces go -x, +x, -y, +y, -z, +z: the bit order of F.
                int bit = a * 2 + (sign + 1) / 2;
                if ((box.Far & (F)(1 << bit)) != 0) far.AddRange(quad);
                if ((box.Crowd & (F)(1 << bit)) != 0) crowd.AddRange(quad);
                for (int k = 0; k < 4; k++) faces[bit * 4 + k] = (ushort)(s + k);
            }
        }
        return faces;
    }

    /// <summary>Adds a span's side faces: the upper box's two highest corners of each face and the lower box's two
    /// lowest of the same face, wound to face outward.</summary>
    private static void AddSpan(Span span, ushort[][] faces, List<Vector3> pos, List<ushort> into)
    {
        for (int bit = 0; bit < 6; bit++)
        {
            if ((span.Faces & (F)(1 << bit)) == 0) continue;
            var top = faces[span.Upper].Skip(bit * 4).Take(4).OrderByDescending(i => pos[i].Y).Take(2).ToArray();
            var bottom = faces[span.Lower].Skip(bit * 4).Take(4).OrderBy(i => pos[i].Y).Take(2).ToArray();
            // Pair each top corner with the bottom corner below it, so the quad does not cross itself.
            if (Horizontal(pos[top[0]] - pos[top[1]], pos[bottom[0]] - pos[bottom[1]]) < 0) (bottom[0], bottom[1]) = (bottom[1], bottom[0]);
            var quad = new[] { top[0], top[1], bottom[1], bottom[0] };
            var outward = pos[quad[0]] + pos[quad[2]] - Boxes[span.Upper].Centre - Boxes[span.Lower].Centre;
            if (Vector3.Dot(Vector3.Cross(pos[quad[1]] - pos[quad[0]], pos[quad[2]] - pos[quad[0]]), outward) < 0) Array.Reverse(quad);
            into.AddRange(new[] { quad[0], quad[1], quad[2], quad[0], quad[2], quad[3] });
        }
    }

    private static float Horizontal(Vector3 a, Vector3 b) => a.X * b.X + a.Z * b.Z;
}
