/*
 * Keeps the root objects, a flat list of components and the running routines, with a separate pass
 * for starts, updates, routines, late updates and destroys. Register puts a new component on both
 * the component list and the pending list, and the update passes skip it until RunStarts has set
 * Started. Dead components stay listed until RunDestroys compacts the list or DestroyAll empties
 * it, so indexes hold while an update pass runs. Exceptions from starts, updates, routines and
 * broadcasts go to onError, so one failing component does not end the pass.
 */
using System.Collections;

namespace Tallyvale.Engine;

/// <summary>All scene objects of one context, and the per-frame passes over their components and routines.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Routine> routines = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Action<Exception, Component> onError;
    /// <summary>
    /// Set when a component may have died, so that RunDestroys scans the whole component list only
    /// when needed.
    /// </summary>
    private bool anyDead;

    internal Scene(Clock clock, Action<Exception, Component> onError)
    {
        Clock = clock;
        this.onError = onError;
    }

    public Clock Clock { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        // The count is read after the removal, so a large index means last: with three roots, two
        // remain and the clamp gives 2.
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void Register(Component c)
    {
        components.Add(c);
        pendingStart.Add(c);
    }

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? Find(string name)
    {
        // Searches the roots in list order and returns the first match; children are not looked
        // at.
        foreach (var r in roots) if (r.Name == name) return r;
        return null;
    }

    /// <summary>Every live component of type T in the scene, active or not.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
    }

    /// <summary>
    /// The body runs up to its first waiting yield before this returns. The routine is listed
    /// first, so a StopRoutinesOf call made from inside the body already finds it.
    /// </summary>
    internal Routine StartRoutine(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        routines.Add(r);
        Guard(host, () => r.Advance(Clock));
        return r;
    }

    internal void StopRoutinesOf(Component c)
    {
        for (int i = 0; i < routines.Count; i++) if (routines[i].Host == c) routines[i].Stop();
    }

    internal void StopRoutinesOf(SceneObject o)
    {
        for (int i = 0; i < routines.Count; i++) if (routines[i].Host.SceneObject == o) routines[i].Stop();
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);
    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void RunStarts()
    {
        // The count is read afresh on each turn, so a component registered by another's Start is
        // handled in the same pass. Live but inactive ones stay pending for a later pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.IsAlive) { pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            // Removed and marked before Start runs, so a Start that throws is not repeated and the
            // component still gets its updates.
            pendingStart.RemoveAt(i--);
            c.Started = true;
            Guard(c, c.Start);
        }
    }

    internal void RunUpdates()
    {
        // The count is fixed up front, so components added by an Update are left for the next
        // pass.
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try { c.Update(); }
                catch (Exception e) { onError(e, c); }
            }
        }
    }

    internal void RunRoutines()
    {
        // Routines started during this pass are left out, as StartRoutine has already run their
        // first step.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            // A live host that is merely disabled keeps its routines; deactivating its object
            // stops them through StopRoutinesOf.
            if (r.IsRunning && !r.Host.IsActiveAndEnabled && !r.Host.IsAlive) r.Stop();
            if (!r.Ready(Clock)) continue;
            try { r.Advance(Clock); }
            catch (Exception e) { r.Stop(); onError(e, r.Host); }
        }
        // Finished routines are swept after the loop, so that the indexes above stay valid.
        routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunLateUpdates()
    {
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try { c.LateUpdate(); }
                catch (Exception e) { onError(e, c); }
            }
        }
    }

    internal void RunDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++) componentDestroyQueue[i].DestroyNow();
            componentDestroyQueue.Clear();
            anyDead = true;
        }
        if (destroyQueue.Count > 0)
        {
            double now = Clock.Seconds;
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                // An object can be queued twice when a later call asks for an earlier time; the
                // first entry destroys it and the other is dropped here.
                if (!o.IsAlive) { destroyQueue.RemoveAt(i--); continue; }
                // The small tolerance keeps clock rounding from delaying a due object by another
                // frame.
                if (o.DestroyAt > now + 1e-6) continue;
                destroyQueue.RemoveAt(i--);
                SceneObject.DestroyImmediate(o);
                anyDead = true;
            }
        }
        if (anyDead)
        {
            components.RemoveAll(static c => !c.IsAlive);
            anyDead = false;
        }
    }

    /// <summary>A component died outside the queue (DestroyImmediate); compact the list at the end of the frame.</summary>
    internal void NoteDead() => anyDead = true;

    internal void Broadcast(Action<Component> call)
    {
        // Works on a copy, so the call may add or destroy components; those killed by an earlier
        // call are skipped.
        var snapshot = components.ToArray();
        foreach (var c in snapshot)
            if (c.IsAlive) Guard(c, () => call(c));
    }

    internal void DestroyAll()
    {
        // Copied because each destroyed object removes itself from roots.
        foreach (var r in roots.ToArray()) SceneObject.DestroyImmediate(r);
        components.Clear();
        pendingStart.Clear();
        routines.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
    }

    private void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { onError(e, c); }
    }
}
