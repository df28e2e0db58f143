namespace Tallyvale.Tools.ScreenTour;

/// <summary>One named set of screenshots.</summary>
public interface ITour
{
    string Name { get; }
    void Script(TourScript script);
}
