using System.Globalization;
using Tallyvale.Services;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// A run through its first gates, a picture every few frames, to watch a passed row leave the crowd in view and the
/// crowd's badge stay in front of the gate labels it reaches.
/// </summary>
public sealed class GatePassTour : ITour
{
    public string Name => "gates";

    public void Script(TourScript s)
    {
        s.Add(g => g.UseBackend(new OfflineBackendService()), null, 1);
        s.Add(g => g.StartRun(), null, 30);
        for (int i = 0; i < 40; i++)
            s.Add(_ => { }, "pass_" + i.ToString("00", CultureInfo.InvariantCulture), 3);
    }
}
