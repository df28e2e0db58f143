namespace Tallyvale.Engine.Rendering;

/// <summary>
/// A component the backend draws or reads from: it is in its context's <see cref="RenderRegistry"/> exactly while
/// it is enabled.
/// </summary>
public abstract class RegisteredComponent : Component
{
    private bool registered;

    private protected abstract void AddTo(RenderRegistry registry);
    private protected abstract void RemoveFrom(RenderRegistry registry);

    public sealed override void OnEnable()
    {
        if (registered) return;
        AddTo(RenderRegistry.Current);
        registered = true;
    }

    public sealed override void OnDisable()
    {
        if (!registered) return;
        RemoveFrom(RenderRegistry.Current);
        registered = false;
    }
}
