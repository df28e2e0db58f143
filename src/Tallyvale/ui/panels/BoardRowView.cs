using System.Globalization;
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;

namespace Tallyvale.UI.Panels;

/// <summary>One row of either board: medal and rank, name, score and, on the friends board, a remove button.</summary>
internal sealed class BoardRowView
{
    /// <summary>Where the first row sits under the card's top, and the distance between rows.</summary>
    public const float FirstY = -300f;
    public const float Spacing = 74f;

    private static readonly Color MedalGold = new(1f, 0.76f, 0.1f, 1f);
    private static readonly Color MedalSilver = new(0.62f, 0.66f, 0.8f, 1f);
    private static readonly Color MedalBronze = new(0.85f, 0.52f, 0.25f, 1f);
    // a rose button with a white mark reads as "remove" at a glance; the bright red asks to confirm
    private static readonly Color RemoveIdle = new(0.85f, 0.25f, 0.4f, 1f);
    private static readonly Color RemoveConfirm = Palette.UiRed;

    public Image Bg = null!;
    public Image Medal = null!;
    public Text Rank = null!;
    public Text Name = null!;
    public Text Score = null!;
    public Button Remove = null!;
    /// <summary>Unscaled time until which a second tap on the remove button confirms.</summary>
    public float ConfirmUntil;
    /// <summary>The name the row was filled with: the key for a removal.</summary>
    public string Username = "";

    public bool Shown => Bg.SceneObject.ActiveSelf;

    /// <summary>Row i of the board on card c, hidden; its remove button calls onRemove.</summary>
    public static BoardRowView Build(RectTransform c, int i, Action<BoardRowView> onRemove)
    {
        var row = new BoardRowView();
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        row.Bg = UIFactory.Panel(c, Stripe(i), Top, new Vector2(0, FirstY - Spacing * i), new Vector2(800, 66), shadow: false);
        var bg = row.Bg.Transform;

        row.Medal = UIFactory.Image(bg, Palette.UiBlue, SpriteFactory.Circle, "Medal");
        row.Medal.Type = ImageType.Simple;
        UILayout.Place(row.Medal.RectTransform, left, new Vector2(50, 0), new Vector2(52, 52));
        row.Rank = UIFactory.Label(row.Medal.Transform, "", 30, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(row.Rank.RectTransform);

        row.Name = UIFactory.Label(bg, "", 36, Palette.UiDark, left, new Vector2(330, 0), new Vector2(420, 60),
            TextAnchor.MiddleLeft, FontStyle.Normal);

        row.Score = UIFactory.Label(bg, "", 38, Palette.UiBlue, right, new Vector2(-24, 0), new Vector2(220, 60),
            TextAnchor.MiddleRight, FontStyle.Bold);
        row.Score.RectTransform.Pivot = new Vector2(1f, 0.5f);
        row.Score.ResizeTextForBestFit = true;
        row.Score.ResizeTextMinSize = 24;
        row.Score.ResizeTextMaxSize = 38;
        row.Score.HorizontalOverflow = HorizontalWrapMode.Wrap;

        row.Remove = UIFactory.Button(bg, "x", RemoveIdle, Color.White, 40, right, new Vector2(-34, 2), new Vector2(56, 56),
            () => onRemove(row));
        row.Remove.SceneObject.SetActive(false);
        row.Bg.SceneObject.SetActive(false);
        return row;
    }

    private static Color Stripe(int i) => i % 2 == 0 ? LeaderboardPanel.RowA : LeaderboardPanel.RowB;

    public void Hide() => Bg.SceneObject.SetActive(false);

    /// <summary>Shows the row as entry i of a board; the player's own row stands out, a friend's can be removed.</summary>
    public void Fill(int i, int rank, string username, int score, bool mine, bool removable, bool animate)
    {
        Username = username;
        ConfirmUntil = 0f;
        Bg.SceneObject.SetActive(true);
        Bg.Color = mine ? LeaderboardPanel.RowMe : Stripe(i);
        Medal.Color = MedalColor(rank);
        Rank.Value = rank.ToString(CultureInfo.InvariantCulture);
        Rank.FontSize = rank < 100 ? 30 : 22;
        Name.Value = mine ? "<b>" + username + "</b> " + Loc.T("lb.you") : username;
        Score.Value = score.ToString(CultureInfo.InvariantCulture);
        var sp = Score.RectTransform.AnchoredPosition;
        Score.RectTransform.AnchoredPosition = new Vector2(removable ? -76f : -24f, sp.Y);
        Remove.SceneObject.SetActive(removable);
        Remove.Interactable = true;
        SetRemoveLook(false);
        if (animate)
        {
            var rt = Bg.RectTransform;
            rt.LocalScale = new Vector3(0.6f, 1f, 1f);
            Tween.Run(rt, 0.3f, k => rt.LocalScale = new Vector3(0.6f + 0.4f * k, 1f, 1f), Ease.OutBack,
                unscaled: true, delay: 0.03f * i);
        }
        else Bg.RectTransform.LocalScale = Vector3.One;
    }

    internal static Color MedalColor(int rank) => rank switch
    {
        1 => MedalGold,
        2 => MedalSilver,
        3 => MedalBronze,
        _ => Palette.UiBlue,
    };

    /// <summary>"x" in the idle colours, or a red "?" while a second tap would remove the friend.</summary>
    public void SetRemoveLook(bool confirm)
    {
        var label = UIFactory.ButtonLabel(Remove);
        if (label is not null) label.Value = confirm ? "?" : "x";
        if (confirm) UISkins.SetButtonColor(Remove, RemoveConfirm, Color.White);
        else UISkins.SetButtonColor(Remove, RemoveIdle, Color.White);
    }
}
