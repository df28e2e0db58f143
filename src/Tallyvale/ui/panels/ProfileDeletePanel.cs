/*
 * Runs the confirmation card for removing a player, as a small state machine over Step and target.
 * Ask stores the player and opens the card at step 1; the first press of Yes moves to step 2, and
 * the second deletes through the profile book, closes the card and refreshes the owning list.
 * Every way out goes through Close, which resets both fields. Build has to run first, since Ask
 * does nothing without a screen.
 */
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
/// Deleting a player asks twice: what goes with them, then once more that it cannot be undone. Staying is where the
/// focus starts each time, so Enter pressed twice in a hurry deletes nothing.
/// </summary>
public sealed class ProfileDeletePanel : PanelBase
{
    private readonly ProfilesPanel list;
    private Text? ask;
    private Button? yes, no;
    private PlayerProfile? target;

    public ProfileDeletePanel(UIManager ui, ProfilesPanel list) : base(ui) => this.list = list;

    /// <summary>0 while closed, 1 at the first question, 2 at the second.</summary>
    public int Step { get; private set; }
    public Button? YesButton => yes;
    public Button? NoButton => no;
    public Text? Question => ask;

    public void Build()
    {
        Screen = Popup("DeletePlayer", Loc.T("players.deleteTitle"), new Vector2(900f, 640f), out var card);
        OpaqueCard(card);
        Screen.Keys!.OnCancel = Close;
        if (card.Find("Close")?.SceneObject.GetComponent<Button>() is { } close)
        {
            // Replaces the listeners the popup came with, so leaving by this button also clears
            // Step and target.
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(Close);
        }
        ask = UIFactory.Label(card, "", 40, Palette.UiDark, Top, new Vector2(0f, -250f), new Vector2(780f, 220f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        ask.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The question contains the player's name, and markup typed into a name must show as plain
        // text.
        ask.SupportRichText = false;
        ask.SceneObject.Name = "Ask";
        no = UIFactory.Button(card, Loc.T("players.keep"), Palette.UiBlue, Color.White, 42, Bottom, new Vector2(-200f, 100f),
            new Vector2(360f, 130f), Close);
        no.SceneObject.Name = "No";
        FitLabel(no, 22);
        yes = UIFactory.Button(card, Loc.T("players.deleteYes"), Palette.UiRed, Color.White, 42, Bottom, new Vector2(200f, 100f),
            new Vector2(360f, 130f), Yes);
        yes.SceneObject.Name = "Yes";
        FitLabel(yes, 22);
    }

    /// <summary>Asks the first question about deleting this player.</summary>
    public void Ask(PlayerProfile p)
    {
        if (Screen is null) return;
        target = p;
        Step = 1;
        Word();
        // Set at each opening, before the screen shows, so the focus lands on keeping the player.
        Screen.Keys!.DefaultButton = no;
        Screen.Keys.FirstFocus = no;
        Screen.Show(0.22f);
    }

    /// <summary>
    /// Writes the question and the Yes label for the current Step, so Step and target must be set
    /// before the call.
    /// </summary>
    private void Word()
    {
        if (target is null) return;
        string name = ProfilesPanel.NameOf(target);
        if (ask is not null) ask.Value = Loc.F(Step == 1 ? "players.deleteAsk" : "players.deleteAgain", name);
        if (yes is not null && UIFactory.ButtonLabel(yes) is { } y) y.Value = Loc.T(Step == 1 ? "players.deleteYes" : "players.deleteForGood");
        // The two labels differ in length, so the fit is redone after each change.
        if (yes is not null) FitLabel(yes, 22);
    }

    private void Yes()
    {
        if (target is null) return;
        if (Step == 1)
        {
            // the second question: the focus goes back to keeping the player
            Step = 2;
            Word();
            Screen?.Keys?.BringToFront();
            return;
        }
        var book = Profiles.Open();
        // Stays false when there is no book, when Delete reports false or when storage fails; all
        // three end in the same note.
        bool done = false;
        try { done = book?.Delete(target.Id, EngineContext.Current.Options.AllowKeyring) ?? false; }
        catch (Exception e) when (Engine.Storage.StorageFaults.IsStorageError(e))
        {
            EngineContext.Current.Log.Warning("A player could not be deleted: " + e.Message);
        }
        // Close clears target, so it must come after the deletion has used the id.
        Close();
        list.Refresh();
        // Refresh rewrites the note line itself, so the failure text has to be set after it.
        if (!done) list.ShowNote(Loc.T("players.deleteFailed"));
    }

    private void Close()
    {
        Step = 0;
        target = null;
        Screen?.Hide(0.2f);
    }
}
