namespace Tallyvale.Engine.Rendering;

/// <summary>A global post-processing volume: the enabled one with the highest priority sets the profile.</summary>
public sealed class PostFxVolume : Component
{
    private bool registered;

    public PostFxProfile? Profile { get; set; }
    public float Priority { get; set; }
    public bool IsGlobal { get; set; } = true;

    public override void OnEnable()
    {
        if (registered) return;
        RenderRegistry.Current.Add(this);
        registered = true;
    }

    public override void OnDisable()
    {
        if (!registered) return;
        RenderRegistry.Current.Remove(this);
        registered = false;
    }
}
