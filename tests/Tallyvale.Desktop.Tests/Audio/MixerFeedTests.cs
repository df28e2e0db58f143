/*
 * Checks how MixerFeed carries samples from a mix callback to an audio stream: Start opens the
 * stream and fills its first buffers, and Pump refills those played since. The mix is Ramp, which
 * numbers its samples upward, and the output is a RecordingStream that logs calls and copies what
 * is written. A test sets Free to act as the device playing buffers, pumps, then compares the
 * recorded samples or calls. Each test calls Start first, even where opening fails.
 */
using Tallyvale.Desktop.Audio;

namespace Tallyvale.Desktop.Tests.Audio;

public sealed class MixerFeedTests
{
    private const int Frames = 256;
    private int renders;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the numbering starts at 0
    /// every time.
    /// </summary>
    private int next;
    private readonly List<string> warnings = new();

    /// <summary>A mix that counts its samples, so a skipped or repeated block shows in the stream.</summary>
    private void Ramp(Span<float> stereo)
    {
        renders++;
        for (int i = 0; i < stereo.Length; i++) stereo[i] = next++;
    }

    private MixerFeed Feed(RecordingStream stream) => new(stream, Ramp);

    [Fact]
    public void Starting_fills_both_buffers_before_playing()
    {
        var stream = new RecordingStream();
        Assert.True(Feed(stream).Start(44100, Frames, warnings.Add));
        // The two writes use up the stream's initial Free of 2; a third would make
        // RecordingStream.Write throw.
        Assert.Equal(["open", "write", "write", "play"], stream.Calls);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Each_played_buffer_gets_the_next_whole_buffer_of_the_mix()
    {
        var stream = new RecordingStream();
        var feed = Feed(stream);
        feed.Start(44100, Frames, warnings.Add);
        for (int frame = 0; frame < 10; frame++)
        {
            // Frames 0, 3, 6 and 9 find nothing free, so six pumps write one buffer each; with the
            // two from Start that is 8 × 512 = 4096 samples.
            stream.Free = frame % 3 == 0 ? 0 : 1;
            feed.Pump();
        }
        Assert.All(stream.Written, b => Assert.Equal(Frames * 2, b.Length));
        var samples = stream.AllSamples();
        Assert.Equal(Enumerable.Range(0, samples.Length).Select(i => (float)i), samples);
    }

    [Theory]
    [InlineData(4096)]
    [InlineData(100)]
    public void A_device_with_other_buffers_than_asked_gets_whole_buffers_of_its_own_size(int deviceFrames)
    {
        var stream = new RecordingStream(deviceFrames: deviceFrames);
        var feed = Feed(stream);
        feed.Start(44100, Frames, warnings.Add);
        stream.Free = 1;
        feed.Pump();
        // Two buffers come from Start and one from the pump; at 100 frames each holds 200 floats,
        // as the samples are stereo.
        Assert.Equal(3, stream.Written.Count);
        Assert.All(stream.Written, b => Assert.Equal(deviceFrames * 2, b.Length));
    }

    [Fact]
    public void After_a_stall_a_pump_refills_a_bounded_number_of_buffers_and_the_mix_runs_on_without_a_gap()
    {
        var stream = new RecordingStream();
        var feed = Feed(stream);
        feed.Start(44100, Frames, warnings.Add);
        // Nine free buffers take three pumps, 4 + 4 + 1, so these asserts hold only while
        // MaxRefillsPerPump is 4. The two from Start make 11.
        stream.Free = 9;
        Assert.Equal(MixerFeed.MaxRefillsPerPump, feed.Pump());
        Assert.Equal(MixerFeed.MaxRefillsPerPump, feed.Pump());
        Assert.Equal(1, feed.Pump());
        Assert.Equal(0, feed.Pump());
        var samples = stream.AllSamples();
        Assert.Equal(11 * Frames * 2, samples.Length);
        Assert.Equal(Enumerable.Range(0, samples.Length).Select(i => (float)i), samples);
    }

    [Fact]
    public void Nothing_is_mixed_while_no_buffer_has_been_played()
    {
        var stream = new RecordingStream();
        var feed = Feed(stream);
        feed.Start(44100, Frames, warnings.Add);
        // Start has already mixed its buffers, so the count is taken after it.
        int before = renders;
        stream.Free = 0;
        Assert.Equal(0, feed.Pump());
        Assert.Equal(before, renders);
    }

    [Theory]
    [InlineData("no audio device could be opened")]
    [InlineData("the audio stream could not be created")]
    public void Without_a_device_the_game_runs_silent_after_one_warning(string why)
    {
        var stream = new RecordingStream(failure: why);
        var feed = Feed(stream);
        Assert.False(feed.Start(44100, Frames, warnings.Add));
        Assert.False(feed.IsOpen);
        Assert.Contains(why, Assert.Single(warnings));
        // Free is still 2, so the stream reports that it needs buffers; Pump must return 0 because
        // opening failed.
        for (int i = 0; i < 5; i++) Assert.Equal(0, feed.Pump());
        feed.Stop();
        feed.Stop();
        Assert.Equal(0, renders);
        Assert.Empty(stream.Written);
        // What was opened of it is closed again, once.
        Assert.Equal(["open", "close"], stream.Calls);
    }

    [Fact]
    public void After_stopping_nothing_more_is_written_and_the_stream_is_closed_once()
    {
        var stream = new RecordingStream();
        var feed = Feed(stream);
        feed.Start(44100, Frames, warnings.Add);
        feed.Stop();
        feed.Stop();
        // With buffers free again, only the stop can keep Pump from writing; the two buffers
        // counted below are those from Start.
        stream.Free = 2;
        Assert.Equal(0, feed.Pump());
        Assert.False(feed.IsOpen);
        Assert.Equal(1, stream.Calls.Count(c => c == "close"));
        Assert.Equal(2, stream.Written.Count);
    }
}
