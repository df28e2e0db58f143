using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;

namespace Tallyvale.UI.Panels;

/// <summary>
/// A strip at the foot of every screen: while progress cannot be saved it says why and stays; otherwise it shows
/// the one-time notices (a recovered save, an ignored configuration) for a few seconds each. It never takes clicks.
/// </summary>
public sealed class NoticePanel : PanelBase
{
    public const float NoticeSeconds = 6f;
    private static readonly Color FaultColor = new(0.72f, 0.1f, 0.16f, 0.94f);
    private static readonly Color NoticeColor = new(0.1f, 0.11f, 0.3f, 0.9f);

    private RectTransform? root;
    private Image? back;
    private Text? label;
    private float noticeLeft;
    private string noticeKey = "";
    private StorageFault shownFault = StorageFault.None;

    public NoticePanel(UIManager ui) : base(ui) { }

    /// <summary>The text on the strip now, or empty when it is hidden.</summary>
    public string Shown => root is not null && root.SceneObject.ActiveSelf ? label!.Value : "";

    /// <summary>True while the strip tells that progress cannot be saved.</summary>
    public bool ShowsFault => shownFault != StorageFault.None && root is not null && root.SceneObject.ActiveSelf;

    public void Build()
    {
        root = UILayout.Rect(SafeArea, "Notice");
        UILayout.Place(root, Bottom, new Vector2(0f, FootY), new Vector2(1000f, 118f));
        root.Pivot = new Vector2(0.5f, 0f);
        back = UIFactory.Image(root, NoticeColor, SpriteFactory.Rounded, "Back");
        UILayout.Stretch(back.RectTransform);
        back.RaycastTarget = false;
        label = UIFactory.Label(root, "", 38, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(28f, 8f);
        label.RectTransform.OffsetMax = new Vector2(-28f, -8f);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 24;
        label.ResizeTextMaxSize = 38;
        root.SceneObject.SetActive(false);
        shownFault = StorageFault.None;
        // a notice on screen when the interface was rebuilt goes on in the new language
        if (noticeKey.Length > 0 && noticeLeft > 0f) ShowText(Loc.T(noticeKey), NoticeColor);
    }

    /// <summary>Once a frame from the interface: follows the save state and moves the notices on.</summary>
    public void Update(float dt)
    {
        if (root is null) return;
        Follow();
        var fault = EngineContext.Current.Settings.Fault;
        if (fault != StorageFault.None)
        {
            if (fault != shownFault || !root.SceneObject.ActiveSelf)
            {
                shownFault = fault;
                ShowText(Loc.T(FaultKey(fault)), FaultColor);
            }
            return;
        }
        if (shownFault != StorageFault.None)
        {
            shownFault = StorageFault.None;
            root.SceneObject.SetActive(false);
        }
        if (noticeLeft > 0f)
        {
            noticeLeft -= dt;
            if (noticeLeft > 0f) return;
            noticeKey = "";
            root.SceneObject.SetActive(false);
        }
        if (!Notices.Current.TryTake(out string key)) return;
        noticeKey = key;
        noticeLeft = NoticeSeconds;
        ShowText(Loc.T(key), NoticeColor);
    }

    // Over whatever screen opened last, and above the run's question card while the run is on.
    private void Follow()
    {
        if (!root!.SceneObject.ActiveSelf) return;
        var parent = root.Parent;
        if (parent is not null && root.GetSiblingIndex() != parent.ChildCount - 1) root.SetAsLastSibling();
        root.AnchoredPosition = new Vector2(0f, Ui.Hud is { Visible: true } ? HudLift : FootY);
    }

    private const float FootY = 36f, HudLift = 250f;

    public static string FaultKey(StorageFault fault) => fault switch
    {
        StorageFault.DiskFull => "storage.disk_full",
        StorageFault.ReadOnly => "storage.read_only",
        StorageFault.NoFolder => "storage.no_folder",
        _ => "storage.failed",
    };

    private void ShowText(string text, Color color)
    {
        label!.Value = text;
        back!.Color = color;
        root!.SceneObject.SetActive(true);
        root.SetAsLastSibling();
    }
}
