/*
 * Pictures the menu and the daily and weekly popups while the game's requests hang on a local
 * listener. Reading Config starts that listener and yields the settings that point the game at it,
 * so it has to be read before the game connects.
 */
using System.Net;
using System.Net.Sockets;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// A fresh profile in server mode whose server takes every request and never answers: the daily and weekly popups
/// waiting for the wallet, in English and Turkish.
/// </summary>
public sealed class WalletWaitTour : ITour
{
    public string Name => "waiting";

    public bool PerLanguage => true;

    /// <summary>
    /// Port 0 lets the system pick a free one, known only once the listener has started.
    /// </summary>
    private readonly TcpListener silent = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted connections referenced; a collected client would close its socket and end the
    /// wait.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public WalletWaitTour() { }

    public string? Config
    {
        get
        {
            // Later reads skip the start and return the same port.
            if (!silent.Server.IsBound)
            {
                silent.Start();
                _ = HoldConnections();
            }
            return "{ \"useServer\": true, \"serverUrl\": \"http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "\" }";
        }
    }

    private async Task HoldConnections()
    {
        while (true)
        {
            // Stopping the listener makes the pending accept throw, which ends the loop.
            try { held.Add(await silent.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
        }
    }

    public void Script(TourScript s)
    {
        foreach (var (language, tag) in s.Languages) Pass(s, language, tag);
    }

    private static void Pass(TourScript s, Language language, string tag)
    {
        s.Add(g => { Loc.Set(language); g.Interface!.ShowMenu(); }, "menu_wait_" + tag, 40);
        s.Add(g => g.Interface!.ShowDaily(), "daily_wait_" + tag, 40);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowWeekly(); }, "weekly_wait_" + tag, 40);
    }
}
