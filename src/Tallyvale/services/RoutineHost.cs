using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>An empty component on which the services run their stepped routines.</summary>
public sealed class RoutineHost : Component
{
}
