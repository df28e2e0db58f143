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
    /// seen stays, since without it the box would show a hole.</summary>
    private readonly record struct Box(J Joint, int SubMesh, Vector3 Centre, Vector3 Size, F Far = F.All);

    private static readonly Box[] Boxes =
    {
        new(J.Root, 0, new(0, 0.63f, 0), new(0.36f, 0.12f, 0.24f), F.All & ~(F.Down | F.Up)),       // hips
        new(J.Torso, 1, new(0, 0.93f, 0), new(0.46f, 0.44f, 0.3f), F.All & ~F.Down), // torso
        new(J.Torso, 0, new(0, 0.96f, -0.165f), new(0.3f, 0.26f, 0.04f), F.Back | F.Up),            // back panel
        new(J.Torso, 0, new(0, 0.96f, 0.165f), new(0.22f, 0.12f, 0.04f), F.Front | F.Up),           // chest plate
        new(J.Head, 0, new(0, 1.21f, 0), new(0.12f, 0.06f, 0.12f), F.None),                  // neck
        new(J.Head, 1, new(0, 1.4f, 0), new(0.4f, 0.32f, 0.34f), F.All & ~F.Down),           // head
        new(J.Head, 2, new(0, 1.42f, 0.175f), new(0.3f, 0.1f, 0.02f), F.Front),              // visor
        new(J.Head, 0, new(0, 1.62f, 0), new(0.03f, 0.12f, 0.03f), F.Back | F.Front),                  // antenna
        new(J.Head, 2, new(0, 1.71f, 0), new(0.08f, 0.08f, 0.08f), F.Up),                    // antenna tip
        new(J.ArmL, 1, new(-0.31f, 0.95f, 0), new(0.12f, 0.3f, 0.12f), F.All & ~F.Right),
        new(J.ArmL, 0, new(-0.31f, 0.74f, 0), new(0.14f, 0.12f, 0.14f), F.All & ~(F.Up | F.Right)),
        new(J.ArmR, 1, new(0.31f, 0.95f, 0), new(0.12f, 0.3f, 0.12f), F.All & ~F.Left),
        new(J.ArmR, 0, new(0.31f, 0.74f, 0), new(0.14f, 0.12f, 0.14f), F.All & ~(F.Up | F.Left)),
        new(J.LegL, 1, new(-0.11f, 0.46f, 0), new(0.15f, 0.24f, 0.15f), F.All & ~(F.Down | F.Up)),  // thighs
        new(J.LegR, 1, new(0.11f, 0.46f, 0), new(0.15f, 0.24f, 0.15f), F.All & ~(F.Down | F.Up)),
        new(J.ShinL, 1, new(-0.11f, 0.2f, 0), new(0.13f, 0.26f, 0.13f), F.All & ~F.Down),  // shins
        new(J.ShinR, 1, new(0.11f, 0.2f, 0), new(0.13f, 0.26f, 0.13f), F.All & ~F.Down),
        new(J.ShinL, 0, new(-0.11f, 0.045f, 0.04f), new(0.17f, 0.09f, 0.26f), F.All & ~F.Down), // feet
        new(J.ShinR, 0, new(0.11f, 0.045f, 0.04f), new(0.17f, 0.09f, 0.26f), F.All & ~F.Down),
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
        foreach (var box in Boxes) AddBox(box, pos, nrm, joint, lists[box.SubMesh], far[box.SubMesh]);
        restPositions = pos.ToArray();
        restNormals = nrm.ToArray();
        vertexJoint = joint.ToArray();
        SubMeshes = lists.Select(l => l.ToArray()).ToArray();
        FarSubMeshes = far.Select(l => l.ToArray()).ToArray();
    }

    public IReadOnlyList<ushort[]> SubMeshes { get; }
    /// <summary>The distant figure's triangles, over the same vertices (so every pose carries over).</summary>
    public IReadOnlyList<ushort[]> FarSubMeshes { get; }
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

    private static void AddBox(Box box, List<Vector3> pos, List<Vector3> nrm, List<int> joint, List<ushort> tris, List<ushort> far)
    {
        var h = box.Size / 2;
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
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
                if ((box.Far & (F)(1 << (a * 2 + (sign + 1) / 2))) != 0) far.AddRange(quad);
            }
        }
    }
}
