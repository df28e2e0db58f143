using Tallyvale.Engine.UI;
using Tallyvale.Services;

namespace Tallyvale.UI;

/// <summary>One HUD boost button with its uses-left pips, owned count, timer ring and glow.</summary>
internal sealed class BoostButton
{
    public PowerUp Item;
    public Button Button = null!;
    public CanvasGroup Group = null!;
    public Text Owned = null!;
    public Image[] Pips = [];
    public Image Timer = null!;
    public Image Glow = null!;
}
