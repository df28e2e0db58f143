using Tallyvale.Engine;

namespace Tallyvale.World;

/// <summary>What bounds a tween's life: a scene object, a component or a transform (its object).</summary>
public readonly struct TweenOwner
{
    private readonly SceneObject? obj;
    private readonly Component? component;

    private TweenOwner(SceneObject? obj, Component? component)
    {
        this.obj = obj;
        this.component = component;
    }

    public bool IsAlive => component is not null ? component.IsAlive : obj is not null && obj.IsAlive;

    public static implicit operator TweenOwner(SceneObject? o) => new(o, null);
    public static implicit operator TweenOwner(Component? c) => new(null, c);
    public static implicit operator TweenOwner(Transform? t) => new(t?.SceneObject, null);
}
