/*
 * Runs an iterator in steps: Ready tells whether the last yielded wait is over, and Advance
 * resumes the body until it waits again or ends. Nested iterators go on a stack, so an inner one
 * runs to its end before the outer one resumes. Once IsRunning is false, Advance does nothing.
 */
using System.Collections;

namespace Tallyvale.Engine;

/// <summary>A running stepped routine: an iterator resumed once per frame after Update.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(2);
    private object? waiting;
    private int resumeFrame;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Component Host { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool Ready(Clock clock)
    {
        if (!IsRunning || clock.FrameCount < resumeFrame) return false;
        return waiting switch
        {
            null => true,
            Wait w => w.IsDone(clock),
            Routine r => !r.IsRunning,
            Task t => t.IsCompleted,
            _ => true,
        };
    }

    /// <summary>Runs until the next yield that waits, or to the end.</summary>
    internal void Advance(Clock clock)
    {
        waiting = null;
        while (IsRunning)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (stack.Count == 0) { IsRunning = false; return; }
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested) { stack.Push(nested); continue; }
            if (y is Wait w) w.Begin(clock);
            waiting = y;
            // Keeps Ready false for the rest of this frame: a null yielded in frame 10 resumes in
            // frame 11 at the earliest.
            resumeFrame = clock.FrameCount + 1;
            return;
        }
    }
}
