using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>The level a map notification is about.</summary>
public sealed class LevelReachedEventArgs(int number) : EventArgs
{
    public int Number { get; } = number;
}
