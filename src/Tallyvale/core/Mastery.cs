namespace Tallyvale.Core;

/// <summary>How well a player knows a fact, from never asked to kept over weeks.</summary>
public enum Mastery
{
    Unseen,
    Learning,
    Familiar,
    Mastered,
}
