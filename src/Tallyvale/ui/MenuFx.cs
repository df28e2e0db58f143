using Tallyvale.Engine;

namespace Tallyvale.UI;

/// <summary>The menu's animated background: floating maths symbols, turning rays, a bobbing logo, shine and sparkles.</summary>
public sealed class MenuFx : Component
{
    public void PlayIntro() { }
}
