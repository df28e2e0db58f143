namespace Tallyvale.Engine.Rendering;

/// <summary>A global post-processing volume: the enabled one with the highest priority sets the profile.</summary>
public sealed class PostFxVolume : RegisteredComponent
{

    public PostFxProfile? Profile { get; set; }
    public float Priority { get; set; }
    public bool IsGlobal { get; set; } = true;

    private protected override void AddTo(RenderRegistry registry) => registry.Add(this);
    private protected override void RemoveFrom(RenderRegistry registry) => registry.Remove(this);
}
