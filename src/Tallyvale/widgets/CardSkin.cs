namespace Tallyvale.Widgets;

/// <summary>The three card looks; the lower-case name picks the "hc/panel_" art.</summary>
public enum CardSkin
{
    Cream = 0,
    Teal = 1,
    Rose = 2,
}
