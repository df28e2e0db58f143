using Tallyvale.Engine;

namespace Tallyvale.Widgets;

/// <summary>The sound every button plays before its action: silent until a game of this context gives its click.</summary>
public static class ButtonSound
{
    private sealed class Slot { public Action? Click; }

    /// <summary>The click of the live game, or null; set by the game at creation and cleared when it goes.</summary>
    public static Action? Click
    {
        get => EngineContext.HasCurrent ? EngineContext.Current.Get<Slot>().Click : null;
        set { if (EngineContext.HasCurrent) EngineContext.Current.Get<Slot>().Click = value; }
    }

    internal static void Play() => Click?.Invoke();
}
