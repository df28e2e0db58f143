namespace Tallyvale.Tools.ScreenTour;

/// <summary>One named set of screenshots.</summary>
public interface ITour
{
    string Name { get; }
    void Script(TourScript script);

    /// <summary>A configuration override written to the tour's data folder before the game starts; null plays the shipped one.</summary>
    string? Config => null;
}
