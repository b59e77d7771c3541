using System.Collections;

namespace QuillonDrift.Engine;

/// <summary>A running timed sequence. Yielding one from another sequence waits for it to finish.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal double resumeAt;
    // The frame in which it last queued for the frame phase; it never resumes in that same frame.
    internal int queuedFrame = -1;
    internal Func<bool>? until;
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; internal set; }
    public bool IsRunning => !IsDone && !IsStopped;
    internal string label = "";
}
