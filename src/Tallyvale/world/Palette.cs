using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>The fixed named colours of the game (world, runners, gates and interface).</summary>
public static class Palette
{
    public static readonly Color SkyTop = Hex("#3E8EF7");
    public static readonly Color SkyMid = Hex("#8FD0FF");
    public static readonly Color Horizon = Hex("#FFD9EC");
    public static readonly Color Fog = Hex("#F6D6EA");
    public static readonly Color RoadA = Hex("#EEE8F8");
    public static readonly Color RoadB = Hex("#E2D8F4");
    public static readonly Color CurbA = Hex("#FF5C9A");
    public static readonly Color CurbB = Hex("#FFFFFF");
    public static readonly Color Rock = Hex("#B9B4CF");
    public static readonly Color Hill = Hex("#9ADB7F");
    public static readonly Color Cloud = Hex("#FFFFFF");
    public static readonly Color Player = Hex("#2F7BFF");
    public static readonly Color PlayerHead = Hex("#5C9BFF");
    public static readonly Color CrowdOnLight = Hex("#1A56D6");
    public static readonly Color CrowdHeadOnLight = Hex("#3D78EA");
    // brighter than white can be: under the night's dim light the figures still read light, with a little glow
    public static readonly Color CrowdOnDark = new(0.55f, 1.15f, 1.7f, 1f);
    public static readonly Color CrowdHeadOnDark = new(0.95f, 1.45f, 1.9f, 1f);
    public static readonly Color Enemy = Hex("#FF4757");
    public static readonly Color EnemyHead = Hex("#FF7480");
    public static readonly Color GatePanel = new(0.33f, 0.8f, 1.0f, 0.55f);
    public static readonly Color GateText = Hex("#0B0D26");
    public static readonly Color GateCorrect = new(0.2f, 0.95f, 0.45f, 0.65f);
    public static readonly Color GateWrong = new(1.0f, 0.25f, 0.3f, 0.65f);
    public static readonly Color GateFrame = Hex("#3D8BFF");
    /// <summary>The answer the crowd would take, lit as the HUD's chosen chip (a little over white, for the glow).</summary>
    public static readonly Color GateChosen = new(1.35f, 1.05f, 0.25f, 0.7f);
    /// <summary>The gate's lamps, bright enough to bloom.</summary>
    public static readonly Color GateLamp = new(2.2f, 1.7f, 0.45f, 1f);
    public static readonly Color Sign = Hex("#2B2D52");
    public static readonly Color UiDark = Hex("#23264A");
    public static readonly Color UiYellow = Hex("#FFC83D");
    public static readonly Color UiGreen = Hex("#2ED47A");
    public static readonly Color UiRed = Hex("#FF4D5E");
    public static readonly Color UiBlue = Hex("#3D8BFF");
    public static readonly Color UiPurple = Hex("#8E5CFF");
    public static readonly Color UiOrange = Hex("#FF9F1C");
    // orange and blue for text on white and pale cards, where the bright ones read at under 3:1
    public static readonly Color UiOrangeInk = Hex("#A84700");
    public static readonly Color UiBlueInk = Hex("#1F5FCC");
    // muted text on white and pale cards, dark enough for 4.5:1 on them
    public static readonly Color UiGray = Hex("#5E6488");

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else is magenta so a typo shows instead of hiding as black.</summary>
    public static Color Hex(string? html) => Color.TryParseHex(html, out var color) ? color : Color.Magenta;
}
