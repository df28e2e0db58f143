using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Core;

/// <summary>
/// The player's choices beyond the sound (kept by the sound player) and the keys (<see cref="Bindings"/>): reduced
/// motion, answer marks, graphics quality and whether the first-start help was seen. Each is read from
/// the settings store when asked and written (and saved) at once, so a change holds from the next frame.
/// </summary>
public static class PlayerSettings
{
    public const string ReducedMotionKey = "tv_reduced_motion";
    public const string AnswerMarksKey = "tv_answer_marks";
    // Kept under the name the desktop always stored it by, so a tier chosen before stays chosen.
    public const string QualityKey = "quality";
    public const string HelpSeenKey = "tv_help_seen";

    private static Engine.Storage.SettingsStore Store => EngineContext.Current.Settings;

    /// <summary>No camera shake, no full-screen flashes, lighter confetti.</summary>
    public static bool ReducedMotion
    {
        get => HasCurrent && Store.GetInt(ReducedMotionKey, 0) == 1;
        set => SetFlag(ReducedMotionKey, value);
    }

    /// <summary>A tick and a cross on the lit answers, so right and wrong never rest on colour alone.</summary>
    public static bool AnswerMarks
    {
        get => HasCurrent && Store.GetInt(AnswerMarksKey, 0) == 1;
        set => SetFlag(AnswerMarksKey, value);
    }

    /// <summary>Whether the help was shown once already (it opens by itself only on a first start).</summary>
    public static bool HelpSeen
    {
        get => Store.GetInt(HelpSeenKey, 0) == 1;
        set => SetFlag(HelpSeenKey, value);
    }

    /// <summary>The chosen graphics tier; null is "Auto". Handed to the device, whose backend follows it at once.</summary>
    public static QualityTier? Quality
    {
        get => QualityGovernor.ParsePin(Store.GetString(QualityKey, "auto"));
        set
        {
            Store.SetString(QualityKey, value switch
            {
                QualityTier.Low => "low",
                QualityTier.Medium => "medium",
                QualityTier.High => "high",
                _ => "auto",
            });
            Store.Save();
            EngineContext.Current.Device.QualityPin = value;
        }
    }

    /// <summary>The next graphics choice in the order Auto, Low, Medium, High.</summary>
    public static QualityTier? NextQuality(QualityTier? q) => q switch
    {
        null => QualityTier.Low,
        QualityTier.Low => QualityTier.Medium,
        QualityTier.Medium => QualityTier.High,
        _ => null,
    };

    /// <summary>Hands the stored choices the device acts on to it (at start).</summary>
    public static void ApplyToDevice() => EngineContext.Current.Device.QualityPin = Quality;

    /// <summary>A confetti burst of n pieces, lighter with reduced motion.</summary>
    public static int Confetti(int n) => ReducedMotion ? Math.Max(1, n / 4) : n;

    private static bool HasCurrent => EngineContext.HasCurrent;

    private static void SetFlag(string key, bool on)
    {
        Store.SetInt(key, on ? 1 : 0);
        Store.Save();
    }
}
