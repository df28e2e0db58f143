namespace Tallyvale.Desktop;

/// <summary>
/// Finds the clicks raylib's button level cannot show: a press and release that both arrive within one poll leave
/// the level as it was. The X server's raw button releases are counted beside the level's own releases; a raw release
/// that no level release matched by the next poll was such a click. Matching waits one poll either way, because the
/// raw events come on a connection of their own and may be read a poll before or after raylib reads its events.
/// </summary>
internal sealed class ClickLatch
{
    private readonly Queue<long> raw = new(), level = new();
    private long poll;

    /// <summary>One sample after raylib polled: the raw releases read since the last sample and whether the level
    /// showed a release. Returns how many clicks were lost in between (to be given to the game as press and release).</summary>
    public int Sample(int rawReleases, bool levelReleased, bool polled)
    {
        if (polled) poll++;
        for (int i = 0; i < rawReleases; i++)
        {
            if (level.Count > 0) level.Dequeue();
            else raw.Enqueue(poll);
        }
        if (levelReleased)
        {
            if (raw.Count > 0) raw.Dequeue();
            else level.Enqueue(poll);
        }
        while (level.Count > 0 && level.Peek() < poll - 1) level.Dequeue();
        int lost = 0;
        while (raw.Count > 0 && raw.Peek() < poll)
        {
            raw.Dequeue();
            lost++;
        }
        return lost;
    }

    /// <summary>Forgets what is waiting (focus loss).</summary>
    public void Forget()
    {
        raw.Clear();
        level.Clear();
    }
}
