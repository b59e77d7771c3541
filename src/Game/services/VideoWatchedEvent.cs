/*
 * Holds callbacks that take an int and calls them in the order they were added.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>An editor-bindable event with one whole number.</summary>
public sealed class VideoWatchedEvent
{
    private readonly List<Action<int>> listeners = new();
    public void AddListener(Action<int> a) => listeners.Add(a);
    public void RemoveListener(Action<int> a) => listeners.Remove(a);
    /// <summary>
    /// Loops over a copy, so a callback can add or remove listeners without breaking the
    /// enumeration.
    /// </summary>
    public void Invoke(int v) { foreach (var l in listeners.ToArray()) l(v); }
}
