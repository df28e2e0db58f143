/*
 * Turns a resource path into one shared clip: the WAV decoder tries the bytes first, then the
 * external decoder, and either outcome is stored.
 */
namespace Tallyvale.Engine.Audio;

/// <summary>Decoded clips of app resources, kept for the life of the context; a missing resource is remembered as missing.</summary>
internal sealed class AudioClipCache
{
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public AudioClip? Load(string path)
    {
        // A stored null also counts as found, so a failed path is not read or warned about again.
        if (clips.TryGetValue(path, out var known)) return known;
        var ctx = EngineContext.Current;
        AudioClip? clip = null;
        var bytes = ctx.Resources.LoadBytes(path);
        if (bytes is not null)
        {
            // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole
            // path.
            string name = path[(path.LastIndexOf('/') + 1)..];
            clip = WavFile.Decode(bytes, name);
            if (clip is null)
            {
                string ext = Path.GetExtension(ctx.Resources.Locate(path) ?? "").ToLowerInvariant();
                // A throwing decoder leaves clip null, so both warnings are logged.
                try { clip = AudioClip.ExternalDecoder?.Invoke(ext, bytes); }
                catch (Exception e) { ctx.Log.Warning($"Audio resource {path} could not be decoded: {e.Message}"); }
                if (clip is not null) clip.Name = name;
                else ctx.Log.Warning($"Audio resource {path} is not a readable sound file; it is ignored.");
            }
        }
        clips[path] = clip;
        return clip;
    }
}
