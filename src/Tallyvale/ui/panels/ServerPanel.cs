/*
 * Lets the player choose between an online server and offline play, and stores the choice through
 * ServerChoice. Build has to run first, because the widgets are null until then and the other
 * methods skip what is missing. Check tidies the typed address, asks the server whether it is
 * ready and saves only after a good answer, while GoOffline saves at once without a request. The
 * checking flag keeps the two from overlapping, and Update carries it over to the button. A saved
 * choice is also remembered here, so Caption can show it before the next start.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The server entry of the settings: an address to play online with, checked against its "/health/ready" before it
/// is kept, or back to offline. The choice is written to the player's own configuration and holds from the next start.
/// </summary>
public sealed class ServerPanel : PanelBase
{
    private InputField? address;
    private Text? now, status;
    private Button? use, offline;
    private bool checking;
    /// <summary>
    /// The address saved in this session, null if none. gm.Config still describes the game now
    /// running, so Caption looks here first.
    /// </summary>
    private string? chosen;
    /// <summary>
    /// Kept apart from a null chosen, which alone would make Caption fall back to the running
    /// configuration.
    /// </summary>
    private bool chosenOffline;

    public ServerPanel(UIManager ui) : base(ui) { }

    public InputField? Address => address;
    public Text? StatusText => status;
    public Button? UseButton => use;
    public Button? OfflineButton => offline;
    public bool Checking => checking;

    public void Build()
    {
        Screen = Popup("Server", Loc.T("server.title"), new Vector2(960f, 900f), out var card);
        OpaqueCard(card);
        now = UIFactory.Label(card, "", 36, Palette.UiDark, Top, new Vector2(0f, -200f), new Vector2(860f, 70f), TextAnchor.MiddleCenter, FontStyle.Normal);
        FitOneLine(now, 22);
        address = UIFactory.Input(card, Loc.T("server.placeholder"), ContentType.Standard, Top, new Vector2(0f, -310f), new Vector2(860f, 110f), 200);
        address.SceneObject.Name = "Address";
        address.OnSubmit.AddListener(_ => Check());
        status = UIFactory.Label(card, "", 32, Palette.UiDark, Top, new Vector2(0f, -450f), new Vector2(860f, 130f), TextAnchor.MiddleCenter, FontStyle.Normal);
        status.SceneObject.Name = "Status";
        FitText(status, 20, 32);
        use = UIFactory.Button(card, Loc.T("server.use"), Palette.UiGreen, Color.White, 42, Top, new Vector2(0f, -620f), new Vector2(640f, 120f), Check);
        use.SceneObject.Name = "Use";
        FitLabel(use, 24);
        offline = UIFactory.Button(card, Loc.T("server.offline"), Palette.UiBlue, Color.White, 40, Top, new Vector2(0f, -770f), new Vector2(640f, 110f), GoOffline);
        offline.SceneObject.Name = "Offline";
        FitLabel(offline, 24);
        Screen.Keys!.FirstFocus = address;
        Screen.Keys.DefaultButton = use;
    }

    /// <summary>What the settings row shows: the host played with (or chosen for the next start), or offline.</summary>
    public string Caption()
    {
        if (chosenOffline) return Loc.T("settings.offline");
        string? url = chosen ?? (gm is { Config.useServer: true } g ? g.Config.serverUrl : null);
        return url is not null && Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Host : Loc.T("settings.offline");
    }

    public void Show()
    {
        if (now is not null && gm is not null)
            now.Value = gm.Config.useServer ? Loc.F("server.now.online", gm.Config.serverUrl) : Loc.T("server.now.offline");
        // Fills only an empty field, so text typed before the card was closed survives opening it
        // again.
        if (address is not null && address.Text.Length == 0 && gm is { Config.useServer: true }) address.Text = gm.Config.serverUrl;
        // A check still under way keeps its message; a finished result is cleared.
        if (!checking && status is not null) status.Value = "";
        Screen?.Show(0.25f);
    }

    public void Update()
    {
        // Equal values mean the button disagrees with the flag, so it is written only when
        // something changed: Interactable true with checking true becomes false.
        if (use is not null && use.Interactable == checking) use.Interactable = !checking;
    }

    private void Check()
    {
        // Submitting the field comes here without passing the button, so the flag is tested here
        // too.
        if (checking || address is null) return;
        if (!ServerChoice.TryNormalise(address.Text, out string url, out string error))
        {
            SetStatus(Loc.T(error), Palette.UiRed);
            return;
        }
        checking = true;
        SetStatus(Loc.T("server.checking"), Palette.UiDark);
        // The callback uses the url captured here, so editing the field during the check does not
        // change what is saved.
        Ui.StartRoutine(Http.Current.Send(new HttpRequest("GET", url + "/health/ready"), answer =>
        {
            // Cleared ahead of every return below; otherwise a refused answer would lock the
            // panel.
            checking = false;
            if (!Ui.IsAlive) return;
            if (ServerChoice.Judge(answer) is { } wrong)
            {
                SetStatus(Loc.F(wrong.Key, wrong.Arg), Palette.UiRed);
                return;
            }
            // Save gives null on success, otherwise the reason. The remembered choice changes only
            // after that, so Caption does not show an unsaved address.
            if (ServerChoice.Save(url) is { } failed)
            {
                SetStatus(Loc.F("server.cannot_save", failed), Palette.UiRed);
                return;
            }
            chosen = url;
            chosenOffline = false;
            SetStatus(Loc.F("server.saved_online", url), Palette.UiGreen);
            Ui.Settings?.Refresh();
        }));
    }

    private void GoOffline()
    {
        if (checking) return;
        if (ServerChoice.Save(null) is { } failed)
        {
            SetStatus(Loc.F("server.cannot_save", failed), Palette.UiRed);
            return;
        }
        chosen = null;
        chosenOffline = true;
        SetStatus(Loc.T("server.saved_offline"), Palette.UiGreen);
        Ui.Settings?.Refresh();
    }

    private void SetStatus(string text, Color color)
    {
        if (status is null) return;
        status.Value = text;
        status.Color = color;
    }
}
