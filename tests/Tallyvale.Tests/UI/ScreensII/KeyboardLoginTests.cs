/*
 * Plays the e-mail, code and name steps in one sitting with simulated keys only, never setting a
 * field's text or tapping a button, so it passes only while each step focuses its own field.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>Signing in by keyboard alone: each step's field has the focus when it shows and Enter sends the step.</summary>
public class KeyboardLoginTests : ScreensTest
{
    private void Type(string text)
    {
        Context.Input.Type(text);
        Host.Step();
    }

    [Fact]
    public void Every_step_is_typed_into_at_once_and_sent_with_enter()
    {
        BootServer(signedIn: false);
        RouteNewPlayerSignIn();
        Ui.ShowLogin();
        Settle();

        Type("ada@example.com");
        Assert.Equal("ada@example.com", Ui.Login!.EmailField!.Text);
        Press(Key.Enter);
        StepUntil(() => Ui.Login!.Step == "CodeStep");
        Assert.Equal(1, Seen("/api/auth/email/start"));

        Settle();
        Type("123456");                       // the sixth digit sends the code
        StepUntil(() => Ui.Login!.Step == "NameStep");
        Assert.Contains("123456", Server!.Requests.Single(r => r.Target == "/api/auth/email/verify").Body);

        Settle();
        var name = Ui.Login!.NameField!;
        Assert.True(name.IsFocused);
        // The bound is read again on each pass, so all ten characters of "player4821" are covered
        // only because the text does not shrink until Host.Step handles the queued taps.
        for (int i = 0; i < name.Text.Length; i++) Context.Input.TapKey(Key.Backspace);
        Host.Step();
        Type("Ada");
        Press(Key.Enter);
        StepUntil(() => Seen("/api/me/username") > 0);
        Assert.Equal("{\"username\":\"Ada\"}", Server!.Requests.Single(r => r.Target == "/api/me/username").Body);
    }
}
