namespace Tallyvale.World;

/// <summary>Small roadside decoration kinds a theme may use; the values are stable.</summary>
public enum DecoKind
{
    Flowers = 0,
    Bush = 1,
    Tuft = 2,
    Pebbles = 3,
    SnowPile = 4,
    Snowman = 5,
    CandyCane = 6,
    Gumdrops = 7,
    Bollard = 8,
    EmberStone = 9,
}
