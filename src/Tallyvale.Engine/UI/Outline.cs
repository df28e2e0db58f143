/*
 * Appends the source vertices to the output once for each sign pairing of EffectDistance, all in
 * one colour: a distance of (2, 3) gives offsets (2, 3), (2, -3), (-2, 3) and (-2, -3).
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>A hard outline: four copies offset diagonally by the effect distance.</summary>
public sealed class Outline : Shadow
{
    protected override void WriteCopies(List<UIVertex> source, List<UIVertex> output)
    {
        var c = Color32.FromColor(EffectColor);
        Vector2 d = EffectDistance;
        AppendCopy(source, output, new Vector2(d.X, d.Y), c, UseGraphicAlpha);
        AppendCopy(source, output, new Vector2(d.X, -d.Y), c, UseGraphicAlpha);
        AppendCopy(source, output, new Vector2(-d.X, d.Y), c, UseGraphicAlpha);
        AppendCopy(source, output, new Vector2(-d.X, -d.Y), c, UseGraphicAlpha);
    }
}
