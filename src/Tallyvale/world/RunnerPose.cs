namespace Tallyvale.World;

/// <summary>What a crowd's figures are doing.</summary>
public enum RunnerPose
{
    Idle = 0,
    Run = 1,
    Taunt = 2,
    Cheer = 3,
}
