using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The desktop's own screens in each language: the menu with its speaker and bottom row, settings, controls, the
/// server entry, help for keys and for a pad, credits and the quit prompt; then a run with the boost keys on their
/// buttons, answer marks on, and the settings over the pause card.
/// </summary>
public sealed class DesktopTour : ITour
{
    public string Name => "desktop";

    public void Script(TourScript s)
    {
        Pass(s, Language.English, "en");
        Pass(s, Language.Turkish, "tr");
        Pass(s, Language.Spanish, "es");
    }

    private static void Pass(TourScript s, Language language, string tag)
    {
        s.Add(g => { EngineContext.Current.Input.LastDevice = InputDevice.KeyboardMouse; Loc.Set(language); g.Interface!.ShowMenu(); }, "d_menu_" + tag, 40);
        s.Add(g => g.Interface!.ShowSettings(), "d_settings_" + tag, 30);
        s.Add(g => g.Interface!.ShowControls(), "d_controls_" + tag, 30);
        s.Add(g => { g.Interface!.Controls!.Wait(InputAction.Shield, 0); }, "d_controls_wait_" + tag, 20);
        s.Add(g => { EngineContext.Current.Input.TapKey(Key.Escape); }, null, 5);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowServer(); }, "d_server_" + tag, 30);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowHelp(); }, "d_help_keys_" + tag, 30);
        s.Add(g => { g.Interface!.ShowMenu(); EngineContext.Current.Input.LastDevice = InputDevice.Gamepad; g.Interface!.ShowHelp(); }, "d_help_pad_" + tag, 30);
        s.Add(g => { g.Interface!.ShowMenu(); EngineContext.Current.Input.LastDevice = InputDevice.KeyboardMouse; g.Interface!.ShowCredits(); }, "d_credits_" + tag, 30);
        s.Add(g => { g.Interface!.ShowMenu(); g.Interface!.ShowQuit(); }, "d_quit_" + tag, 30);
        s.Add(g => { g.Interface!.ShowMenu(); g.Audio!.Muted = true; }, "d_muted_toast_" + tag, 20);
        s.Add(g => { g.Audio!.Muted = false; PlayerSettings.AnswerMarks = true; g.StartRun(); }, null, 200);
        s.Add(g => { }, "d_run_" + tag, 230);
        // the chips of an answered question with the marks on (the gate panels' marks are held by the tests)
        s.Add(g => { g.Interface!.SetQuestion(new MathQuestion("6 + 3", 9, [8, 9], 1)); g.Interface!.ShowAnswerResult(0, 1); }, "d_marks_" + tag, 3);
        s.Add(g => { g.SetPaused(true); g.Interface!.ShowSettings(); }, "d_pause_settings_" + tag, 30);
        s.Add(g => { g.Interface!.Settings!.Hide(0.1f); }, "d_pause_" + tag, 20);
        s.Add(g => { PlayerSettings.AnswerMarks = false; g.GoToMenu(); }, null, 10);
    }
}
