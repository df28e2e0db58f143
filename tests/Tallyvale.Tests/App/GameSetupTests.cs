/*
 * Checks what GameSetup.Create puts together: a game manager, its interface and the click sound
 * that buttons share. The tests create a game, step the host so that the frame work runs, and then
 * look at the links between the objects. The last test needs no game and hooks its own recorder
 * into ButtonSound.
 */
using System.Numerics;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Tests.Core;
using Tallyvale.Tests.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.App;

/// <summary>The game as a host sets it up: the run controller with its interface beside it, and the buttons' click.</summary>
public class GameSetupTests : CoreTest
{
    [Fact]
    public void The_run_talks_to_the_interface_set_up_beside_it_and_opens_on_the_menu()
    {
        var game = GameSetup.Create();
        Host.Step();

        Assert.NotNull(game.Interface);
        Assert.Same(game.Interface, game.Screens);
        Assert.True(UiProbe.Screen(game.Interface!, "menu").Visible);
        Assert.Equal(GameState.Menu, game.State);
    }

    /// <summary>
    /// The first game keeps GameManager.Instance, and the second gets a null Screens instead of
    /// taking over the first one's interface. Code that uses Screens must therefore cope with null.
    /// </summary>
    [Fact]
    public void A_second_game_in_one_context_goes_without_screens_and_leaves_the_first_alone()
    {
        var first = GameSetup.Create();
        var second = GameSetup.Create("Another");
        Host.Step();

        Assert.Same(first, GameManager.Instance);
        Assert.Null(second.Screens);
        Assert.Same(first.Interface, first.Screens);
    }

    /// <summary>
    /// ButtonSound.Click lives outside the game object, so it has to be cleared when the game goes,
    /// or buttons would call into a destroyed game. The opening null check also shows that nothing
    /// was left over from earlier.
    /// </summary>
    [Fact]
    public void Buttons_click_with_the_live_games_sound_and_fall_silent_when_it_goes()
    {
        Assert.Null(ButtonSound.Click);
        var game = GameSetup.Create();
        Assert.NotNull(ButtonSound.Click);

        SceneObject.Destroy(game.SceneObject);
        Host.Step();
        Assert.Null(ButtonSound.Click);
    }

    [Fact]
    public void A_button_plays_the_click_before_its_action()
    {
        var heard = new List<string>();
        // The sound hook and the button's action write to one list, which makes their order
        // visible.
        ButtonSound.Click = () => heard.Add("click");
        var canvas = new SceneObject("Canvas").Transform;
        var button = UIFactory.Button(canvas, "OK", Color.White, Color.Black, 40, Vector2.Zero, Vector2.Zero,
            new Vector2(300, 120), () => heard.Add("action"));

        button.OnClick.Invoke();

        Assert.Equal(["click", "action"], heard);
    }
}
