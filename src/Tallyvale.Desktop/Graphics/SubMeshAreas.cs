using System.Numerics;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>Each sub-mesh's share of a mesh's surface, which decides what may skip the shadow pass.</summary>
internal static class SubMeshAreas
{
    /// <summary>Shares summing to 1 (each 1 for a mesh without area), and the sub-mesh with the most surface.</summary>
    public static float[] Shares(EMesh mesh, out int largest)
    {
        var areas = new float[mesh.SubMeshCount];
        var v = mesh.Vertices;
        float total = 0f;
        for (int s = 0; s < areas.Length; s++)
        {
            int[] t = mesh.GetTriangles(s);
            float a = 0f;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
                a += 0.5f * Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length();
            }
            areas[s] = a;
            total += a;
        }
        largest = 0;
        for (int s = 1; s < areas.Length; s++)
            if (areas[s] > areas[largest]) largest = s;
        for (int s = 0; s < areas.Length; s++) areas[s] = total > 0f ? areas[s] / total : 1f;
        return areas;
    }
}
