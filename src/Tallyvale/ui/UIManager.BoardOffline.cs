using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.UI;

// With the offline backend the boards have nothing to list: both tabs show one card saying so, instead of an empty
// board or a sign-in that cannot succeed.
public sealed partial class UIManager
{
    private RectTransform? boardOffline;
    private Text? boardOfflineBest;

    private void BuildBoardOffline(RectTransform card)
    {
        boardOffline = UIFactory.Rect(card, "BoardOffline");
        UIFactory.Place(boardOffline, Center, new Vector2(0, -40), new Vector2(820, 760));
        var panel = UIFactory.Panel(boardOffline, RowA, Center, Vector2.Zero, new Vector2(800, 740), shadow: false);
        var p = panel.RectTransform;

        var icon = UIFactory.Image(p, Palette.UiBlue, SpriteFactory.Circle, "OfflineIcon");
        icon.Type = ImageType.Simple;
        UIFactory.Place(icon.RectTransform, Top, new Vector2(0, -130), new Vector2(160, 160));
        UIFactory.Label(icon.Transform, "!", 110, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);

        var title = UIFactory.Label(p, Loc.T("lb.offlineTitle"), 54, Palette.UiDark, Top, new Vector2(0, -280),
            new Vector2(740, 80), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(title, 34);
        var body = UIFactory.Label(p, Loc.T("lb.offline"), 38, Palette.UiGray, Top, new Vector2(0, -440),
            new Vector2(720, 220), TextAnchor.MiddleCenter, FontStyle.Normal);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        boardOfflineBest = UIFactory.Label(p, "", 44, Palette.UiBlueInk, Bottom, new Vector2(0, 80), new Vector2(740, 70),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        boardOffline.SceneObject.SetActive(false);
    }

    /// <summary>Shows or hides the offline card; true when the board is offline and nothing else is to be asked.</summary>
    private bool ShowBoardOffline(IBackendService backend)
    {
        bool offline = backend is OfflineBackendService;
        boardOffline?.SceneObject.SetActive(offline);
        if (!offline) return false;
        friendPanel?.SceneObject.SetActive(false);
        friendLoginPanel?.SceneObject.SetActive(false);
        if (boardOfflineBest is not null) boardOfflineBest.Value = Loc.F("lb.yourBest", gm?.Best ?? 0);
        ++boardRequest;
        SetStatus(lbStatus, Errors.ToMessage(Errors.Offline), Palette.UiGray);
        return true;
    }
}
