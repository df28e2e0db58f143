using Tallyvale.Engine;

namespace Tallyvale.Core;

/// <summary>The two keys and the pad button of one action; <see cref="Key.None"/> or a null button leaves a slot empty.</summary>
public readonly record struct Binding(Key First, Key Second, GamepadButton? Pad)
{
    public bool Uses(Key k) => k != Key.None && (First == k || Second == k);
}
