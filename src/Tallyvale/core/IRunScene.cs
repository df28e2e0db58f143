using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Core;

/// <summary>What a run plays on: the world its rows and squads stand in, the camera, the crowd and the questions.</summary>
internal interface IRunScene
{
    Transform WorldRoot { get; }
    Camera? Camera { get; }
    Crowd PlayerCrowd { get; }
    QuestionGenerator Questions { get; }
    GameConfig Config { get; }
}
