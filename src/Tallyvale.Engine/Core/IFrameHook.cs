namespace Tallyvale.Engine;

/// <summary>The points of the frame where engine subsystems (interface events, layout) do their work.</summary>
public enum FrameStage
{
    /// <summary>After input is read, before any Start or Update.</summary>
    Input,
    /// <summary>After end-of-frame destruction: layout and geometry for drawing.</summary>
    Layout,
}

/// <summary>An engine subsystem called at fixed points of every frame.</summary>
public interface IFrameHook
{
    void OnFrame(FrameStage stage);
}
