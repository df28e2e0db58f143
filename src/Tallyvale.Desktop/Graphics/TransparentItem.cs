using Tallyvale.Engine.Particles;

namespace Tallyvale.Desktop.Graphics;

/// <summary>One blended draw (a sub-mesh instance) or a whole particle system, at its squared distance from the camera.</summary>
internal readonly record struct TransparentItem(float Distance, BatchKey Key, InstanceData Instance, ParticleSystem? System);
