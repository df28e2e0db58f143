/*
 * Base class for behaviour on a scene object, covering its enabled state, its routines and its
 * destruction. Attach must set the owner first, since nearly everything else goes through
 * SceneObject and throws without it. Destroy only queues the component with the scene, while
 * DestroyNow does the teardown: OnDisable if it was active, then Kill, then removal from the
 * object.
 */
using System.Collections;

namespace Tallyvale.Engine;

/// <summary>Behaviour attached to a scene object. Override the lifecycle methods you need.</summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public bool IsAlive { get; private set; } = true;
    internal bool Started { get; set; }
    internal bool DestroyPending { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            // Stored before the callbacks so they see the new value. On an inactive object only
            // the flag changes and no callback runs.
            enabled = value;
            if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
            if (value) OnEnable(); else OnDisable();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject o) => owner = o;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a stepped routine: it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        // Enabled is not checked: a disabled component on an active object can still start
        // routines.
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive or destroyed '{SceneObject.Name}'.");
        return SceneObject.Scene.StartRoutine(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => SceneObject.Scene.StopRoutinesOf(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive || c.DestroyPending) return;
        // Marks the component as queued, so a second Destroy in the same frame does nothing.
        c.DestroyPending = true;
        c.SceneObject.Scene.QueueDestroy(c);
    }

    internal void Kill()
    {
        // IsAlive stays true while OnDestroy runs and is cleared in the finally block, even if
        // OnDestroy throws.
        if (!IsAlive) return;
        SceneObject.Scene.StopRoutinesOf(this);
        try { OnDestroy(); }
        finally
        {
            IsAlive = false;
            SceneObject.Scene.NoteDead();
        }
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        if (SceneObject.ActiveInHierarchy && enabled) OnDisable();
        Kill();
        // Removal comes last so OnDestroy can still reach sibling components, as LowPassFilter
        // does.
        SceneObject.RemoveComponent(this);
    }
}
