using Tallyvale.Engine.Audio;

namespace Tallyvale.Audio;

/// <summary>
/// The composed music of a context, made once on a worker thread so start-up does not wait for it. Off unless the
/// host asks for it (tests and tools take music from resources or play none).
/// </summary>
public sealed class MusicCache
{
    private Task<(AudioClip Menu, AudioClip Run)>? work;

    /// <summary>Compose the loops the resources do not provide.</summary>
    public bool ComposeWhenMissing { get; set; }

    /// <summary>Starts composing, once; later calls do nothing.</summary>
    public void Start()
    {
        if (!ComposeWhenMissing || work is not null) return;
        work = Task.Run(() => (MusicComposer.Menu(), MusicComposer.Run()));
    }

    /// <summary>The loops once they are ready.</summary>
    public bool TryGet(out AudioClip? menu, out AudioClip? run)
    {
        if (work is { IsCompletedSuccessfully: true })
        {
            (menu, run) = work.Result;
            return true;
        }
        menu = run = null;
        return false;
    }
}
