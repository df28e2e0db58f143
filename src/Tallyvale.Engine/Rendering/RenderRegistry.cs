/*
 * Holds one list per kind of drawable, which components join and leave through the Add and Remove
 * overloads, as RegisteredComponent does on enable and disable. Readers get live views of the
 * lists, so enabling or disabling a component during enumeration invalidates it. ActiveProfile is
 * worked out from the volumes at each read.
 */
using Tallyvale.Engine.Particles;

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// The enabled drawables of one context, kept as components enable and disable themselves so the backend never
/// walks the scene. Per-context: <c>EngineContext.Current.Get&lt;RenderRegistry&gt;()</c>.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<PostFxVolume> volumes = new();

    /// <summary>
    /// Looked up anew each time, so a component must be removed under the same context it was added
    /// in.
    /// </summary>
    public static RenderRegistry Current => EngineContext.Current.Get<RenderRegistry>();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<PostFxVolume> Volumes => volumes;

    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => SwapRemove(renderers, r);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(PostFxVolume v) => volumes.Add(v);
    internal void Remove(PostFxVolume v) => volumes.Remove(v);

    /// <summary>The profile of the enabled volume with the highest priority, or null.</summary>
    public PostFxProfile? ActiveProfile
    {
        get
        {
            PostFxVolume? best = null;
            // The strict comparison lets the volume added first win a tie. Volumes without a
            // profile are passed over whatever their priority.
            foreach (var v in volumes) if (v.Profile is not null && (best is null || v.Priority > best.Priority)) best = v;
            return best?.Profile;
        }
    }

    /// <summary>
    /// Fills the gap with the last item instead of shifting the rest, so order is lost: removing B
    /// from A, B, C, D leaves A, D, C. An absent item changes nothing.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
