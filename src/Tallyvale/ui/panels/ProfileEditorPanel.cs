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
/// A player's name and avatar colour: for a new player (made, then played as), or on a first start for the player
/// already playing, who is asked once who they are and cannot leave the card without a name.
/// </summary>
public sealed class ProfileEditorPanel : PanelBase
{
    private readonly ProfilesPanel list;
    private readonly List<Button> swatches = new();
    private InputField? nameField;
    private Button? okBtn;
    private Button? closeBtn;
    private Text? title;
    private int colour;
    private bool first;

    public ProfileEditorPanel(UIManager ui, ProfilesPanel list) : base(ui) => this.list = list;

    public InputField? NameField => nameField;
    public Button? OkButton => okBtn;
    public IReadOnlyList<Button> Swatches => swatches;
    /// <summary>The colour chosen on the card.</summary>
    public int Colour => colour;
    /// <summary>True while the card asks the first start's question, which has to be answered.</summary>
    public bool FirstStart => first;

    public void Build()
    {
        Screen = Popup("PlayerCard", Loc.T("players.new"), new Vector2(900f, 1000f), out var card);
        OpaqueCard(card);
        var texts = new List<Text>();
        card.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        title = texts.Find(t => t.Value == Loc.T("players.new"));
        closeBtn = card.Find("Close")?.SceneObject.GetComponent<Button>();
        Screen.Keys!.OnCancel = Cancel;
        if (closeBtn is not null)
        {
            closeBtn.OnClick.RemoveAllListeners();
            closeBtn.OnClick.AddListener(Cancel);
        }
        UIFactory.Label(card, Loc.T("players.name"), 38, Palette.UiDark, Top, new Vector2(0f, -200f), new Vector2(760f, 60f),
            TextAnchor.MiddleLeft, FontStyle.Normal);
        nameField = UIFactory.Input(card, Loc.T("players.namePlaceholder"), ContentType.Standard, Top, new Vector2(0f, -300f),
            new Vector2(760f, 120f), ProfileBook.MaxNameLength);
        nameField.SceneObject.Name = "Name";
        if (nameField.TextComponent is { } typed) typed.SupportRichText = false;
        nameField.OnValueChanged.AddListener(_ => RefreshOk());
        nameField.OnSubmit.AddListener(_ => Confirm());
        UIFactory.Label(card, Loc.T("players.colour"), 38, Palette.UiDark, Top, new Vector2(0f, -420f), new Vector2(760f, 60f),
            TextAnchor.MiddleLeft, FontStyle.Normal);
        for (int i = 0; i < AvatarColours.Count; i++)
        {
            int at = i;
            float x = -315f + (i % 4) * 210f, y = -530f - (i / 4) * 160f;
            var b = UIFactory.Button(card, "", AvatarColours.Of(i), Color.White, 48, Top, new Vector2(x, y), new Vector2(130f, 130f),
                () => PickColour(at));
            b.SceneObject.Name = "Colour" + (i + 1);
            if (b.TargetGraphic is Image img)
            {
                img.Sprite = SpriteFactory.Circle;
                img.Type = ImageType.Simple;
                img.Color = AvatarColours.Of(i);
            }
            // the chosen colour wears a ring and a dot, so it is told without seeing colours
            var ring = UIFactory.Image(b.Transform, Color.White, SpriteFactory.Circle, "Picked");
            UILayout.Place(ring.RectTransform, Center, Vector2.Zero, new Vector2(64f, 64f));
            var dot = UIFactory.Image(ring.Transform, Palette.UiDark, SpriteFactory.Circle, "Dot");
            UILayout.Place(dot.RectTransform, Center, Vector2.Zero, new Vector2(30f, 30f));
            ring.SceneObject.SetActive(false);
            swatches.Add(b);
        }
        okBtn = UIFactory.Button(card, Loc.T("players.create"), Palette.UiGreen, Color.White, 50, Bottom, new Vector2(0f, 100f),
            new Vector2(560f, 130f), Confirm);
        okBtn.SceneObject.Name = "Ok";
        FitLabel(okBtn, 26);
    }

    /// <summary>Opens the card for a new player.</summary>
    public void ShowNew()
    {
        first = false;
        int count = list.Shown.Count;
        Open(Loc.T("players.new"), "", count % AvatarColours.Count, Loc.T("players.create"));
    }

    /// <summary>Opens the first start's question for the player playing now.</summary>
    public void ShowFirst()
    {
        if (Profiles.Current is not { } me) return;
        first = true;
        Open(Loc.T("players.whoTitle"), me.Name, me.Colour, Loc.T("players.ok"));
    }

    private void Open(string heading, string name, int pick, string ok)
    {
        if (Screen is null || nameField is null) return;
        if (title is not null) title.Value = heading;
        if (okBtn is not null && UIFactory.ButtonLabel(okBtn) is { } okLabel) okLabel.Value = ok;
        closeBtn?.SceneObject.SetActive(!first);
        nameField.Text = name;
        PickColour(pick);
        RefreshOk();
        Screen.Show(0.22f);
        Screen.Keys!.DefaultButton = nameField;
        nameField.ActivateInputField();
    }

    private void PickColour(int index)
    {
        colour = index;
        for (int i = 0; i < swatches.Count; i++)
        {
            swatches[i].Transform.Find("Picked")?.SceneObject.SetActive(i == index);
        }
    }

    private void RefreshOk()
    {
        if (okBtn is not null) okBtn.Interactable = ProfileBook.CleanName(nameField?.Text).Length > 0;
    }

    private void Cancel()
    {
        if (first) return;
        Screen?.Hide(0.2f);
    }

    /// <summary>Keeps the name and colour: a first start's player goes on playing, a new one is played as at once.</summary>
    public void Confirm()
    {
        string name = ProfileBook.CleanName(nameField?.Text);
        if (name.Length == 0 || Profiles.Open() is not { } book) return;
        try
        {
            if (first)
            {
                if (Profiles.Current is { } me && book.Rename(me.Id, name, colour))
                {
                    first = false;
                    Screen?.Hide(0.2f);
                    Ui.Menu?.RefreshPlayer();
                }
                return;
            }
            if (book.Create(name, colour) is not { } made) return;
            Screen?.Hide(0.2f);
            gm?.SaveBeforeLeaving();
            Profiles.SwitchTo(made.Id);
        }
        catch (Exception e) when (Engine.Storage.StorageFaults.IsStorageError(e))
        {
            // a disk that refuses the player's files: a new player's card stays open with what was typed; the first
            // start's question lets the player play on rather than trapping them
            EngineContext.Current.Log.Warning("A player could not be saved: " + e.Message);
            if (first) { first = false; Screen?.Hide(0.2f); }
        }
    }
}
