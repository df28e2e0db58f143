using System.Collections;
using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>
/// The one tween runner: each tween is a stepped routine on the hidden "[Tweens]" host that feeds an eased
/// progress 0..1 to a step callback, then calls done. The runner knows nothing of what is animated.
/// </summary>
public sealed class Tween : Component
{
    private sealed class State { public Tween? Host; }

    private static Tween Host
    {
        get
        {
            var s = EngineContext.Current.Get<State>();
            if (s.Host is null || !s.Host.IsAlive)
            {
                // there are no scene changes to survive; a destroyed host is simply replaced
                var o = new SceneObject("[Tweens]");
                s.Host = o.AddComponent<Tween>();
            }
            else if (!s.Host.SceneObject.ActiveSelf) s.Host.SceneObject.SetActive(true);
            return s.Host;
        }
    }

    /// <summary>
    /// Starts a tween at once: without a delay its first step happens inside this call, already one frame in.
    /// Ends silently (no step, no done) when the owner is gone.
    /// </summary>
    public static Routine Run(TweenOwner owner, float duration, Action<float> step, Func<float, float>? ease = null,
        Action? done = null, bool unscaled = false, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(step);
        return Host.StartRoutine(Body(delay, unscaled, owner, step, ease ?? Ease.Linear, duration, done));
    }

    /// <summary>Stops a tween where it stands: no final step, no done.</summary>
    public static void Stop(Routine? handle)
    {
        if (handle is null || !EngineContext.HasCurrent) return;
        var host = EngineContext.Current.Find<State>()?.Host;
        if (host is null || !host.IsAlive) return;
        host.StopRoutine(handle);
    }

    private static IEnumerator Body(float delay, bool unscaled, TweenOwner owner, Action<float> step,
        Func<float, float> ease, float duration, Action? done)
    {
        if (delay > 0f) yield return unscaled ? Wait.Realtime(delay) : Wait.Seconds(delay);
        float t = 0f;
        while (t < duration)
        {
            if (!owner.IsAlive) yield break;
            t += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            step(ease(Math.Clamp(t / duration, 0f, 1f)));
            yield return null;
        }
        if (!owner.IsAlive) yield break;
        step(ease(1f));
        done?.Invoke();
    }
}
