/*
 * Works the rows of the settings card by tapping them and checks the label, the stored value and
 * the effect on sound, device, camera, chips or gate panels. OpenSettings boots a device with
 * fullscreen and opens the card from the menu; tests of the default behaviour, or of a device
 * without fullscreen, call Boot themselves. A tap takes effect at once, while a change made
 * outside the card shows after the next Host.Step. For the effects of a wrong answer,
 * AnswerWrongly steers a real run into a wrong panel.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.Tests.UI.ScreensI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Desktop;

/// <summary>The settings card: every row works by a tap, is stored, and acts at once.</summary>
public class SettingsScreenTests : ScreensITest
{
    private Button Row(string name) => Find<Button>(Screen("settings"), name);

    private void OpenSettings()
    {
        // Set before Boot, because the card has a Fullscreen row only on a device that supports
        // it.
        Context.Device.HasFullscreen = true;
        Boot();
        Tap(Find<Button>(Screen("menu"), "SettingsButton"));
        Host.Step();
    }

    [Fact]
    public void the_gear_on_the_menu_opens_the_settings_over_it()
    {
        OpenSettings();
        Assert.True(Screen("settings").Visible);
        Assert.True(Ui.ModalOpen);
        Press(Key.Enter);                      // the focus starts on the first row, not on play
        Assert.Equal(GameState.Menu, Game.State);
    }

    [Fact]
    public void every_setting_survives_a_restart()
    {
        OpenSettings();
        // One tap takes the master volume from 100 % to 90 %, and two take the effects from 100 %
        // to 80 %. These are the numbers expected after the restart.
        Tap(Row("MasterDown"));
        Tap(Row("MusicDown"));                 // 55 % steps onto the tenths: 50 %
        Tap(Row("EffectsDown"));
        Tap(Row("EffectsDown"));
        Tap(Row("Mute"));
        Tap(Row("Quality"));
        Tap(Row("ReducedMotion"));
        Tap(Row("AnswerMarks"));
        Bindings.SetKey(InputAction.Pause, 0, Key.O);
        Bindings.SetPad(InputAction.Confirm, GamepadButton.X);
        string data = Context.Options.DataFolder!;

        // A second host on the same data folder plays the part of the restart: its game can know
        // the changes only from what was stored there.
        using var next = new HeadlessHost(EngineOptions.ForTests(data));
        var game = Tallyvale.App.GameSetup.Create();
        next.Step();
        var a = game.Audio!;
        Assert.Equal((0.9f, 0.5f, 0.8f, true), (a.MasterVolume, a.MusicVolume, a.EffectsVolume, a.Muted), Approx);
        Assert.Equal((QualityTier?)QualityTier.Low, next.Context.Device.QualityPin);
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.True(PlayerSettings.AnswerMarks);
        Assert.Equal(Key.O, Bindings.Get(InputAction.Pause).First);
        Assert.Equal(GamepadButton.X, Bindings.Get(InputAction.Confirm).Pad);
        // The second host had become the current one. The test's own context is put back before
        // next is disposed at the end of the method.
        Context.MakeCurrent();
    }

    /// <summary>
    /// Volumes count as equal within 0.0001, since tenths kept as floats need not be exact, while
    /// the mute flag must match. The hash is a constant because two values that compare as equal
    /// must not hash differently.
    /// </summary>
    private static readonly IEqualityComparer<(float, float, float, bool)> Approx = EqualityComparer<(float, float, float, bool)>.Create(
        (x, y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f && x.Item4 == y.Item4,
        _ => 0);

    [Fact]
    public void volume_rows_step_by_a_tenth_and_stop_at_the_ends()
    {
        OpenSettings();
        for (int i = 0; i < 3; i++) Tap(Row("MasterDown"));
        Assert.Equal(0.7f, Game.Audio!.MasterVolume, 3);
        Assert.Equal("70 %", Find<Text>(Screen("settings"), "MasterValue").Value);
        // Ten steps cover the whole range, so twelve taps push past the end and the value must
        // stop at exactly 0. The music below is pushed against 1 in the same way.
        for (int i = 0; i < 12; i++) Tap(Row("EffectsDown"));
        Assert.Equal(0f, Game.Audio.EffectsVolume);
        for (int i = 0; i < 12; i++) Tap(Row("MusicUp"));
        Assert.Equal(1f, Game.Audio.MusicVolume);
    }

    [Fact]
    public void the_music_follows_the_master_volume_at_once()
    {
        OpenSettings();
        // The music needs a clip to play, or there would be no volume to measure.
        Game.Audio!.menuTrack = new Tallyvale.Engine.Audio.AudioClip("menu", 44100, 2, 44100);
        // The volume gets time to settle, so that the later difference comes from the master
        // volume alone.
        Seconds(3f);
        float before = Game.Audio!.music[Game.Audio.musicActive].Volume;
        Assert.True(before > 0f);
        // Five steps take the master volume from 1.0 to 0.5, hence half the earlier level.
        for (int i = 0; i < 5; i++) Tap(Row("MasterDown"));
        Seconds(0.1f);
        Assert.Equal(before / 2f, Game.Audio.music[Game.Audio.musicActive].Volume, 2);
    }

    [Fact]
    public void effects_are_played_at_the_effects_and_master_volume()
    {
        OpenSettings();
        Game.Audio!.MasterVolume = 0.5f;
        Game.Audio.EffectsVolume = 0.5f;
        Game.Audio.Play(Tallyvale.Audio.Sound.Coin, 0.8f);
        // nextVoice has already moved past the voice just used. Adding VoiceCount - 1 before the
        // remainder steps back by one and turns index 0 into the last voice instead of -1.
        var voice = Game.Audio.voices[(Game.Audio.nextVoice + Tallyvale.Audio.Sfx.VoiceCount - 1) % Tallyvale.Audio.Sfx.VoiceCount];
        // The three factors multiply: 0.8 for the call, 0.5 for the effects and 0.5 for the master
        // volume give 0.2.
        Assert.Equal(0.2f, voice.Volume, 3);
    }

    [Theory]
    [InlineData("Mute")]
    [InlineData("ReducedMotion")]
    [InlineData("AnswerMarks")]
    public void a_switch_turns_on_and_off_and_says_so(string row)
    {
        OpenSettings();
        Assert.Equal("OFF", Label(Row(row)));
        Tap(Row(row));
        Assert.Equal("ON", Label(Row(row)));
        Tap(Row(row));
        Assert.Equal("OFF", Label(Row(row)));
    }

    [Fact]
    public void graphics_quality_steps_through_auto_low_medium_high_and_reaches_the_device()
    {
        OpenSettings();
        var seen = new List<(string, QualityTier?)>();
        // Four taps make a full round from AUTO back to AUTO, which the device sees as no pin at
        // all (null).
        for (int i = 0; i < 4; i++)
        {
            Tap(Row("Quality"));
            seen.Add((Label(Row("Quality")), Context.Device.QualityPin));
        }
        Assert.Equal([("LOW", QualityTier.Low), ("MEDIUM", QualityTier.Medium), ("HIGH", QualityTier.High), ("AUTO", (QualityTier?)null)], seen);
    }

    [Fact]
    public void fullscreen_is_asked_of_the_device_and_follows_a_change_made_with_its_keys()
    {
        OpenSettings();
        Tap(Row("Fullscreen"));
        Assert.True(Context.Device.Fullscreen);
        Context.Device.Fullscreen = false;     // F11 in the backend
        // The card took no part in that change, so its row has to pick up the device's state
        // during a frame.
        Host.Step();
        Assert.Equal("OFF", Label(Row("Fullscreen")));
    }

    [Fact]
    public void a_phone_has_no_fullscreen_row()
    {
        Boot();
        Ui.ShowSettings();
        // HasFullscreen was left unset before Boot, so there is no such row and Find throws.
        Assert.Throws<InvalidOperationException>(() => Find<Button>(Screen("settings"), "Fullscreen"));
    }

    [Fact]
    public void the_language_row_rebuilds_the_interface_and_keeps_the_settings_open()
    {
        OpenSettings();
        Tap(Row("Language"));                  // English → Spanish
        // The rebuild replaces the buttons, so the screen and the row are looked up again below
        // instead of being kept from before the tap.
        Host.Step();
        Assert.Equal(Language.Spanish, Loc.Current);
        Assert.True(Screen("settings").Visible);
        Assert.Equal("ESPAÑOL", Label(Row("Language")).ToUpperInvariant());
    }

    [Fact]
    public void reduced_motion_keeps_the_camera_still_and_the_screen_unflashed()
    {
        OpenSettings();
        Tap(Row("ReducedMotion"));
        Game.StartRun();
        Host.Step();
        // A flash is requested outright, so the zero alphas below show that it was suppressed and
        // not merely that none was due.
        Ui.Flash(new Color(1f, 0f, 0f, 0.5f), 0.3f);
        AnswerWrongly();
        Assert.Equal(0f, Game.CameraRig!.ShakeTimeLeft);
        Assert.All(Flashes(), a => Assert.Equal(0f, a));
        // Reduced motion cuts a confetti count of 40 to 10; without it, as the next test shows,
        // the 40 stays.
        Assert.Equal(10, PlayerSettings.Confetti(40));
    }

    [Fact]
    public void without_reduced_motion_a_wrong_answer_shakes_the_camera()
    {
        Boot();
        Game.StartRun();
        Host.Step();
        AnswerWrongly();
        Assert.True(Game.CameraRig!.ShakeTimeLeft > 0f);
        Assert.Equal(40, PlayerSettings.Confetti(40));
    }

    /// <summary>Steers under a wrong panel of the next row and stops on the frame it is resolved.</summary>
    private GateRow AnswerWrongly()
    {
        var row = Game.Rows.First(r => r.IsAlive && !r.Resolved);
        // Takes the option after the right one and wraps at the end: with three options and the
        // right one at index 2, the target is 0.
        int target = (row.Question.CorrectIndex + 1) % row.OptionCount;
        float w = Game.Config.roadWidth / row.OptionCount;
        // The road is centred on 0 and split into equal panels, and the aim is the middle of one.
        // On a road 9 wide with three options, target 0 gives -4.5 + 3 * 0.5 = -3.
        SteerTo(-Game.Config.roadWidth / 2f + w * (target + 0.5f));
        int before = Game.GatesPassed;
        // GatesPassed rises for a wrong answer too. Stopping on that very frame lets callers see
        // the camera shake before it dies away.
        Assert.True(Host.StepUntil(() => Game.GatesPassed > before, 5000));
        return row;
    }

    private IEnumerable<float> Flashes()
    {
        var all = new List<Image>();
        // Inactive images are included, so a flash that is switched off is still examined.
        Ui.Canvas!.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(i => i.SceneObject.Name == "Flash").Select(i => i.Color.A);
    }

    [Fact]
    public void answer_marks_put_a_tick_on_the_right_chip_and_a_cross_on_the_wrong_one_chosen()
    {
        OpenSettings();
        Tap(Row("AnswerMarks"));
        Game.StartRun();
        Host.Step();
        Ui.SetQuestion(new MathQuestion("2 + 2", 4, [3, 4, 5], 1));
        // Option 2 was chosen and option 1 was right, so chips 0, 1 and 2 carry nothing, a tick
        // and a cross.
        Ui.ShowAnswerResult(2, 1);
        Assert.Equal([AnswerMark.None, AnswerMark.Right, AnswerMark.Wrong], Enumerable.Range(0, 3).Select(Ui.Hud!.MarkOf));
        // Chip 1 held the tick; a new question must wipe it.
        Ui.SetQuestion(new MathQuestion("1 + 1", 2, [2, 3], 0));
        Assert.Equal(AnswerMark.None, Ui.Hud.MarkOf(1));
    }

    [Fact]
    public void answer_marks_stand_on_the_lit_gate_panels_too()
    {
        OpenSettings();
        Tap(Row("AnswerMarks"));
        Game.StartRun();
        Host.Step();
        // The row is kept from the helper, since a search for the next unresolved row would now
        // pass over it.
        var row = AnswerWrongly();
        Assert.Equal((1, 1), (row.MarkCount(AnswerMark.Right), row.MarkCount(AnswerMark.Wrong)));
    }

    [Fact]
    public void without_answer_marks_the_chips_rest_on_colour()
    {
        Boot();
        Game.StartRun();
        Host.Step();
        // The question and the answer are those of the test with marks, so only the setting makes
        // the difference.
        Ui.SetQuestion(new MathQuestion("2 + 2", 4, [3, 4, 5], 1));
        Ui.ShowAnswerResult(2, 1);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(AnswerMark.None, Ui.Hud!.MarkOf(i)));
    }

    [Fact]
    public void the_pause_card_opens_the_settings_and_the_pause_key_does_not_resume_under_them()
    {
        Boot();
        Game.StartRun();
        Host.Step();
        Game.SetPaused(true);
        Host.Step();
        Tap(Find<Button>(Screen("pause"), "Settings"));
        Host.Step();
        Assert.True(Screen("settings").Visible);
        // P would normally resume a paused run; with the settings on top it must not, or the run
        // would go on behind the card.
        Press(Key.P);
        Assert.True(Game.Paused);
        Press(Key.Escape);                     // closes the settings, back on the pause card
        Assert.False(Screen("settings").Visible);
        Assert.True(Game.Paused);
        Press(Key.Escape);
        Assert.False(Game.Paused);
    }
}
