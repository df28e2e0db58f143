/*
 * Names the tone mapping a PostFxProfile holds, initially None.
 */
namespace Tallyvale.Engine.Rendering;

public enum ToneMapping
{
    None,
    Neutral,
}
