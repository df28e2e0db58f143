namespace Tallyvale.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> of the context into interleaved stereo float frames: a cubic
/// resampler for rate and pitch, each source's low-pass filter, gain ramps against zipper noise, and a voice budget
/// by priority. The platform output pulls frames with <see cref="Render"/>; without one, playback positions still
/// advance with the frame time so the game sees sounds end. No allocation while rendering.
/// </summary>
public sealed class AudioMixer : IFrameHook
{
    private const int Block = 1024;
    private const int GlideStep = 32;
    private readonly List<AudioSource> sources = new();
    private readonly float[] bufL = new float[Block];
    private readonly float[] bufR = new float[Block];
    private AudioSource[] order = new AudioSource[32];
    private int sampleRate = 44100;
    private float masterVolume = 1f;
    private double advanceCarry;
    private long starts;

    /// <summary>Output frames per second.</summary>
    public int SampleRate
    {
        get => sampleRate;
        set => sampleRate = Math.Clamp(value, 8000, 192000);
    }

    /// <summary>0..1, applied to every source.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume; }

    /// <summary>Most sources mixed at once; the rest, by priority then age, play on silently.</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>While paused the mixer renders silence and every position holds.</summary>
    public bool Paused { get; set; }

    /// <summary>Set by a platform output that pulls frames; then only rendering advances playback.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Enabled sources of the context, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sources.Count; i++) if (sources[i].playing) n++;
            return n;
        }
    }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);
    internal long NextStartOrder() => ++starts;

    void IFrameHook.OnFrame(FrameStage stage)
    {
        if (stage != FrameStage.Layout || OutputAttached || Paused) return;
        advanceCarry += EngineContext.Current.Clock.UnscaledDeltaTime * (double)sampleRate;
        int frames = (int)advanceCarry;
        advanceCarry -= frames;
        if (frames > 0) Advance(frames);
    }

    /// <summary>Moves every playing source on by the given output frames without mixing them.</summary>
    public void Advance(int frames)
    {
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].playing) Skip(sources[i], frames);
    }

    /// <summary>Fills interleaved stereo frames (left, right, ...) with the mix, clamped to -1..1.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        if (Paused) return;
        int total = stereo.Length / 2;
        for (int done = 0; done < total;)
        {
            int n = Math.Min(Block, total - done);
            RenderBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = stereo[i];
            stereo[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
    }

    /// <summary>Renders the given seconds into a new buffer (tools and tests).</summary>
    public float[] RenderSeconds(float seconds)
    {
        var buffer = new float[(int)MathF.Round(seconds * sampleRate) * 2];
        Render(buffer);
        return buffer;
    }

    /// <summary>Renders the given seconds to a 32-bit float stereo WAV file.</summary>
    public void RenderToWav(string path, float seconds) => File.WriteAllBytes(path, WavFile.Encode(RenderSeconds(seconds), 2, sampleRate));

    private void RenderBlock(Span<float> output, int frames)
    {
        int count = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.playing) continue;
            if (s.Clip is null) { s.playing = false; continue; }
            if (count == order.Length) Array.Resize(ref order, order.Length * 2);
            order[count++] = s;
        }
        if (count > MaxVoices) SortByImportance(count);
        int mixed = Math.Min(count, Math.Max(0, MaxVoices));
        for (int i = 0; i < count; i++)
        {
            if (i < mixed) Mix(order[i], output, frames);
            else Skip(order[i], frames);
            order[i] = null!;
        }
    }

    private void SortByImportance(int count)
    {
        for (int i = 1; i < count; i++)
        {
            var s = order[i];
            int j = i - 1;
            while (j >= 0 && (order[j].Priority > s.Priority || (order[j].Priority == s.Priority && order[j].startOrder < s.startOrder)))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = s;
        }
    }

    private double Step(AudioSource s) => s.Pitch * (double)s.Clip!.Frequency / sampleRate;

    private void Skip(AudioSource s, int frames)
    {
        var clip = s.Clip;
        if (clip is null) { s.playing = false; return; }
        s.position += frames * Step(s);
        if (s.position < clip.Samples) return;
        if (s.Loop) s.position %= clip.Samples;
        else s.Stop();
    }

    private void Mix(AudioSource s, Span<float> output, int frames)
    {
        var clip = s.Clip!;
        bool stereo = clip.Channels >= 2;
        int produced = Fetch(s, clip, frames, stereo);

        var f = s.filter;
        if (f is not null && f.IsActiveAndEnabled)
        {
            // A moving cutoff glides over the block in short steps on a log scale, so it does not jump once per
            // block (zipper noise).
            float to = f.CutoffFrequency, from = s.lpCutoff > 0f ? s.lpCutoff : to;
            int steps = from == to ? 1 : (produced + GlideStep - 1) / GlideStep;
            for (int k = 0, at = 0; k < steps; k++)
            {
                int len = k == steps - 1 ? produced - at : GlideStep;
                float c = steps == 1 ? to : from * MathF.Pow(to / from, (k + 1f) / steps);
                Coefficients(c, f.Resonance, out float b0, out float b1, out float a1, out float a2);
                Biquad(bufL, at, len, b0, b1, a1, a2, ref s.z1L, ref s.z2L);
                if (stereo) Biquad(bufR, at, len, b0, b1, a1, a2, ref s.z1R, ref s.z2R);
                at += len;
            }
            s.lpCutoff = to;
        }

        float target = s.Mute ? 0f : s.Volume * masterVolume;
        if (!s.gainPrimed) { s.gainL = s.gainR = target; s.gainPrimed = true; }
        float gl = s.gainL, gr = s.gainR;
        float dl = (target - gl) / frames, dr = (target - gr) / frames;
        var src2 = stereo ? bufR : bufL;
        for (int i = 0; i < produced; i++)
        {
            gl += dl; gr += dr;
            output[2 * i] += bufL[i] * gl;
            output[2 * i + 1] += src2[i] * gr;
        }
        s.gainL = s.gainR = target;
    }

    /// <summary>Resamples the source's clip into the scratch buffers; returns the frames produced before a non-looping end.</summary>
    private int Fetch(AudioSource s, AudioClip clip, int frames, bool stereo)
    {
        float[] d = clip.data;
        int ch = clip.Channels, len = clip.Samples;
        double pos = s.position, step = Step(s);
        bool loop = s.Loop;
        int n = 0;
        if (step == 1.0 && pos == Math.Floor(pos))
        {
            // Same rate, no pitch change: plain copy.
            int p = (int)pos;
            while (n < frames)
            {
                if (p >= len)
                {
                    if (!loop) break;
                    p = 0;
                }
                int run = Math.Min(frames - n, len - p);
                for (int k = 0; k < run; k++)
                {
                    int at = (p + k) * ch;
                    bufL[n + k] = d[at];
                    if (stereo) bufR[n + k] = d[at + 1];
                }
                n += run; p += run;
            }
            pos = p;
        }
        else
        {
            while (n < frames)
            {
                if (pos >= len)
                {
                    if (!loop) break;
                    pos %= len;
                }
                // Run without edge checks while all four neighbours lie inside the clip.
                int safe = pos < 1 || pos >= len - 3 ? 0
                    : step <= 0 ? frames - n
                    : (int)Math.Min(frames - n, Math.Ceiling((len - 3 - pos) / step));
                if (safe > 0)
                {
                    if (stereo) ResampleStereo(d, ch, ref pos, step, n, safe);
                    else ResampleMono(d, ref pos, step, n, safe);
                    n += safe;
                    continue;
                }
                int i = (int)pos;
                float t = (float)(pos - i);
                bufL[n] = Hermite(At(d, ch, len, i - 1, 0, loop), At(d, ch, len, i, 0, loop), At(d, ch, len, i + 1, 0, loop), At(d, ch, len, i + 2, 0, loop), t);
                if (stereo) bufR[n] = Hermite(At(d, ch, len, i - 1, 1, loop), At(d, ch, len, i, 1, loop), At(d, ch, len, i + 1, 1, loop), At(d, ch, len, i + 2, 1, loop), t);
                n++;
                pos += step;
            }
        }
        if (n < frames)
        {
            s.Stop();
            // Keep the filter's tail short and clean: the rest of the block is silence.
            Array.Clear(bufL, n, frames - n);
            if (stereo) Array.Clear(bufR, n, frames - n);
            return frames;
        }
        s.position = pos >= len ? (loop ? pos % len : pos) : pos;
        if (!loop && s.position >= len) s.Stop();
        return frames;
    }

    private void ResampleMono(float[] d, ref double pos, double step, int from, int count)
    {
        double p = pos;
        for (int n = from, end = from + count; n < end; n++)
        {
            int i = (int)p;
            float t = (float)(p - i);
            bufL[n] = Hermite(d[i - 1], d[i], d[i + 1], d[i + 2], t);
            p += step;
        }
        pos = p;
    }

    private void ResampleStereo(float[] d, int ch, ref double pos, double step, int from, int count)
    {
        double p = pos;
        for (int n = from, end = from + count; n < end; n++)
        {
            int i = (int)p;
            float t = (float)(p - i);
            int at = i * ch;
            bufL[n] = Hermite(d[at - ch], d[at], d[at + ch], d[at + 2 * ch], t);
            bufR[n] = Hermite(d[at - ch + 1], d[at + 1], d[at + ch + 1], d[at + 2 * ch + 1], t);
            p += step;
        }
        pos = p;
    }

    private static float At(float[] d, int ch, int len, int i, int c, bool loop)
    {
        if ((uint)i < (uint)len) return d[i * ch + c];
        if (loop) { i %= len; if (i < 0) i += len; return d[i * ch + c]; }
        return i < 0 ? d[c] : 0f;
    }

    private static float Hermite(float x0, float x1, float x2, float x3, float t)
    {
        float c1 = 0.5f * (x2 - x0);
        float c2 = x0 - 2.5f * x1 + 2f * x2 - 0.5f * x3;
        float c3 = 0.5f * (x3 - x0) + 1.5f * (x1 - x2);
        return ((c3 * t + c2) * t + c1) * t + x1;
    }

    /// <summary>Low-pass biquad coefficients normalised by a0; b2 equals b0.</summary>
    private void Coefficients(float cutoff, float q, out float b0, out float b1, out float a1, out float a2)
    {
        double fc = Math.Min(cutoff, 0.49 * sampleRate);
        double w = 2 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        b0 = (float)((1 - cos) / 2 / a0);
        b1 = (float)((1 - cos) / a0);
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    private static void Biquad(float[] x, int start, int n, float b0, float b1, float a1, float a2, ref float z1, ref float z2)
    {
        float s1 = z1, s2 = z2;
        for (int i = start, end = start + n; i < end; i++)
        {
            float input = x[i];
            float y = b0 * input + s1;
            s1 = b1 * input - a1 * y + s2;
            s2 = b0 * input - a2 * y;
            x[i] = y;
        }
        // Flush denormals so a silent tail costs nothing.
        z1 = MathF.Abs(s1) < 1e-20f ? 0f : s1;
        z2 = MathF.Abs(s2) < 1e-20f ? 0f : s2;
    }
}
