/*
 * Builds three step containers on one card and moves between them as answers arrive. SendLoginCode
 * leads to the code step; VerifyLoginCode closes the screen, or opens the name step for a new
 * account; SaveLoginName closes it after a change. Each request captures the card, and its
 * callback does nothing if the screen has a different card by then. Build must run before Show or
 * ShowRename, and UpdateTimer must be called repeatedly while the screen is visible, because it
 * turns resendAt into the resend button's state and carries out a pending refocus of the name
 * field.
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
/// Sign-in with an e-mail address and a mailed one-time code, on one card in up to three steps: e-mail, code and,
/// for a new account, the user name. The requests pass through the run controller, which also settles the best
/// score, the pending score and the wallet before this screen hears of a verification.
/// </summary>
public sealed class LoginPanel : PanelBase
{
    /// <summary>
    /// Serves as the code field's limit, as the length that triggers sending and as the check in
    /// VerifyLoginCode, so the three agree.
    /// </summary>
    public const int LoginCodeLength = 6;
    public const int EmailMaxLength = 254;
    /// <summary>Seconds before another code may be asked for, when the backend does not say.</summary>
    public const float ResendSeconds = 60f;
    /// <summary>How long the last message stays readable before the screen closes after success.</summary>
    public const float LoginCloseDelay = 0.6f;

    private static readonly Color LoginSoftButton = new(0.9f, 0.91f, 0.97f, 1f);

    private RectTransform? loginEmailStep, loginCodeStep, loginNameStep;
    private InputField? loginEmail, loginCode, loginName;
    private Text? loginStatus, loginTitle, loginCodeInfo;
    private Button? sendCodeBtn, verifyBtn, resendBtn, saveNameBtn;
    /// <summary>
    /// A moment on the Time.UnscaledSeconds clock, not a duration; 0 lies in the past and so allows
    /// a resend at once.
    /// </summary>
    private float resendAt;

    public LoginPanel(UIManager ui) : base(ui) { }

    public InputField? EmailField => loginEmail;
    public InputField? CodeField => loginCode;
    public InputField? NameField => loginName;
    public Text? StatusText => loginStatus;
    public Text? TitleText => loginTitle;
    public Text? CodeInfoText => loginCodeInfo;
    public Button? SendCodeButton => sendCodeBtn;
    public Button? VerifyButton => verifyBtn;
    public Button? ResendButton => resendBtn;
    public Button? SaveNameButton => saveNameBtn;
    /// <summary>The step on show: "EmailStep", "CodeStep" or "NameStep" (null while none is).</summary>
    public string? Step =>
        loginEmailStep is { SceneObject.ActiveSelf: true } ? loginEmailStep.SceneObject.Name :
        loginCodeStep is { SceneObject.ActiveSelf: true } ? loginCodeStep.SceneObject.Name :
        loginNameStep is { SceneObject.ActiveSelf: true } ? loginNameStep.SceneObject.Name : null;

    private IBackendService? BoardBackend => gm is not null && gm.IsAlive ? gm.Backend : null;

    public void Show()
    {
        var login = Screen;
        if (login is null) return;
        // A request still waiting leaves its button off, so reopening turns these three on again.
        // The resend button is left out because UpdateTimer sets it from resendAt.
        SetInteractable(sendCodeBtn, true);
        SetInteractable(verifyBtn, true);
        SetInteractable(saveNameBtn, true);
        if (loginEmailStep is not null) ShowLoginStep(loginEmailStep);
        login.Show(0.28f);
    }

    /// <summary>The name step again for a signed-in player (the menu's account line): the name as it is, to change.</summary>
    public void ShowRename()
    {
        var login = Screen;
        // Without a signed-in player there is no name to change, and the screen stays as it is.
        if (login is null || loginNameStep is null || BoardBackend is not { IsLoggedIn: true } backend) return;
        SetInteractable(saveNameBtn, true);
        ShowLoginStep(loginNameStep);
        // These texts must be set after ShowLoginStep, which writes the new-account title and
        // intro whenever it runs.
        if (nameIntro is not null) nameIntro.Value = Loc.T("login.rename");
        if (loginTitle is not null) loginTitle.Value = Loc.T("login.renameTitle");
        // The same text goes into nameShownWith, so NameSubmitMeant can tell an untouched name
        // from an edited one.
        if (loginName is not null) loginName.Text = nameShownWith = backend.Username ?? "";
        LoginMessage("", Palette.UiGray);
        login.Show(0.28f);
    }

    private Text? nameIntro;
    /// <summary>
    /// Set when an early Enter is ignored; UpdateTimer clears it and gives the field the keyboard
    /// back.
    /// </summary>
    private bool refocusName;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the guard holds nothing back before a
    /// step has been shown.
    /// </summary>
    private float nameShownAt = float.NegativeInfinity;
    private string nameShownWith = "";

    /// <summary>Enter in the name field right after the step appeared was meant for the code (typed on after its
    /// sixth digit, which sends it): it does not take the offered name; Enter after a moment, or after an edit, does.</summary>
    private const float NameEnterGuard = 0.75f;

    /// <summary>
    /// With the step shown at 10.0 and the name untouched, Enter at 10.5 is ignored (0.5 is under
    /// 0.75) and Enter at 10.8 counts. An edited name counts at either time.
    /// </summary>
    private bool NameSubmitMeant() =>
        Time.UnscaledSeconds - nameShownAt >= NameEnterGuard || (loginName?.Text ?? "") != nameShownWith;

    /// <summary>The local test of an address before anything is sent: longer than 4, with an at sign and a full stop.</summary>
    internal static bool LooksLikeEmail(string? email)
    {
        string e = (email ?? "").Trim();
        return e.Length > 4 && e.Contains('@') && e.Contains('.');
    }

    /// <summary>Seconds shown on the resend button: the ceiling of what is left, 0 or less when a resend is allowed.</summary>
    internal static int ResendCountdown(float resendAt, float now) => (int)MathF.Ceiling(resendAt - now);

    /// <summary>When a new code may be asked for after a cooldown answer: the backend's retryAfter, else the default.</summary>
    internal static float CooldownUntil(float now, ErrorResponse? detail) =>
        now + (detail?.retryAfter is int wait && wait > 0 ? wait : ResendSeconds);

    /// <summary>The message for a refused code: the code's text, with the attempts left for a wrong code.</summary>
    internal static string VerifyFailureMessage(string? code, ErrorResponse? detail)
    {
        string message = ServiceText.Error(code);
        // With no attempts left, or no count in the answer, the plain message stands alone.
        if (code == ErrorCodes.InvalidCode && detail?.attemptsLeft is int left && left > 0)
            message += " " + Loc.P("login.attemptsLeft", left);
        return message;
    }

    public void Build()
    {
        var login = Screen = new UIScreen(SafeArea, "Login");
        var root = login.Root;
        var dim = UIFactory.Image(root, Dim);
        UILayout.Stretch(dim.RectTransform, -UIFactory.BackdropBleed);
        dim.RaycastTarget = true;

        var card = UIFactory.Card(root, CardSkin.Cream, Center, new Vector2(0, 120), new Vector2(900, 980));
        login.Card = card.RectTransform;
        var c = card.RectTransform;
        OpaqueCard(c);

        loginTitle = UIFactory.Label(c, Loc.T("login.title"), 68, Palette.UiDark, Top, new Vector2(0, -100), new Vector2(760, 100),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var screen = login;
        UIFactory.CloseButton(c, Vector2.One, new Vector2(-30, -30), 100, () => screen.Hide(0.2f));
        screen.Keys!.OnCancel = () => screen.Hide(0.2f);
        // Sits on the card and not in a step, so one line serves all three steps; ShowLoginStep
        // therefore clears it on each change.
        loginStatus = UIFactory.Label(c, "", 36, Palette.UiRed, Top, new Vector2(0, -470), new Vector2(800, 100),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        loginStatus.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // e-mail
        loginEmailStep = LoginStep(c, "EmailStep");
        var s = loginEmailStep;
        Wrap(UIFactory.Label(s, Loc.T("login.info"), 32, Palette.UiGray, Top, new Vector2(0, -210), new Vector2(800, 110),
            TextAnchor.MiddleCenter, FontStyle.Normal));
        loginEmail = UIFactory.Input(s, Loc.T("login.emailPlaceholder"), ContentType.EmailAddress, Top, new Vector2(0, -340),
            new Vector2(760, 120), EmailMaxLength);
        sendCodeBtn = UIFactory.Button(s, Loc.T("login.send"), Palette.UiGreen, Color.White, 58, Bottom, new Vector2(0, 200),
            new Vector2(620, 150), () => SendLoginCode(false));
        FitLabel(sendCodeBtn, 36);
        // Enter in a field sends its step.
        loginEmail.OnSubmit.AddListener(_ => { if (sendCodeBtn.Interactable) SendLoginCode(false); });
        Wrap(UIFactory.Label(s, Loc.T("login.note"), 28, Palette.UiGray, Bottom, new Vector2(0, 75), new Vector2(800, 70),
            TextAnchor.MiddleCenter, FontStyle.Normal));

        // code
        loginCodeStep = LoginStep(c, "CodeStep");
        s = loginCodeStep;
        loginCodeInfo = Wrap(UIFactory.Label(s, "", 32, Palette.UiGray, Top, new Vector2(0, -210), new Vector2(800, 110),
            TextAnchor.MiddleCenter, FontStyle.Normal));
        var codeField = UIFactory.Input(s, Loc.T("login.codePlaceholder"), ContentType.IntegerNumber, Top, new Vector2(0, -340),
            new Vector2(520, 130), LoginCodeLength);
        if (codeField.TextComponent is Text codeText)
        {
            codeText.FontSize = 64;
            codeText.Alignment = TextAnchor.MiddleCenter;
        }
        if (codeField.Placeholder is Text codeHint) codeHint.Alignment = TextAnchor.MiddleCenter;
        codeField.OnValueChanged.AddListener(text =>
        {
            // the sixth digit sends the code by itself
            if ((text ?? "").Length == LoginCodeLength && verifyBtn is not null && verifyBtn.Interactable) VerifyLoginCode();
        });
        loginCode = codeField;
        verifyBtn = UIFactory.Button(s, Loc.T("login.verify"), Palette.UiGreen, Color.White, 58, Bottom, new Vector2(0, 230),
            new Vector2(620, 150), VerifyLoginCode);
        FitLabel(verifyBtn, 36);
        // After the sixth digit has sent the code, an Enter typed right behind it finds the button
        // off. Once a refusal has turned the button on again, Enter sends the same code anew.
        codeField.OnSubmit.AddListener(_ => { if (verifyBtn.Interactable) VerifyLoginCode(); });
        resendBtn = UIFactory.Button(s, Loc.T("login.resend"), LoginSoftButton, Palette.UiDark, 32, Bottom, new Vector2(-200, 95),
            new Vector2(370, 100), () => SendLoginCode(true));
        FitLabel(resendBtn, 22, 16f);
        FitLabel(UIFactory.Button(s, Loc.T("login.changeEmail"), LoginSoftButton, Palette.UiDark, 32, Bottom, new Vector2(200, 95),
            new Vector2(370, 100), () => { if (loginEmailStep is not null) ShowLoginStep(loginEmailStep); }), 22, 16f);

        // name
        loginNameStep = LoginStep(c, "NameStep");
        s = loginNameStep;
        nameIntro = UIFactory.Label(s, Loc.T("login.created"), 34, Palette.UiDark, Top, new Vector2(0, -210), new Vector2(800, 80),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        loginName = UIFactory.Input(s, Loc.T("login.namePlaceholder"), false, Top, new Vector2(0, -340), new Vector2(760, 120));
        saveNameBtn = UIFactory.Button(s, Loc.T("login.save"), Palette.UiGreen, Color.White, 58, Bottom, new Vector2(0, 230),
            new Vector2(620, 150), SaveLoginName);
        FitLabel(saveNameBtn, 36);
        loginName.OnSubmit.AddListener(_ =>
        {
            if (!NameSubmitMeant()) refocusName = true;   // the field takes the keyboard again for the name
            else if (saveNameBtn.Interactable) SaveLoginName();
        });
        // Keeping the offered name needs no request, so this goes straight to closing.
        FitLabel(UIFactory.Button(s, Loc.T("login.keep"), LoginSoftButton, Palette.UiDark, 36, Bottom, new Vector2(0, 95),
            new Vector2(420, 100), FinishLogin), 24);
    }

    private static Text Wrap(Text t)
    {
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    private static RectTransform LoginStep(RectTransform card, string name)
    {
        var step = UILayout.Rect(card, name);
        // Each step covers the whole card, so positions inside it count from the card's edges, and
        // the input field sits at -340 in all three.
        UILayout.Stretch(step);
        step.SceneObject.SetActive(false);
        return step;
    }

    /// <summary>
    /// Shows one step and hides the other two by comparing references. It also empties the status
    /// line, so a caller with a message has to set it after this call.
    /// </summary>
    private void ShowLoginStep(RectTransform step)
    {
        loginEmailStep?.SceneObject.SetActive(step == loginEmailStep);
        loginCodeStep?.SceneObject.SetActive(step == loginCodeStep);
        loginNameStep?.SceneObject.SetActive(step == loginNameStep);
        if (loginTitle is not null) loginTitle.Value = Loc.T(step == loginNameStep ? "login.welcomeTitle" : "login.title");
        if (nameIntro is not null) nameIntro.Value = Loc.T("login.created");
        // Stamped for each step, though only the name step's Enter guard reads it.
        nameShownAt = Time.UnscaledSeconds;
        if (loginStatus is not null) loginStatus.Value = "";
        // The step's field has the keyboard as soon as the step shows.
        var field = step == loginEmailStep ? loginEmail : step == loginCodeStep ? loginCode : loginName;
        if (Screen?.Keys is { } keys) { keys.FirstFocus = field; keys.BringToFront(); }
    }

    private void LoginMessage(string text, Color color) => SetStatus(loginStatus, text, color);

    public void UpdateTimer()
    {
        var login = Screen;
        var button = resendBtn;
        // While the screen is hidden nothing is updated; the countdown loses nothing by this,
        // because it is worked out from resendAt and not counted down.
        if (login is null || !login.Visible || !login.Root.SceneObject.IsAlive || button is null) return;
        if (refocusName)
        {
            // after the frame whose Enter the field let go of
            refocusName = false;
            loginName?.ActivateInputField();
        }
        // The resend button lives in the code step, so the other steps need no countdown.
        if (loginCodeStep is null || !loginCodeStep.SceneObject.ActiveSelf) return;
        int s = ResendCountdown(resendAt, Time.UnscaledSeconds);
        var label = UIFactory.ButtonLabel(button);
        if (s <= 0)
        {
            button.Interactable = true;
            if (label is not null) label.Value = Loc.T("login.resend");
        }
        else
        {
            button.Interactable = false;
            if (label is not null) label.Value = Loc.F("login.resendIn", s);
        }
    }

    /// <summary>
    /// Serves the e-mail step (resend false) and the resend button (resend true). Both read the
    /// address from the e-mail field, which keeps its text while its step is hidden.
    /// </summary>
    private void SendLoginCode(bool resend)
    {
        if (gm is null || !gm.IsAlive || loginEmail is null) return;
        string email = (loginEmail.Text ?? "").Trim();
        if (!LooksLikeEmail(email))
        {
            // The step comes first because showing it clears the status line, and because the
            // field to correct is there.
            if (loginEmailStep is not null) ShowLoginStep(loginEmailStep);
            LoginMessage(ServiceText.Error(ErrorCodes.InvalidEmail), Palette.UiRed);
            return;
        }
        // Only a resend is held to the local waiting time. A send from the e-mail step may carry
        // another address, so it goes out and the backend answers with a cooldown if one applies.
        if (resend && Time.UnscaledSeconds < resendAt) return;
        SetInteractable(sendCodeBtn, false);
        SetInteractable(resendBtn, false);
        LoginMessage(Loc.T("login.sending"), Palette.UiGray);
        var card = Screen?.Card;
        gm.RequestLoginCode(email, r =>
        {
            if (card is null || card != Screen?.Card || !card.SceneObject.IsAlive) return; // rebuilt or gone meanwhile
            SetInteractable(sendCodeBtn, true);
            float now = Time.UnscaledSeconds;
            bool fresh;
            if (r.Ok)
            {
                // The resend button stays off here; UpdateTimer turns it on when this time is
                // reached.
                resendAt = now + ResendSeconds;
                fresh = true;
            }
            else if (r.Error == ErrorCodes.CodeCooldown)
            {
                resendAt = CooldownUntil(now, r.Detail);
                fresh = false;
            }
            else
            {
                // On other errors the current step stays and resendAt is unchanged, so the button
                // must be given back here.
                SetInteractable(resendBtn, true);
                LoginMessage(ServiceText.Error(r.Error), Palette.UiRed);
                return;
            }
            if (loginCodeStep is not null) ShowLoginStep(loginCodeStep);
            // An empty text has length 0, so clearing the old code cannot set off the automatic
            // send.
            if (loginCode is not null) loginCode.Text = "";
            if (loginCodeInfo is not null) loginCodeInfo.Value = Loc.F("login.sent", email);
            SetInteractable(verifyBtn, true);
            LoginMessage(fresh ? "" : Loc.T("login.alreadySent"), Palette.UiGray);
            loginCode?.ActivateInputField();
        });
    }

    private void VerifyLoginCode()
    {
        if (gm is null || !gm.IsAlive || loginCode is null) return;
        string code = (loginCode.Text ?? "").Trim();
        // Reached with a short code through the button or Enter, for example 4 digits; that is
        // refused here without a request.
        if (code.Length != LoginCodeLength)
        {
            LoginMessage(Loc.T("login.codeLength"), Palette.UiRed);
            return;
        }
        SetInteractable(verifyBtn, false);
        LoginMessage(Loc.T("login.checking"), Palette.UiGray);
        string email = (loginEmail?.Text ?? "").Trim();
        var card = Screen?.Card;
        gm.VerifyLoginCode(email, code, r =>
        {
            if (card is null || card != Screen?.Card || !card.SceneObject.IsAlive) return;
            SetInteractable(verifyBtn, true);
            if (r.Ok && r.Data is not null)
            {
                Ui.RefreshAccount();
                // Prefers the name in the answer, then the backend's, then an empty string, so the
                // texts below never get null.
                string name = r.Data.user?.username ?? BoardBackend?.Username ?? "";
                if (r.Data.created)
                {
                    // The name step opens before the name is filled in, and the return keeps the
                    // screen open until the player saves or keeps the name.
                    if (loginNameStep is not null) ShowLoginStep(loginNameStep);
                    if (loginName is not null) loginName.Text = name;
                    nameShownWith = name;
                    return;
                }
                LoginMessage(Loc.F("login.welcome", name), Palette.UiGreen);
                FinishLogin();
                return;
            }
            LoginMessage(VerifyFailureMessage(r.Error, r.Detail), Palette.UiRed);
            // After these two errors the player needs a new code, so the wait is dropped and the
            // next UpdateTimer enables the button. A merely wrong code leaves the wait as it was.
            if (r.Error is ErrorCodes.TooManyAttempts or ErrorCodes.CodeExpired) resendAt = 0f;
        });
    }

    private void SaveLoginName()
    {
        if (gm is null || !gm.IsAlive || loginName is null) return;
        string name = (loginName.Text ?? "").Trim();
        // An unchanged name, apart from spaces at its ends, is not sent; the screen closes as it
        // does with the keep button.
        if (name == (BoardBackend?.Username ?? ""))
        {
            FinishLogin();
            return;
        }
        SetInteractable(saveNameBtn, false);
        LoginMessage(Loc.T("login.saving"), Palette.UiGray);
        var card = Screen?.Card;
        gm.ChangeUsername(name, r =>
        {
            if (card is null || card != Screen?.Card || !card.SceneObject.IsAlive) return;
            SetInteractable(saveNameBtn, true);
            if (r.Ok && r.Data is not null)
            {
                Ui.RefreshAccount();
                // Shows the name the answer reports, which may differ from the typed one; the
                // typed one is used only if the answer has none.
                LoginMessage(Loc.F("login.yourName", r.Data.user?.username ?? name), Palette.UiGreen);
                FinishLogin();
            }
            else LoginMessage(ServiceText.Error(r.Error), Palette.UiRed);
        });
    }

    private void FinishLogin()
    {
        Ui.RefreshAccount();
        var screen = Screen;
        if (screen is null) return;
        // The empty step function makes the tween a plain timer. It runs on unscaled time, so a
        // paused or slowed game does not hold the screen open, and it hides the screen captured
        // above even if Screen has changed by then.
        Tween.Run(screen.Root, LoginCloseDelay, _ => { }, done: () => screen.Hide(0.2f), unscaled: true);
    }

    private static void SetInteractable(Button? b, bool on)
    {
        if (b is not null) b.Interactable = on;
    }
}
