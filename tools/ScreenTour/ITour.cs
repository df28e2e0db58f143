namespace Tallyvale.Tools.ScreenTour;

/// <summary>One named set of screenshots.</summary>
public interface ITour
{
    string Name { get; }
    void Script(TourScript script);

    /// <summary>Whether the script itself goes through <see cref="TourScript.Languages"/>; otherwise a chosen language
    /// is set before the first step and tagged onto every shot.</summary>
    bool PerLanguage => false;

    /// <summary>A configuration override written to the tour's data folder before the game starts; null plays the shipped one.</summary>
    string? Config => null;

    /// <summary>Whether the tour's data folder keeps several players apart, as the desktop game does.</summary>
    bool KeepsPlayers => false;

    /// <summary>Writes what the tour starts from into its data folder before the game starts.</summary>
    void Prepare(string dataFolder) { }

    /// <summary>The account service the game plays against; null uses the configured one.</summary>
    Tallyvale.Services.IBackendService? Backend => null;
}
