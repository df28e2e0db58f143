using Tallyvale.Engine;

namespace Tallyvale.UI;

/// <summary>The players' avatar colours, told apart by their initials as well as their colour.</summary>
public static class AvatarColours
{
    private static readonly Color[] Colours =
    {
        new(0.91f, 0.30f, 0.24f, 1f), new(0.18f, 0.55f, 0.93f, 1f), new(0.20f, 0.70f, 0.33f, 1f), new(0.96f, 0.62f, 0.10f, 1f),
        new(0.60f, 0.35f, 0.85f, 1f), new(0.93f, 0.36f, 0.65f, 1f), new(0.10f, 0.66f, 0.68f, 1f), new(0.45f, 0.48f, 0.56f, 1f),
    };

    public static int Count => Colours.Length;

    public static Color Of(int index) => Colours[((index % Colours.Length) + Colours.Length) % Colours.Length];
}
