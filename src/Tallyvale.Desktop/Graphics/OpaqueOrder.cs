using System.Runtime.CompilerServices;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The order opaque batches draw in: by render queue, then the smallest things first, so figures and props fill the
/// depth buffer before the road, the ground and the big scenery behind them, whose hidden pixels the depth test then
/// rejects before shading.
/// </summary>
internal static class OpaqueOrder
{
    public static readonly Comparison<InstanceBatch> Comparison = Compare;

    public static int Compare(InstanceBatch a, InstanceBatch b)
    {
        int q = a.Material.RenderQueueValue.CompareTo(b.Material.RenderQueueValue);
        if (q != 0) return q;
        int r = a.Reach.CompareTo(b.Reach);
        if (r != 0) return r;
        // Any fixed order will do for equals; keeping a material's batches together saves state changes.
        return RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
    }
}
