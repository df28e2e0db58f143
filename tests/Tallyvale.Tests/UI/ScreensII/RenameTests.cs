/*
 * Covers the name step from both ways in: straight after a new player's code, and later from the
 * menu's account line. Both tests send keys through the simulated input and count or read the
 * requests to the username route.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The name after sign-in: Enter typed on after the code's sixth digit keeps the name step, and the menu's
/// account line opens it again later.</summary>
public class RenameTests : ScreensTest
{
    [Fact]
    public void enter_typed_on_after_the_sixth_digit_does_not_skip_the_name_step()
    {
        BootServer(signedIn: false);
        RouteNewPlayerSignIn();
        Ui.ShowLogin();
        Settle();
        Context.Input.Type("ada@example.com");
        Host.Step();
        Press(Key.Enter);
        StepUntil(() => Ui.Login!.Step == "CodeStep");
        Settle();

        Context.Input.Type("123456");
        Host.Step();
        StepUntil(() => Ui.Login!.Step == "NameStep");
        Press(Key.Enter);                                // meant for the code
        // An Enter that comes right after the step opens must be ignored, or a new player would
        // lose the chance to choose a name.
        Assert.Equal("NameStep", Ui.Login!.Step);
        Assert.True(Screen("login").Visible);

        // After this pause Enter counts again; the unchanged name is kept without a request.
        Settle(1.0);
        Press(Key.Enter);                                // a deliberate Enter keeps the offered name
        Settle(2.0);
        Assert.False(Screen("login").Visible);
        Assert.Equal(0, Seen("/api/me/username"));
    }

    [Fact]
    public void the_account_line_opens_the_name_step_to_change_the_name()
    {
        BootServer(signedIn: true);
        Routes["/api/me/username"] = _ => Ok(AuthJson("Grace", created: false));
        // Tap silently ignores a hidden button, so the account line has to be showing first.
        StepUntil(() => Ui.Menu!.AccountText!.SceneObject.ActiveSelf);
        Tap(Ui.Menu!.AccountText!.GetComponent<Button>()!);
        Host.Step();
        Assert.True(Screen("login").Visible);
        Assert.Equal("NameStep", Ui.Login!.Step);
        var name = Ui.Login.NameField!;
        Assert.Equal("ada", name.Text);
        Settle();
        // The taps take effect in the next Host.Step, so the length stays 3 for "ada" throughout
        // the loop.
        for (int i = 0; i < name.Text.Length; i++) Context.Input.TapKey(Key.Backspace);
        Host.Step();
        Context.Input.Type("Grace");
        Host.Step();
        Press(Key.Enter);
        StepUntil(() => Seen("/api/me/username") > 0);
        Assert.Equal("{\"username\":\"Grace\"}", Server!.Requests.Single(r => r.Target == "/api/me/username").Body);
    }
}
