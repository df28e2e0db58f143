using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The settings card, opened from the menu's gear and from the pause card: sound levels and mute, graphics quality,
/// fullscreen, language, reduced motion, answer marks, then the controls and the server. Every change is stored and
/// acts at once. The sections go top to bottom: sound, display, play, practice, controls and online.
/// </summary>
public sealed class SettingsPanel : PanelBase
{
    private static readonly Language[] Languages = [Language.Turkish, Language.English, Language.Spanish];
    private SettingRows? rows;
    private bool fullscreenShown;

    public SettingsPanel(UIManager ui) : base(ui) { }

    public void Build()
    {
        var device = EngineContext.Current.Device;
        int count = device.HasFullscreen ? 11 : 10;
        float height = 215f + count * SettingRows.RowHeight;
        Screen = Popup("Settings", Loc.T("settings.title"), new Vector2(960f, height), out var card);
        OpaqueCard(card);
        var r = rows = new SettingRows(card, -175f);

        // sound
        var master = r.Level("Master", Loc.T("settings.master"), () => Audio?.MasterVolume ?? 1f, v => { if (Audio is { } a) a.MasterVolume = v; });
        r.Level("Music", Loc.T("settings.music"), () => Audio?.MusicVolume ?? Sfx.DefaultMusicVolume, v => { if (Audio is { } a) a.MusicVolume = v; });
        r.Level("Effects", Loc.T("settings.effects"), () => Audio?.EffectsVolume ?? 1f, v =>
        {
            if (Audio is { } a) a.EffectsVolume = v;
            PlaySound(Sound.Coin, 0.6f);
        });
        r.Switch("Mute", Loc.T("settings.mute"), () => Audio?.Muted ?? false, on => { if (Audio is { } a) a.Muted = on; });

        // display
        r.Choice("Quality", Loc.T("settings.graphics"), () => QualityName(PlayerSettings.Quality),
            () => PlayerSettings.Quality = PlayerSettings.NextQuality(PlayerSettings.Quality));
        if (device.HasFullscreen)
            r.Switch("Fullscreen", Loc.T("settings.fullscreen"), () => fullscreenShown = EngineContext.Current.Device.Fullscreen,
                on => EngineContext.Current.Device.Fullscreen = on);
        r.Choice("Language", Loc.T("settings.language"), () => Loc.NativeName(Loc.Current), () =>
        {
            int i = Array.IndexOf(Languages, Loc.Current);
            // the whole interface is built again in the new language; this card opens again on top
            Loc.Set(Languages[(i + 1) % Languages.Length]);
        });

        // play
        r.Switch("ReducedMotion", Loc.T("settings.motion"), () => PlayerSettings.ReducedMotion, on => PlayerSettings.ReducedMotion = on);
        r.Switch("AnswerMarks", Loc.T("settings.marks"), () => PlayerSettings.AnswerMarks, on => PlayerSettings.AnswerMarks = on);

        BuildPracticeRows(r);

        // controls and online
        r.Open("Controls", Loc.T("settings.controls"), () => Loc.T("settings.change"), () => Ui.ShowControls());
        r.Open("Server", Loc.T("settings.server"), () => Ui.Server?.Caption() ?? Loc.T("settings.offline"), () => Ui.ShowServer());

        Screen.Keys!.FirstFocus = master.Down;
    }

    /// <summary>The practice options sit here, between the play options and the controls; there are none yet.</summary>
    private static void BuildPracticeRows(SettingRows rows) { }

    private Sfx? Audio => gm?.Audio;

    public static string QualityName(QualityTier? q) => Loc.T(q switch
    {
        QualityTier.Low => "quality.low",
        QualityTier.Medium => "quality.medium",
        QualityTier.High => "quality.high",
        _ => "quality.auto",
    });

    public void Show()
    {
        rows?.Refresh();
        Screen?.Show(0.25f);
    }

    /// <summary>Shows the stored values again (a change made elsewhere: M, the speaker).</summary>
    public void Refresh() => rows?.Refresh();

    /// <summary>Follows fullscreen switched with the window's own keys while the card is open.</summary>
    public void Update()
    {
        if (Visible && EngineContext.Current.Device.Fullscreen != fullscreenShown) Refresh();
    }
}
