/*
 * Drives the sign-in panel by setting field texts and tapping buttons, then checks its status
 * line, its current step and the requests that reached the fake server. A test boots the game
 * first, adds the routes it needs, and mostly goes through ToCodeStep, which asks for a code and
 * waits for the answer. Replies arrive while frames are stepped, so tests wait for the
 * "Sending...", "Checking..." or "Saving..." text to change before they assert. Timed behaviour,
 * such as the resend countdown and the closing fade, is checked by stepping the host a set number
 * of seconds.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.UI.Panels;
using Tallyvale.World;
using static Tallyvale.Tests.Services.FakeHttpServer;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The three-step sign-in against the local server: local checks, cooldowns, refused codes, the name step.</summary>
public class LoginScreenTests : ScreensTest
{
    /// <summary>
    /// These look the panel up on each use, so they work only after a Boot call has set Ui.
    /// </summary>
    private Text Status => Ui.Login!.StatusText!;
    private InputField Email => Ui.Login!.EmailField!;
    private InputField Code => Ui.Login!.CodeField!;
    private Button ResendBtn => Ui.Login!.ResendButton!;
    private bool OnStep(string name) => Ui.Login!.Step == name;

    /// <summary>
    /// Needs BootServer first. It returns as soon as "Sending..." is replaced, whatever the
    /// outcome: an Ok or a code_cooldown reply leads to the code step, while a 503 leaves the panel
    /// on the e-mail step. The caller asserts which one it got.
    /// </summary>
    private void ToCodeStep(Reply start)
    {
        Routes["/api/auth/email/start"] = _ => start;
        Ui.ShowLogin();
        Email.Text = "ada@example.com";
        Tap(Ui.Login!.SendCodeButton!);
        Assert.Equal("Sending...", Status.Value);
        StepUntil(() => Status.Value != "Sending...");
    }

    [Theory]
    [InlineData("a@b.", false)]
    [InlineData("abcdef@", false)]
    [InlineData("abc.def", false)]
    [InlineData("  a@b  ", false)]
    [InlineData("a@b.c", true)]
    [InlineData(" ada@example.com ", true)]
    public void LocalEmailTest(string typed, bool accepted) => Assert.Equal(accepted, LoginPanel.LooksLikeEmail(typed));

    [Fact]
    public void ARejectedAddressIsNeverSent()
    {
        BootServer(signedIn: false);
        Ui.ShowLogin();
        Email.Text = "ada@example";
        Tap(Ui.Login!.SendCodeButton!);
        // Gives a request sent by mistake the time to reach the server, so that the zero count
        // below means something.
        Settle();

        Assert.Equal("Enter a valid e-mail address.", Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        Assert.True(OnStep("EmailStep"));
        Assert.Equal(0, Seen("/api/auth/email/start"));
    }

    [Fact]
    public void WithNoServerListeningTheEmailStepAnswersNoConnection()
    {
        BootUnreachable();
        Ui.ShowLogin();
        Email.Text = "ada@example.com";
        Tap(Ui.Login!.SendCodeButton!);
        // The tap sets this text before any frame runs, which gives the wait below a definite
        // change to look for.
        Assert.Equal("Sending...", Status.Value);
        StepUntil(() => Status.Value != "Sending...");

        Assert.Equal("No connection. Check your internet.", Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        Assert.True(OnStep("EmailStep"));
        // The button has to come back after a failure, or the player could not try again without
        // reopening the screen.
        Assert.True(Ui.Login!.SendCodeButton!.Interactable);
    }

    [Fact]
    public void ASentCodeOpensTheCodeStepWithASixtySecondCountdown()
    {
        BootServer(signedIn: false);
        ToCodeStep(Ok("{\"ok\":true,\"expiresInMin\":10}"));

        Assert.True(OnStep("CodeStep"));
        Assert.False(OnStep("EmailStep"));
        Assert.Equal("", Status.Value);
        Assert.Equal("We sent a code to ada@example.com.", Ui.Login!.CodeInfoText!.Value);
        Assert.Contains("\"email\":\"ada@example.com\"", Server!.Requests.Single(r => r.Target == "/api/auth/email/start").Body);
        Assert.True(Code.IsFocused);
        Host.Step();
        Assert.Equal("Resend in 60s", Label(ResendBtn));
        Assert.False(ResendBtn.Interactable);

        // a resend tap inside the countdown does nothing
        ResendBtn.OnClick.Invoke();
        // Invoke skips the check for a disabled button that Tap makes, so only the handler's own
        // guard can stop a second request here. The short wait lets one show up if it was sent.
        Settle(0.1);
        Assert.Equal(1, Seen("/api/auth/email/start"));
    }

    /// <summary>
    /// A positive retryAfter is used as it is, so 25 gives "Resend in 25s". A missing value and 0
    /// both fall back to 60, so the button cannot open at once.
    /// </summary>
    [Theory]
    [InlineData(",\"retryAfter\":25", 25)]
    [InlineData(",\"retryAfter\":42", 42)]
    [InlineData("", 60)]
    [InlineData(",\"retryAfter\":0", 60)]
    public void CooldownAnswerCountsAsSentAndWaitsRetryAfterOrSixty(string extra, int seconds)
    {
        BootServer(signedIn: false);
        ToCodeStep(Error(429, "code_cooldown", extra));

        Assert.True(OnStep("CodeStep"));
        Assert.Equal("A code was already sent, check your e-mail.", Status.Value);
        Assert.Equal(Palette.UiGray, Status.Color);
        Assert.True(Ui.Login!.VerifyButton!.Interactable);
        Host.Step();
        Assert.Equal("Resend in " + seconds + "s", Label(ResendBtn));
        Assert.False(ResendBtn.Interactable);

        // One frame of the countdown has already passed above, so this carries it just beyond its
        // end.
        Host.StepSeconds(seconds);
        Assert.Equal("Resend code", Label(ResendBtn));
        Assert.True(ResendBtn.Interactable);
    }

    /// <summary>
    /// After 0.5 s there are 59.5 s left, shown as 60. After 59.2 s there are 0.8 s left, shown as
    /// 1 with the button still off, so "0s" is not what the player reads in the last second. At
    /// 60.2 s the wait is over.
    /// </summary>
    [Fact]
    public void TheResendCountdownShowsWholeSecondsRoundedUp()
    {
        BootServer(signedIn: false);
        ToCodeStep(Ok("{\"ok\":true}"));

        Host.StepSeconds(0.5f);
        Assert.Equal("Resend in 60s", Label(ResendBtn));
        Host.StepSeconds(58.7f);
        Assert.Equal("Resend in 1s", Label(ResendBtn));
        Assert.False(ResendBtn.Interactable);
        Host.StepSeconds(1f);
        Assert.Equal("Resend code", Label(ResendBtn));
        Assert.True(ResendBtn.Interactable);

        Tap(ResendBtn);
        // A second request seen does not mean its reply has been handled, so the status must have
        // moved on too before the new countdown is read.
        StepUntil(() => Seen("/api/auth/email/start") == 2 && Status.Value != "Sending...");
        Host.Step();
        Assert.Equal("Resend in 60s", Label(ResendBtn));
    }

    /// <summary>
    /// Unlike the 429 cooldown, which means a code is already in the mailbox, a 503 means there is
    /// no code to type, so the code step must not open.
    /// </summary>
    [Fact]
    public void AnyOtherFailureStaysOnTheEmailStepWithItsMessage()
    {
        BootServer(signedIn: false);
        ToCodeStep(Error(503, "mail_unavailable"));

        Assert.True(OnStep("EmailStep"));
        Assert.Equal("E-mail can't be sent right now.", Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        Assert.True(Ui.Login!.SendCodeButton!.Interactable);
    }

    /// <summary>
    /// Zero attempts left reads the same as no count at all, so the player does not see "(0
    /// attempts left)".
    /// </summary>
    [Theory]
    [InlineData(",\"attemptsLeft\":2", "Wrong code. (2 attempts left)")]
    [InlineData(",\"attemptsLeft\":0", "Wrong code.")]
    [InlineData("", "Wrong code.")]
    public void TheSixthDigitVerifiesByItselfAndAWrongCodeTellsTheAttemptsLeft(string extra, string message)
    {
        BootServer(signedIn: false);
        Routes["/api/auth/email/verify"] = _ => Error(400, "invalid_code", extra);
        ToCodeStep(Ok("{\"ok\":true}"));

        // Five digits must send nothing. Setting the sixth starts the check inside the assignment
        // itself, which is why "Checking..." can be asserted with no frame in between.
        Code.Text = "12345";
        Settle(0.1);
        Assert.Equal(0, Seen("/api/auth/email/verify"));
        Code.Text = "123456";
        Assert.Equal("Checking...", Status.Value);
        StepUntil(() => Status.Value != "Checking...");

        Assert.Equal(message, Status.Value);
        Assert.Equal(Palette.UiRed, Status.Color);
        Assert.Equal("{\"email\":\"ada@example.com\",\"code\":\"123456\"}",
            Server!.Requests.Single(r => r.Target == "/api/auth/email/verify").Body);
        Assert.True(Ui.Login!.VerifyButton!.Interactable);
        Assert.False(Game.Backend.IsLoggedIn);
    }

    /// <summary>
    /// With either answer the typed code is of no more use, so the countdown begun when it was sent
    /// must end early instead of holding the player for the rest of the 60 s.
    /// </summary>
    [Theory]
    [InlineData("too_many_attempts")]
    [InlineData("code_expired")]
    public void AnExhaustedCodeAllowsANewOneAtOnce(string code)
    {
        BootServer(signedIn: false);
        Routes["/api/auth/email/verify"] = _ => Error(400, code);
        ToCodeStep(Ok("{\"ok\":true}"));
        Host.Step();
        // Shows that the countdown was running, so the enabled button below can only come from the
        // refused code.
        Assert.False(ResendBtn.Interactable);

        Code.Text = "654321";
        StepUntil(() => Status.Value != "Checking...");
        Host.Step();

        Assert.True(ResendBtn.Interactable);
        Assert.Equal("Resend code", Label(ResendBtn));
    }

    /// <summary>
    /// Three digits do not trigger the automatic check, so the verify button is tapped to reach the
    /// local length check, which answers without a request.
    /// </summary>
    [Fact]
    public void ShortCodeIsRefusedLocally()
    {
        BootServer(signedIn: false);
        ToCodeStep(Ok("{\"ok\":true}"));
        Code.Text = "123";
        Tap(Ui.Login!.VerifyButton!);
        Settle(0.1);

        Assert.Equal("The code has 6 digits.", Status.Value);
        Assert.Equal(0, Seen("/api/auth/email/verify"));
    }

    [Fact]
    public void ANewAccountReachesTheNameStepAndSavesItsName()
    {
        BootServer(signedIn: false);
        // The created flag picks the path after the code: true opens the name step with the
        // server's name filled in, false goes straight to the welcome text and closes.
        Routes["/api/auth/email/verify"] = _ => Ok(AuthJson("player4821", created: true));
        Routes["/api/me/username"] = _ => Ok(AuthJson("Ada", created: false));
        ToCodeStep(Ok("{\"ok\":true}"));

        Code.Text = "111111";
        StepUntil(() => OnStep("NameStep"));

        Assert.False(OnStep("CodeStep"));
        Assert.Equal("WELCOME!", Ui.Login!.TitleText!.Value);
        Assert.Equal("player4821", Ui.Login!.NameField!.Text);
        // The player is signed in before the name is saved; the name step only keeps the screen
        // open.
        Assert.True(Game.Backend.IsLoggedIn);
        Assert.True(Screen("login").Visible);

        // The spaces are typed on purpose: the request body below must hold the trimmed name.
        Ui.Login!.NameField!.Text = " Ada ";
        Tap(Ui.Login!.SaveNameButton!);
        Assert.Equal("Saving...", Status.Value);
        StepUntil(() => Status.Value != "Saving...");

        Assert.Equal("{\"username\":\"Ada\"}", Server!.Requests.Single(r => r.Target == "/api/me/username").Body);
        Assert.Equal("Your name: Ada", Status.Value);
        Assert.Equal(Palette.UiGreen, Status.Color);
        Host.StepSeconds(1f);
        Assert.False(Screen("login").Visible);
    }

    /// <summary>
    /// Saving "player4821" unchanged counts as keeping it, so the panel closes without asking the
    /// server.
    /// </summary>
    [Fact]
    public void KeepingTheOfferedNameSendsNothingAndCloses()
    {
        BootServer(signedIn: false);
        Routes["/api/auth/email/verify"] = _ => Ok(AuthJson("player4821", created: true));
        ToCodeStep(Ok("{\"ok\":true}"));
        Code.Text = "111111";
        StepUntil(() => OnStep("NameStep"));

        Tap(Ui.Login!.SaveNameButton!);
        Host.StepSeconds(1f);

        Assert.Equal(0, Seen("/api/me/username"));
        Assert.False(Screen("login").Visible);
    }

    [Fact]
    public void LoginClosesSixTenthsOfASecondAfterSuccess()
    {
        BootServer(signedIn: false);
        Routes["/api/auth/email/verify"] = _ => Ok(AuthJson("ada", created: false));
        ToCodeStep(Ok("{\"ok\":true}"));

        Code.Text = "222222";
        StepUntil(() => Status.Value != "Checking...");

        Assert.Equal("Welcome, ada!", Status.Value);
        Assert.Equal(Palette.UiGreen, Status.Color);
        Assert.True(Game.Backend.IsLoggedIn);
        // The two steps bracket the 0.6 s delay: still visible at 0.55 s, no longer at 0.65 s.
        // Visible turns false when the fade begins, not when it ends.
        Host.StepSeconds(0.55f);
        Assert.True(Screen("login").Visible);
        Host.StepSeconds(0.1f);
        Assert.False(Screen("login").Visible);
        Assert.Equal("Welcome, ada!", Status.Value);
    }

    [Fact]
    public void AfterTheDelayTheLoginFadesOutOverAFifthOfASecond()
    {
        BootServer(signedIn: false);
        Routes["/api/auth/email/verify"] = _ => Ok(AuthJson("ada", created: false));
        ToCodeStep(Ok("{\"ok\":true}"));
        var screen = Screen("login");

        Code.Text = "222222";
        StepUntil(() => Status.Value != "Checking...");
        // At 0.5 s the fade has not begun. At 0.7 s it is about 0.1 s into its 0.2 s, so the
        // object is still active and partly transparent. At 0.9 s it is over and the object is
        // switched off.
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, screen.Group.Alpha);
        Host.StepSeconds(0.2f);
        Assert.True(screen.Root.SceneObject.ActiveSelf);
        Assert.InRange(screen.Group.Alpha, 0.01f, 0.99f);
        Host.StepSeconds(0.2f);
        Assert.False(screen.Root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReopeningStartsAtTheEmailStepKeepingTheAddress()
    {
        BootServer(signedIn: false);
        ToCodeStep(Ok("{\"ok\":true}"));
        Screen("login").Hide(0.2f);
        // Steps past the 0.2 s fade, so that the screen is fully closed before it is shown again.
        Host.StepSeconds(0.3f);

        Ui.ShowLogin();

        Assert.True(OnStep("EmailStep"));
        Assert.False(OnStep("CodeStep"));
        Assert.Equal("ada@example.com", Email.Text);
        Assert.Equal("SIGN IN", Ui.Login!.TitleText!.Value);
        Assert.Equal("", Status.Value);
        // The single request is the one from ToCodeStep; reopening with a kept address must not
        // send another.
        Assert.Equal(1, Seen("/api/auth/email/start"));
    }
}
