/*
 * Drives the game with Enter, Space and Escape alone and checks where each key leads. Each test
 * boots to the menu, brings up a screen or a run, presses keys, and then reads Game.State,
 * Game.Paused, screen visibility or callback counters. Several tests wait with Seconds between
 * showing a screen and pressing, so that the key arrives once the screen has been up for a while.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>The whole game by keyboard: every screen answers Enter with its main button and Esc with back.</summary>
public class KeyboardPlayTests : ScreensITest
{
    /// <summary>
    /// Shared by the game-over tests, which only need some finished run to show; its numbers are
    /// not checked.
    /// </summary>
    private static readonly GameOverInfo Over = new(120, 300, 40, 6, 1, 9, false);

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_menu_starts_a_run_on_enter_or_space(Key key)
    {
        Boot();
        Assert.Equal(GameState.Menu, Game.State);
        Press(key);
        Assert.Equal(GameState.Playing, Game.State);
    }

    [Fact]
    public void Escape_pauses_a_run_and_resumes_it()
    {
        Boot();
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.True(Game.Paused);
        Assert.True(Screen("pause").Visible);
        Press(Key.Escape);
        Assert.False(Game.Paused);
        // Pauses a second time, so that Enter has a paused run to resume.
        Press(Key.Escape);
        Press(Key.Enter);          // the pause screen's main button resumes too
        Assert.False(Game.Paused);
    }

    [Fact]
    public void Game_over_plays_again_on_enter()
    {
        Boot();
        Ui.ShowGameOver(Over);
        Seconds(0.5f);
        Press(Key.Enter);
        Assert.Equal(GameState.Playing, Game.State);
    }

    [Fact]
    public void Game_over_goes_to_the_menu_on_escape()
    {
        Boot();
        // Starts a run first, so that ending in the Menu state is a real change and not just the
        // state after Boot.
        Press(Key.Enter);
        Ui.ShowGameOver(Over);
        Seconds(0.5f);
        Press(Key.Escape);
        Assert.Equal(GameState.Menu, Game.State);
        Assert.False(Game.Paused);   // the same Esc does not also pause the next run
    }

    [Fact]
    public void The_continue_offer_declines_on_escape_and_watches_on_enter()
    {
        int watched = 0, declined = 0;
        Boot();
        Ui.ShowContinueOffer(7f, () => true, () => watched++, () => declined++);
        Press(Key.Escape);
        Assert.Equal((0, 1), (watched, declined));

        // The counters carry over from the first offer. Ending at (1, 1) shows that Enter added
        // one watch and did not decline as well.
        Ui.ShowContinueOffer(7f, () => true, () => watched++, () => declined++);
        Press(Key.Enter);
        Assert.Equal((1, 1), (watched, declined));
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("daily")]
    [InlineData("language")]
    public void Escape_closes_the_popup_on_top_and_leaves_the_menu(string popup)
    {
        Boot();
        switch (popup)
        {
            case "shop": Ui.ShowShop(); break;
            case "daily": Ui.ShowDaily(); break;
            default: Ui.ShowLanguage(); break;
        }
        Seconds(0.4f);
        Assert.True(Ui.ModalOpen);
        Press(Key.Escape);
        Seconds(0.4f);
        Assert.False(Ui.ModalOpen);
        // Escape must be used up by the popup: the state stays Menu and the menu screen stays
        // visible beneath it.
        Assert.Equal(GameState.Menu, Game.State);
        Assert.True(Screen("menu").Visible);
    }
}
