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
    /// <summary>The key or pad button that fires it, for the device in hand (none for touch).</summary>
    public Image KeyBadge = null!;
    public Text KeyLabel = null!;
    public Core.Binding ShownBinding;
    public Engine.InputDevice ShownDevice = (Engine.InputDevice)(-1);
}
