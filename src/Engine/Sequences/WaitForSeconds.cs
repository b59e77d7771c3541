using System.Collections;

namespace QuillonDrift.Engine;

/// <summary>Wait this many seconds of game time (resumes in the frame phase).</summary>
public sealed class WaitForSeconds
{
    public float seconds { get; }
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
