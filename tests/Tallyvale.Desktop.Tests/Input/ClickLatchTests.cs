namespace Tallyvale.Desktop.Tests.Input;

/// <summary>
/// Which raw releases were clicks the button level missed: each step is one sample (raw releases read, whether the
/// level showed a release, whether raylib polled before it), and the answer is the clicks to hand the game.
/// </summary>
public sealed class ClickLatchTests
{
    public static TheoryData<string, (int Raw, bool Level, bool Polled)[], int[]> Cases => new()
    {
        { "a press and release within one poll", [(1, false, true), (0, false, true)], [0, 1] },
        { "two quick clicks in one poll", [(2, false, true), (0, false, true)], [0, 2] },
        { "a slow click the level saw", [(1, true, true), (0, false, true)], [0, 0] },
        { "the raw release read a poll before the level's", [(1, false, true), (0, true, true), (0, false, true)], [0, 0, 0] },
        { "the raw release read a poll after the level's", [(0, true, true), (1, false, true), (0, false, true)], [0, 0, 0] },
        { "samples without a poll between wait for one", [(1, false, true), (0, false, false), (0, false, false), (0, false, true)], [0, 0, 0, 1] },
        { "a level release with no raw one (no X server)", [(0, true, true), (0, false, true), (0, false, true)], [0, 0, 0] },
        { "a quick click after a slow one", [(1, true, true), (1, false, true), (0, false, true)], [0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void raw_releases_no_level_release_matched_are_the_lost_clicks(string situation, (int Raw, bool Level, bool Polled)[] steps, int[] expected)
    {
        var latch = new ClickLatch();
        var got = steps.Select(s => latch.Sample(s.Raw, s.Level, s.Polled)).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{situation}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
    }
}
