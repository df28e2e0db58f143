/*
 * Ties a transform to its components and drives their Awake, OnEnable, OnDisable and Kill calls.
 * An object enters the scene as a root and leaves the root list when its transform gains a parent.
 * ActiveInHierarchy caches the object's own flag combined with its parent's state; SetActive and
 * reparenting recompute it and pass a change down the subtree. Destroy only queues the object for
 * Scene.RunDestroys, while DestroyImmediate detaches it and tears down its children before itself.
 * Construction needs a current engine context.
 */
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine;

/// <summary>A named node of the scene: a transform, children and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Due time in scaled clock seconds; it has meaning only once DestroyPending is set.
    /// </summary>
    private double destroyAt = -1;

    public SceneObject(string name = "SceneObject", Transform? parent = null) : this(name, parent, rect: false) { }

    private SceneObject(string name, Transform? parent, bool rect)
    {
        Scene = EngineContext.Current.Scene;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        // Starts as an active root so that SetParent works on a complete object; OnParentChanged
        // then takes it off the root list and adopts an inactive parent's state. There are no
        // components yet, so no callbacks run.
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        if (parent is not null) Transform.SetParent(parent, keepWorld: false);
    }

    /// <summary>An object whose transform is a <see cref="RectTransform"/>, for the interface.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene Scene { get; }
    public bool IsAlive { get; private set; } = true;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    internal bool DestroyPending { get; private set; }
    internal double DestroyAt => destroyAt;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is null) Scene.AddRoot(this); else Scene.RemoveRoot(this);
        RefreshActive();
    }

    private void RefreshActive()
    {
        // An object without a parent is treated as if its parent were active.
        bool now = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        // Descendants depend on this object only through the cached value, so if it is unchanged
        // the subtree needs no visit.
        if (now == ActiveInHierarchy) return;
        // Stored before the callbacks and the recursion, because both the components and the
        // children read the new state.
        ActiveInHierarchy = now;
        // Routines end here for good; activating the object again does not resume them.
        if (!now) Scene.StopRoutinesOf(this);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (now) c.OnEnable(); else c.OnDisable();
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        var c = new T();
        // Attached, listed and registered before Awake, so a GetComponent call from Awake already
        // finds it. Start is left to Scene.RunStarts, and on an inactive object OnEnable waits for
        // RefreshActive.
        c.Attach(this);
        components.Add(c);
        Scene.Register(c);
        c.Awake();
        if (ActiveInHierarchy && c.Enabled) c.OnEnable();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are checked in the order they were added, so the first of several matches
        // wins. T may also be an interface.
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ending here skips the whole subtree, which is right because children of an inactive
        // object are inactive too. Otherwise the search is depth first, with the object's own
        // components before its children's.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Matches are appended, so whatever the caller left in the list stays there.
        for (int i = 0; i < components.Count; i++) if (components[i] is T t) results.Add(t);
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Removes the object and its children at the end of the frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        double at = obj.Scene.Clock.Seconds + Math.Max(0f, delay);
        // The earliest request wins: with destruction due at second 5, a request for second 8 is
        // ignored, while one for second 2 replaces it and queues the object again.
        if (obj.DestroyPending && obj.destroyAt <= at) return;
        obj.destroyAt = at;
        obj.DestroyPending = true;
        obj.Scene.QueueDestroy(obj);
    }

    /// <summary>Removes the object and its children now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        // Unlinks the object from its parent's child list, which Teardown does not do itself. The
        // object becomes a root for a moment, until Teardown removes it from that list.
        obj.Transform.SetParent(null, keepWorld: false);
        obj.Teardown();
    }

    internal void Teardown()
    {
        if (!IsAlive) return;
        var kids = Transform.children;
        while (kids.Count > 0)
        {
            var child = kids[^1].SceneObject;
            // The child must leave the list here, since its own Teardown does not touch it and the
            // loop ends only when the list is empty.
            kids.RemoveAt(kids.Count - 1);
            child.Teardown();
        }
        bool wasActive = ActiveInHierarchy;
        Scene.StopRoutinesOf(this);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Components of an inactive object are not told again, as they were already disabled
            // or had not been enabled.
            if (wasActive && c.Enabled) c.OnDisable();
            c.Kill();
        }
        // Cleared after the component callbacks, so OnDisable still sees a live object.
        IsAlive = false;
        ActiveInHierarchy = false;
        Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
