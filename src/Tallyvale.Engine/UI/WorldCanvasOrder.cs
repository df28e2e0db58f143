using System.Numerics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// World-space canvases ordered far to near for one camera: they are drawn without writing depth, so the nearer
/// label must come last to show over a farther one. The lists are reused, so ordering makes no garbage.
/// </summary>
public sealed class WorldCanvasOrder
{
    private readonly List<Canvas> sorted = new();
    private float[] depth = new float[16];

    public IReadOnlyList<Canvas> BackToFront(IReadOnlyList<Canvas> canvases, Matrix4x4 viewProjection)
    {
        sorted.Clear();
        if (depth.Length < canvases.Count) depth = new float[Math.Max(canvases.Count, depth.Length * 2)];
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var at = c.LocalToWorld.Translation;
            float d = Vector4.Transform(new Vector4(at, 1f), viewProjection).W;
            // insertion keeps equal depths in their given order
            int j = sorted.Count - 1;
            sorted.Add(c);
            while (j >= 0 && depth[j] < d)
            {
                sorted[j + 1] = sorted[j];
                depth[j + 1] = depth[j];
                j--;
            }
            sorted[j + 1] = c;
            depth[j + 1] = d;
        }
        return sorted;
    }
}
