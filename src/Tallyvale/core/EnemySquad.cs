using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>An enemy crowd standing on the road behind a gate row; fights the player's crowd on contact.</summary>
public sealed class EnemySquad : Component
{
    public Crowd Crowd { get; private set; } = null!;
    public bool Engaged { get; set; }

    /// <summary>z of the squad's near edge.</summary>
    public float FrontZ => Z - Crowd.Radius;

    public float Z => Transform.LocalPosition.Z;

    public static EnemySquad Create(Transform parent, GameConfig cfg, Camera? cam, int count, float z)
    {
        var obj = new SceneObject("EnemySquad", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var squad = obj.AddComponent<EnemySquad>();
        var crowd = obj.AddComponent<Crowd>();
        squad.Crowd = crowd;
        crowd.Init(cfg, Palette.Enemy, Palette.EnemyHead, true, cam);
        crowd.SetCount(Math.Max(0, count), false);
        crowd.RefreshLabel();
        crowd.Pose = RunnerPose.Taunt;
        return squad;
    }

    internal void MoveZ(float dz)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + dz);
    }
}
