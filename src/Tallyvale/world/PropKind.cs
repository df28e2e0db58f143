namespace Tallyvale.World;

/// <summary>Roadside prop kinds a theme may use; the values are stable.</summary>
public enum PropKind
{
    Pine = 0,
    RoundTree = 1,
    Rock = 2,
    Cactus = 3,
    SnowPine = 4,
    IceCrystal = 5,
    Lollipop = 6,
    Mushroom = 7,
    NeonCrystal = 8,
    LampPost = 9,
    LavaRock = 10,
    Ember = 11,
}
