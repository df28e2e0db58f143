using System.Numerics;

namespace Tallyvale.UI;

/// <summary>
/// Where the interface lays out in a window. Phones fit the 1080-wide reference; windows up to 3:4 fit its 1920
/// height; wider windows keep a centred 3:4 column for the screens (the 3-D view still fills the window), whose
/// reference height shrinks towards 1440 on short windows so text is never smaller than on a 540 × 960 phone.
/// </summary>
public readonly record struct PlayColumn(Vector2 Reference, float MatchHeight, float Left, float Right)
{
    public const float PortraitAspect = 0.5625f;
    public const float ColumnAspect = 0.75f;
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float ShortestHeight = 1440f;

    /// <summary>Canvas pixels per screen pixel at 540 × 960, the smallest text a player should get.</summary>
    public const float PhoneScale = 0.5f;

    // past 3:4 the column eases in over this much aspect, so a window resized across it does not jump
    private const float Blend = 0.15f;

    public static PlayColumn For(float width, float height)
    {
        var full = new Vector2(ReferenceWidth, ReferenceHeight);
        if (width <= 0f || height <= 0f) return new PlayColumn(full, 0f, 0f, 1f);
        float aspect = width / height;
        if (aspect <= PortraitAspect) return new PlayColumn(full, 0f, 0f, 1f);
        if (aspect <= ColumnAspect) return new PlayColumn(full, 1f, 0f, 1f);
        float t = Math.Clamp((aspect - ColumnAspect) / Blend, 0f, 1f);
        float shortest = Math.Clamp(height / PhoneScale, ShortestHeight, ReferenceHeight);
        float refHeight = ReferenceHeight + (shortest - ReferenceHeight) * t;
        float column = MathF.Min(1f, height * ColumnAspect / width);
        return new PlayColumn(new Vector2(ReferenceWidth, refHeight), 1f, (1f - column) / 2f, (1f + column) / 2f);
    }
}
