using Tallyvale.Services;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The few game views the renderer's reference images are taken from: the menu, a run with its crowd and gates
/// ahead, and a battle. Short, offline, and with nothing on screen that depends on the clock or a random draw
/// the seed does not fix.
/// </summary>
public sealed class ReferenceTour : ITour
{
    public string Name => "reference";

    // The device wallet: no server, so the menu never waits on one.
    public IBackendService? Backend { get; } = new OfflineBackendService();

    public void Script(TourScript s)
    {
        s.Add(_ => { }, null, 1);
        s.Add(_ => { }, "menu", 40);
        s.Add(g =>
        {
            // The tiers' own questions: the images are of the renderer, not of a learner's choices.
            g.Adaptive = false;
            g.StartRun();
            g.PlayerCrowd.SetCount(40, false);
            g.PlayerCrowd.RefreshLabel();
        }, "run", 70);
        s.Add(g =>
        {
            g.PlayerCrowd.SetCount(120, false);
            g.PlayerCrowd.RefreshLabel();
            g.PlaceSquad(70, 7f);
        }, "battle", 14);
    }
}
