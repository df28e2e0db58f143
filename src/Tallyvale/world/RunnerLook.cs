using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>The shared materials of one crowd's figures, from a body and a head colour.</summary>
public sealed class RunnerLook
{
    public readonly Material Body;
    public readonly Material Head;
    public readonly Material Dark;
    public readonly Material Shoe;
    public readonly Material Eye;
    public readonly Material Trim;

    public RunnerLook(Color body, Color head)
    {
        Body = MaterialLib.Lit(body, 0.45f);
        Head = MaterialLib.Lit(head, 0.4f);
        Dark = MaterialLib.Lit(DarkOf(body), 0.3f);
        Shoe = MaterialLib.Lit(new Color(0.97f, 0.97f, 1f, 1f), 0.5f);
        Eye = MaterialLib.Lit(new Color(0.07f, 0.07f, 0.14f, 1f), 0.8f);
        Trim = MaterialLib.Lit(TrimOf(head), 0.6f);
    }

    /// <summary>Recolours every figure sharing these materials (a world's own crowd colours).</summary>
    public void Paint(Color body, Color head)
    {
        Body.Color = body;
        Head.Color = head;
        Dark.Color = DarkOf(body);
        Trim.Color = TrimOf(head);
    }

    private static Color DarkOf(Color body) => new(body.R * 0.45f, body.G * 0.45f, body.B * 0.55f, 1f);

    private static Color TrimOf(Color head) => Color.LerpUnclamped(new Color(0.93f, 0.94f, 0.97f, 1f), head, 0.15f);
}
