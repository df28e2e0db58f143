namespace Tallyvale.Core;

/// <summary>The visual zone the world and the track show.</summary>
internal interface IRunZone
{
    int Zone { get; }
    void SetZone(int index, bool instant);
}
