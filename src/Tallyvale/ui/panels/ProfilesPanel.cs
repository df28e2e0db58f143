using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The players of this machine: a row per player (the one playing marked), switch to the chosen one, a new player,
/// and deleting one, which asks twice. On a first start it asks who is playing: a name and a colour.
/// </summary>
public sealed class ProfilesPanel : PanelBase
{
    private const float RowStep = 128f;
    private readonly List<Button> rows = new();
    private readonly List<PlayerProfile> shown = new();
    private Button? switchBtn, deleteBtn, newBtn;
    private Text? note;
    private string? selected;
    private ProfileEditorPanel? editor;
    private ProfileDeletePanel? deleter;
    private RectTransform? card;

    public ProfilesPanel(UIManager ui) : base(ui) { }

    /// <summary>The card that names a player (a new one, or the first start's).</summary>
    public ProfileEditorPanel? Editor => editor;

    /// <summary>The two questions before a player is deleted.</summary>
    public ProfileDeletePanel? Deleter => deleter;

    /// <summary>The players as the list shows them, in order.</summary>
    public IReadOnlyList<PlayerProfile> Shown => shown;

    /// <summary>The player the buttons under the list act on.</summary>
    public string? Selected => selected;

    public Button? SwitchButton => switchBtn;
    public Button? DeleteButton => deleteBtn;
    public Button? NewButton => newBtn;

    /// <summary>Whether any of the players' cards is open.</summary>
    public bool AnyVisible => Visible || (editor?.Visible ?? false) || (deleter?.Visible ?? false);

    public void Build()
    {
        Screen = Popup("Players", Loc.T("players.title"), new Vector2(900f, CardHeight(ProfileBook.MaxProfiles)), out var built);
        card = built;
        OpaqueCard(card);
        for (int i = 0; i < ProfileBook.MaxProfiles; i++)
        {
            int at = i;
            var row = UIFactory.Button(card, "", Palette.UiBlue, Color.White, 46, Top, new Vector2(0f, -190f - i * RowStep),
                new Vector2(720f, 112f), () => SelectRow(at));
            row.SceneObject.Name = "Row" + (i + 1);
            var label = UIFactory.ButtonLabel(row);
            if (label is not null)
            {
                label.SupportRichText = false;
                label.Alignment = TextAnchor.MiddleLeft;
                label.RectTransform.OffsetMin = new Vector2(150f, label.RectTransform.OffsetMin.Y);
            }
            var dot = UIFactory.Image(row.Transform, Color.White, SpriteFactory.Circle, "Avatar");
            UILayout.Place(dot.RectTransform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(88f, 88f));
            var initial = UIFactory.Label(dot.Transform, "", 46, Color.White, TextAnchor.MiddleCenter);
            UILayout.Stretch(initial.RectTransform);
            initial.SupportRichText = false;
            UIFactory.AddOutline(initial, OutlineDark, 3f);
            var mark = UIFactory.Label(row.Transform, "", 30, Palette.UiYellow, new Vector2(1f, 0.5f), new Vector2(-100f, 0f),
                new Vector2(180f, 60f), TextAnchor.MiddleRight, FontStyle.Normal);
            mark.SceneObject.Name = "Mark";
            rows.Add(row);
        }
        note = UIFactory.Label(card, "", 32, Palette.UiDark, Bottom, new Vector2(0f, 330f), new Vector2(800f, 80f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        note.HorizontalOverflow = HorizontalWrapMode.Wrap;
        note.SceneObject.Name = "Note";
        switchBtn = UIFactory.Button(card, Loc.T("players.switch"), Palette.UiGreen, Color.White, 44, Bottom, new Vector2(-190f, 210f),
            new Vector2(340f, 120f), SwitchToSelected);
        switchBtn.SceneObject.Name = "Switch";
        FitLabel(switchBtn, 24);
        deleteBtn = UIFactory.Button(card, Loc.T("players.delete"), Palette.UiRed, Color.White, 44, Bottom, new Vector2(190f, 210f),
            new Vector2(340f, 120f), AskDelete);
        deleteBtn.SceneObject.Name = "Delete";
        FitLabel(deleteBtn, 24);
        newBtn = UIFactory.Button(card, Loc.T("players.new"), Palette.UiPurple, Color.White, 44, Bottom, new Vector2(0f, 80f),
            new Vector2(720f, 110f), () => editor?.ShowNew());
        newBtn.SceneObject.Name = "New";
        FitLabel(newBtn, 24);

        editor = new ProfileEditorPanel(Ui, this);
        editor.Build();
        deleter = new ProfileDeletePanel(Ui, this);
        deleter.Build();
    }

    public void Show()
    {
        if (Screen is null || !Profiles.Kept) return;
        selected = Profiles.Current?.Id;
        Refresh();
        // the focus starts on the player playing now
        if (rows.Count > 0) Screen.Keys!.DefaultButton = rows[Math.Max(0, shown.FindIndex(p => p.Id == selected))];
        Screen.Show(0.22f);
    }

    /// <summary>A name to show: the player's own, or "Player 2" for one not named yet.</summary>
    public static string NameOf(PlayerProfile p) => p.Name.Length > 0 ? p.Name : Loc.F("players.numbered", p.Number);

    /// <summary>The first letter of the shown name, as the avatar carries it.</summary>
    public static string InitialOf(PlayerProfile p)
    {
        string name = NameOf(p);
        return p.Name.Length > 0 ? name[..1].ToUpper(Loc.Culture) : p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the players again and shows them.</summary>
    public void Refresh()
    {
        shown.Clear();
        if (Profiles.Open() is { } book) shown.AddRange(book.Profiles);
        string? current = Profiles.Current?.Id;
        if (shown.Find(p => p.Id == selected) is null) selected = current;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool has = i < shown.Count;
            row.SceneObject.SetActive(has);
            if (!has) continue;
            var p = shown[i];
            bool chosen = p.Id == selected;
            if (UIFactory.ButtonLabel(row) is { } label) label.Value = NameOf(p);
            var dot = row.Transform.Find("Avatar")?.SceneObject.GetComponent<Image>();
            if (dot is not null)
            {
                dot.Color = AvatarColours.Of(p.Colour);
                if (dot.SceneObject.GetComponentInChildren<Text>() is { } ini) ini.Value = InitialOf(p);
            }
            if (row.Transform.Find("Mark")?.SceneObject.GetComponent<Text>() is { } mark) mark.Value = p.Id == current ? Loc.T("players.playing") : "";
            UISkins.SetButtonColor(row, chosen ? Palette.UiYellow : Palette.UiBlue);
        }
        // the card is as tall as its rows; the buttons under them stand on its bottom edge
        if (card is not null) card.SizeDelta = new Vector2(card.SizeDelta.X, CardHeight(Math.Max(1, shown.Count)));
        bool other = selected is not null && selected != current;
        if (switchBtn is not null) switchBtn.Interactable = other;
        if (deleteBtn is not null) deleteBtn.Interactable = other;
        if (newBtn is not null) newBtn.Interactable = shown.Count < ProfileBook.MaxProfiles;
        if (note is not null)
            note.Value = shown.Count >= ProfileBook.MaxProfiles ? Loc.T("players.full") : other ? "" : Loc.T("players.inUse");
    }

    private static float CardHeight(int rows) => 570f + rows * RowStep;

    /// <summary>A line under the list (why something could not be done).</summary>
    public void ShowNote(string text)
    {
        if (note is not null) note.Value = text;
    }

    /// <summary>Chooses the player of a row for the buttons under the list.</summary>
    public void SelectRow(int index)
    {
        if (index >= shown.Count) return;
        selected = shown[index].Id;
        Refresh();
    }

    /// <summary>Goes on as the chosen player: this one's things are saved, and the game starts again for the other.</summary>
    public void SwitchToSelected()
    {
        if (selected is null || selected == Profiles.Current?.Id) return;
        gm?.SaveBeforeLeaving();
        Profiles.SwitchTo(selected);
    }

    private void AskDelete()
    {
        var p = shown.Find(x => x.Id == selected);
        if (p is null || p.Id == Profiles.Current?.Id) return;
        deleter?.Ask(p);
    }
}
