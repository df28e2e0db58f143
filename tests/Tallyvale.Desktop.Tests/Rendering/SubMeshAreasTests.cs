using System.Numerics;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Tests.Rendering;

public class SubMeshAreasTests
{
    // One triangle per sub-mesh with the given area.
    private static Mesh WithAreas(params float[] areas)
    {
        var v = new List<Vector3>();
        var mesh = new Mesh("areas");
        var tris = new int[areas.Length][];
        for (int s = 0; s < areas.Length; s++)
        {
            tris[s] = new[] { v.Count, v.Count + 1, v.Count + 2 };
            v.Add(Vector3.Zero); v.Add(new Vector3(2f * areas[s], 0f, 0f)); v.Add(Vector3.UnitY);
        }
        mesh.Vertices = v.ToArray();
        mesh.SubMeshCount = areas.Length;
        for (int s = 0; s < areas.Length; s++) mesh.SetTriangles(tris[s], s);
        return mesh;
    }

    [Theory]
    [InlineData(new[] { 3f, 1f, 2f }, 0)]
    // A smaller part after the largest must not take its place (the shares are not compared with the raw areas).
    [InlineData(new[] { 1f, 4f, 2f }, 1)]
    [InlineData(new[] { 1f, 2f, 4f }, 2)]
    [InlineData(new[] { 5f }, 0)]
    public void The_largest_part_is_the_one_with_most_surface(float[] areas, int largest)
    {
        var shares = SubMeshAreas.Shares(WithAreas(areas), out int found);
        Assert.Equal(largest, found);
        float total = areas.Sum();
        for (int s = 0; s < areas.Length; s++) Assert.Equal(areas[s] / total, shares[s], 4);
    }
}
